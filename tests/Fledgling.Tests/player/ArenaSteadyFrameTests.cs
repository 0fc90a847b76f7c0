using Fledgling.Player;

namespace Fledgling.Tests.Player;

[Collection(AllocationTests.Collection)]
public sealed class ArenaSteadyFrameTests
{
    [Fact]
    public void Running_climbing_and_falling_through_the_arena_allocates_nothing()
    {
        // the fall route: run east, turn, run north, climb the 8 m ledge, walk off it and land
        using var arena = new ArenaRun("arena-fall");
        PlayerState state = arena.Find("Player").GetComponent<PlayerState>()!;
        arena.Step(300);                        // running, every bob and caches warm
        bool climbed = false;

        AllocationTests.Settle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 420; i++)
        {
            arena.Step();
            climbed |= state.climbing;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(climbed);
        Assert.Equal(0L, allocated);
    }
}
