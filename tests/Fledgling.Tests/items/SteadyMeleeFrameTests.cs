/*
 * Swings a melee weapon at a damageable box and requires the measured swings to allocate no
 * managed memory on the test's thread. Three uncounted swings warm things up first. The five
 * counted ones must also do their damage, so a run that misses cannot pass.
 */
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

        // At 35 damage a swing, five swings add 175 to the total read after the warm-up.
        Assert.Equal(before + 5 * 35, target.taken);
        Assert.Equal(0L, bytes);
    }
}
