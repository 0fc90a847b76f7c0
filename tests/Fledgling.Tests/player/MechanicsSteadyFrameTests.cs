/*
 * Verifies that sliding, crouching and climbing create no garbage once warmed up. The same
 * scripted lap of running, sliding, standing up, climbing and dropping runs three times in a
 * MechanicsLevel, and the last one is measured.
 */
using System.Numerics;
using Fledgling.Platform.Input;

namespace Fledgling.Tests.Player;

[Collection(AllocationTests.Collection)]
public class MechanicsSteadyFrameTests
{
    [Fact]
    public void Crouching_sliding_and_climbing_allocate_nothing_once_warm()
    {
        using var level = new MechanicsLevel(l => l.Box("Wall", new Vector3(0, 5f, 14f), new Vector3(10, 10, 4), layer: MechanicsLevel.Climbable));
        bool climbed = false, slid = false;
        // Each lap starts from the same spot, so the measured one repeats the warm-up. A second at
        // 6 passes the slide threshold of 4 and covers about half the way to the wall's face at z
        // = 12.
        void Lap()
        {
            level.Player.Transform.Position = new Vector3(0, 1.08f, 0);
            level.Step(5);
            level.Script.Press(KeyCode.W);
            level.StepSeconds(1f);
            level.PressCrouch();              // slide
            slid |= level.State.sliding;
            level.StepSeconds(0.3f);
            level.PressCrouch();              // stand
            level.StepSeconds(1.2f);          // reach the wall and climb
            climbed |= level.State.climbing;
            level.Script.Release(KeyCode.W);
            level.Script.Press(KeyCode.S);    // let go and fall back down
            level.StepSeconds(1f);
            level.Script.Release(KeyCode.S);
        }

        Lap();
        Lap();
        AllocationTests.Settle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Lap();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without this, laps that missed the slide or the wall would pass with zero bytes.
        Assert.True(slid && climbed);
        Assert.Equal(0L, allocated);
        Assert.Empty(level.Run.Log.Warnings);
    }
}
