/*
 * Checks how DamageManager turns a reported fall into damage: a fixed amount from a height
 * threshold upwards. The theory raises the fall event by hand to hit exact heights, while the
 * ledge test lets the player really drop, so that detection and damage are covered together.
 */
using System.Numerics;
using Fledgling.Combat;
using Fledgling.Tests.Player;

namespace Fledgling.Tests.Combat;

public sealed class FallDamageTests
{
    [Theory]
    [InlineData(5, 4.99f, 100)]
    [InlineData(5, 5f, 75)]      // a fall exactly as high as the threshold hurts
    [InlineData(5, 30f, 75)]     // the same amount however high
    [InlineData(0, 0.01f, 75)]   // threshold 0: every reported drop hurts
    public void A_reported_fall_hurts_from_the_threshold_up(int threshold, float height, int health)
    {
        using var rig = Rig(threshold);
        rig.Step();

        // With threshold 5, 4.99 leaves the pool at 100 and 5 takes it to 100 - 25 = 75.
        rig.Collisions.onFall.Invoke(height);

        Assert.Equal(health, rig.Health.Health);
    }

    [Fact]
    public void Dropping_off_a_ledge_costs_the_fall_damage_once()
    {
        using var rig = Rig(threshold: 5, start: new Vector3(0, 8f, 0));

        rig.StepUntil(() => rig.Falls.Count > 0);
        // Half a second or so on the ground would expose a landing that is charged twice.
        rig.Step(30);

        Assert.Equal(75, rig.Health.Health);
        Assert.Empty(rig.Run.Log.Warnings);
    }

    [Fact]
    public void Without_a_health_manager_falls_are_harmless_and_say_so()
    {
        using var run = new HeadlessRun();
        run.Spawn("Crate").AddComponent<DamageManager>();
        run.Step();

        Assert.Contains("Crate (DamageManager): no HealthManager on the entity; falls do no damage", Assert.Single(run.Log.Warnings));
    }

    /// <summary>
    /// Adds the DamageManager while the rig builds its player, beside the HealthManager it needs.
    /// </summary>
    private static PlayerRig Rig(int threshold, Vector3? start = null) => new(start: start, extra: player =>
    {
        DamageManager damage = player.AddComponent<DamageManager>();
        damage.fallDamage = 25;
        damage.fallDamageHeightThreshold = threshold;
    });
}
