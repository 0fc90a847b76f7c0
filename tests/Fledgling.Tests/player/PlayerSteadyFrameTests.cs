/*
 * Checks that a lap of walking, jumping and landing allocates no managed memory on the current
 * thread. Two warm-up laps come first, so that one-time allocations fall before the first reading.
 */
using System.Numerics;

namespace Fledgling.Tests.Player;

[Collection(AllocationTests.Collection)]
public class PlayerSteadyFrameTests
{
    [Fact]
    public void Walking_and_jumping_allocate_nothing_once_warm()
    {
        using var rig = new PlayerRig();
        rig.Step(2);   // the jump listener is added before the first frame
        rig.Hub.moveInput = new Vector2(0.3f, 1f);
        void Lap()
        {
            rig.Hub.JumpInputDown();
            rig.Hub.JumpInputUp();
            rig.Step(60);   // up, down, landed and walking on
        }
        Lap();
        Lap();

        AllocationTests.Settle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 4; i++) Lap();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Two warm-up laps and four measured ones, each with one jump and one landing.
        Assert.Equal(6, rig.Jumps);
        Assert.Equal(6, rig.Landings);
        Assert.Equal(0L, allocated);
    }
}
