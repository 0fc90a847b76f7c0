using Fledgling.Items;

namespace Fledgling.Tests.Items;

[Collection(AllocationTests.Collection)]
public sealed class SteadyGunFrameTests
{
    [Fact]
    public void Holding_fire_at_a_target_through_shots_and_reloads_allocates_nothing()
    {
        Gun? gun = null;
        using var level = new ArmedLevel(l =>
        {
            l.Slot(ArmedLevel.LightAmmo).amount = 990;
            gun = l.AddGun(ArmedLevel.Rifle);
        });
        DamageTaker target = level.Target(10f);
        // the panel's count texts are made once per number for the whole process; make them all now, as a
        // long game would have, so the window below sees only steady frames
        for (int i = 0; i < 1000; i++) CountText.Plain(i);
        level.HoldFire();
        level.Run.Step(400);   // a magazine, a reload and the next: pools, voices and particles at full size

        int reserveBefore = gun!.weaponStats!.ammoSlot.amount;
        long bytes = level.Run.AllocatedBytesOver(400);

        Assert.True(gun.weaponStats.ammoSlot.amount < reserveBefore);   // the window held a reload
        Assert.True(target.taken > 0);
        Assert.Equal(0L, bytes);
    }
}
