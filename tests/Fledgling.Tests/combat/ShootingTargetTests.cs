using Fledgling.Combat;
using Fledgling.Platform.Core;

namespace Fledgling.Tests.Combat;

public sealed class ShootingTargetTests
{
    // A stand with its board on a hinge: 100 health, down for 2 s, a 12° kick that eases back at 90°/s.
    private static (ShootingTarget Target, Transform Hinge, Transform Stand) Stand(HeadlessRun run)
    {
        using var batch = run.Scene.BeginBatch();   // created with its fields set, as a scene load does
        Entity stand = run.Spawn("Stand");
        Entity hinge = run.Spawn("Hinge", stand);
        ShootingTarget target = run.Spawn("Board", hinge).AddComponent<ShootingTarget>();
        target.maxHealth = 100;
        target.resetSeconds = 2f;
        target.pivot = hinge;
        return (target, hinge.Transform, stand.Transform);
    }

    [Fact]
    public void A_hit_kicks_the_hinge_back_and_it_eases_upright()
    {
        using var run = new HeadlessRun(dt: 0.02f);
        var (target, hinge, stand) = Stand(run);

        target.Damage(25);
        run.Step();
        float kicked = hinge.LocalEulerAngles.X;
        run.StepSeconds(0.2f);

        Assert.Equal(75, target.Health);
        Assert.InRange(kicked, 10f, 12f);                          // tips away from the shooter (positive pitch)
        Assert.InRange(hinge.LocalEulerAngles.X, 0f, kicked - 10f);
        Assert.Equal(0f, stand.LocalEulerAngles.X);
        run.StepSeconds(0.2f);
        Assert.Equal(0f, hinge.LocalEulerAngles.X, 3);
    }

    [Fact]
    public void A_downed_target_ignores_hits_and_stands_up_with_full_health_after_its_reset()
    {
        using var run = new HeadlessRun(dt: 0.02f);
        var (target, hinge, _) = Stand(run);

        target.Damage(60);
        target.Damage(60);                                         // 100 → 40 → 0: down, never negative
        run.StepSeconds(1f);
        target.Damage(60);

        Assert.True(target.IsDown);
        Assert.Equal(0, target.Health);
        Assert.Equal(2, target.Hits);                              // the hit while down did not count
        Assert.Equal(80f, hinge.LocalEulerAngles.X, 1);            // lying back

        run.StepSeconds(1.1f);
        Assert.False(target.IsDown);
        Assert.Equal(100, target.Health);
        run.StepSeconds(1f);
        Assert.Equal(0f, hinge.LocalEulerAngles.X, 3);
        target.Damage(10);
        Assert.Equal(90, target.Health);
    }
}
