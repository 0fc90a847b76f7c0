using Fledgling.Items;
using Fledgling.Tests.Player;

namespace Fledgling.Tests.Items;

[Collection(AllocationTests.Collection)]
public sealed class ArmedArenaSteadyFrameTests
{
    [Fact]
    public void Emptying_the_pistol_into_a_target_allocates_nothing_after_the_first_shot()
    {
        // the armed replay: pistol out by frame 42, fire held from frame 80 (a shot every 21 frames) to 235
        using var arena = new ArenaRun("arena-armed");
        WeaponStats pistol = arena.Find("Rig/Pivot/Camera/ItemHeadbob/Items/Pistol").GetComponent<WeaponStats>()!;
        arena.Step(90);                         // the first shot fills the emitters and warms the fire path
        int roundsBefore = pistol.ammunitionCount;

        AllocationTests.Settle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        arena.Step(140);                        // six more shots, trails fading, the target kicked and downed
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(7, roundsBefore);
        Assert.Equal(0, pistol.ammunitionCount);
        Assert.Equal(0L, allocated);
    }
}
