/*
 * Checks that path queries and walking agents allocate no managed memory once warm. Both tests do
 * the same kind of work before measuring, so that buffers have already grown, and then confirm
 * that real paths were involved, since idle code would also report zero.
 */
using System.Numerics;
using Fledgling.Platform.Navigation;

namespace Fledgling.Platform.Tests.Navigation;

[Collection(AllocationTests.Collection)]
public sealed class NavigationAllocationTests
{
    [Fact]
    public void Path_queries_allocate_nothing_once_warm()
    {
        using var run = NavigationLevel.Start();
        run.Box("Wall", new Vector3(0, 1, 0), new Vector3(12, 2, 0.5f));
        run.Box("Post", new Vector3(-5, 1, 5), new Vector3(1, 2, 1));
        run.Bake();
        var corners = new Vector3[64];
        // A fixed seed repeats the same queries in each test run, and the ends fall within 9 m of
        // the centre, inside the floor's 10.
        var random = new Random(3);
        var ends = new Vector3[200];
        for (int i = 0; i < ends.Length; i++) ends[i] = new Vector3(random.NextSingle() * 18 - 9, 0, random.NextSingle() * 18 - 9);
        for (int i = 1; i < ends.Length; i++) run.Path(ends[i - 1], ends[i], corners);   // the queue grows to its largest search

        AllocationTests.Settle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int found = 0;
        for (int i = 1; i < ends.Length; i++) found += run.Path(ends[i - 1], ends[i], corners) > 0 ? 1 : 0;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.True(found > 150, $"{found} paths found");
    }

    [Fact]
    public void Walking_agents_allocate_nothing_per_frame()
    {
        using var run = NavigationLevel.Start();
        run.Box("Wall", new Vector3(0, 1, 0), new Vector3(12, 2, 0.5f));
        run.Bake();
        NavigationAgent[] agents = [run.Agent(new Vector3(-8, 0, -8), speed: 1f), run.Agent(new Vector3(8, 0, -8), speed: 1f), run.Agent(new Vector3(0, 0, -3), speed: 1f)];
        foreach (NavigationAgent agent in agents) agent.destination = new Vector3(agent.Transform.Position.X * 0.5f, 0, 8);
        run.Step(60);

        long allocated = run.AllocatedBytesOver(240);

        Assert.Equal(0L, allocated);
        // The shortest trip is 11 m at 1 m/s, so the agents should still be under way; one that
        // had arrived would make the zero say little.
        Assert.All(agents, a => Assert.True(a.hasPath));
    }
}
