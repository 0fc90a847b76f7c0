using System.Numerics;
using Fledgling.Items;
using Fledgling.Tests.Controller;

namespace Fledgling.Tests.Items;

[Collection(AllocationTests.Collection)]
public sealed class SteadyMeleeFrameTests
{
    [Fact]
    public void Swinging_at_a_target_with_the_switch_keys_read_allocates_nothing()
    {
        using var level = new ArmedLevel(l =>
        {
            PlainItem.AddMany(l, 2);
            l.AddMelee<Melee>();
            l.Manager.Entity.AddComponent<ItemSwitchInput>();
        });
        DamageTaker target = level.Run.Box("Target", level.Level.Eye + new Vector3(0, 0, 1.5f), new Vector3(0.4f)).AddComponent<DamageTaker>();
        level.SwitchTo(2);

        void Swings(int count)
        {
            for (int i = 0; i < count; i++)
            {
                level.HoldFire();
                level.ReleaseFire();
                level.Run.Step(60);   // the 0.6 s swing is over
            }
        }

        Swings(3);   // buffers and the JIT warm
        int before = target.taken;
        AllocationTests.Settle();
        long start = GC.GetAllocatedBytesForCurrentThread();
        Swings(5);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.Equal(before + 5 * 35, target.taken);
        Assert.Equal(0L, bytes);
    }

    [Fact]
    public void Switching_between_a_gun_and_the_knife_allocates_nothing_once_warm()
    {
        using var level = new ArmedLevel(l =>
        {
            l.AddGun(ArmedLevel.Rifle);
            PlainItem.Add(l, "Pistol slot");
            l.AddMelee<Melee>();
        });

        void Switches(int count)
        {
            for (int i = 0; i < count; i++)
            {
                level.SwitchTo(2);
                level.SwitchTo(0);
            }
        }

        Switches(3);
        AllocationTests.Settle();
        long start = GC.GetAllocatedBytesForCurrentThread();
        Switches(5);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.Equal(0, level.Manager.CurrentItemIndex);
        Assert.Equal(0L, bytes);
    }
}
