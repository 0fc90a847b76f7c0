/*
 * Checks that a warmed-up player with momentum, slope sliding and a fuelled jetpack allocates no
 * managed memory on the current thread. A lap of 300 frames drives movement, look and thrust, then
 * lets the player land and refuel. Two laps warm the code up, and the third is measured between
 * two readings of the thread's allocation counter.
 */
using System.Numerics;
using Fledgling.Controller;
using Fledgling.Platform.Input;
using Fledgling.Platform.UI;

namespace Fledgling.Tests.Controller;

/// <summary>
/// Sharing a collection with the allocation tests keeps xUnit from running these classes in
/// parallel.
/// </summary>
[Collection(AllocationTests.Collection)]
public class SteadyFrameTests
{
    [Fact]
    public void Walking_looking_and_jetting_allocate_nothing_once_warm()
    {
        Text? gauge = null;
        using var p = new PlayerRun(c =>
        {
            var jet = c.Entity.AddComponent<Jetpack>();
            (jet.jetPower, jet.limitFuel, jet.fuel, jet.fuelRegain) = (3f, true, 1f, 2f);
            gauge = c.Scene.CreateEntity("Gauge").AddComponent<Text>();
            jet.fuelGuage = gauge;
            c.momentumEnabled = c.slopeSlideEnabled = true;
            (c.acceleration, c.deceleration) = (20f, 20f);
            // Replaces the list holding the StateProbe, whose recording lists would grow with the
            // frames and spoil the measurement.
            c.Extensions = [jet];
        }, hub: true);

        bool sawGauge = false;
        void Lap()
        {
            p.Hub!.moveInput = new Vector2(0.3f, 1f);
            p.Hub.cameraInput = new Vector2(2f, 0.5f);
            p.Script.Press(KeyCode.Space);
            p.Step(150);                         // jump, then thrust until the tank is dry
            // Read before Space is released, because the fuel climbs back in the second half of
            // the lap.
            sawGauge |= gauge!.text.StartsWith("FUEL: 0.00", StringComparison.Ordinal);
            p.Script.Release(KeyCode.Space);
            p.Hub.moveInput = Vector2.Zero;
            p.Step(150);                         // fall, land and refill
        }

        Lap();
        Lap();
        AllocationTests.Settle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Lap();
        // Taken before the assertions, so their own allocations stay out of the difference.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.True(sawGauge);
        Assert.Equal("", gauge!.text);
    }
}
