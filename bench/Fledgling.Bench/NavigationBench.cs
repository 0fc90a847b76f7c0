/*
 * Measures grid baking, path queries and walking agents on one headless game run. Run reads the
 * bake time the scene load left behind, bakes again several times, times FindPath over a chain of
 * random points, then hands the same game and random generator to AgentFrameSample. Figures are
 * added as each phase ends, and the result is 0 only when neither the timed queries nor the agent
 * frames allocated on this thread. The phases share one seeded generator, so drawing more points
 * in one phase changes the points of those after it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Navigation;

namespace Fledgling.Bench;

/// <summary>
/// The Arena's walkable grid headless: how long the bake takes (the scene load's, then warm re-bakes), path
/// queries per second between random walkable cells with the bytes each allocates, and the Arena's frames with
/// three agents walking between random points, with their bytes per frame.
/// </summary>
public static class NavigationBench
{
    private const string Scene = "Arena";
    private const int Bakes = 5;
    private const int Queries = 10_000;
    private const int Runs = 5;
    private const int AgentFrames = 600;

    public static int Run(Figures figures)
    {
        using GameRun? run = GameRun.Start(new Level(Scene, null), windowed: false);
        if (run == null) return 1;
        NavigationWorld nav = run.Engine.GetSystem<NavigationWorld>();
        if (nav.Grid is not { } grid)
        {
            Console.Error.WriteLine($"bench: the {Scene} scene baked no walkable grid");
            return 1;
        }
        string key = $"navigation.{Scene}";
        figures.Add(key + ".cells", grid.CellCount);
        figures.Add(key + ".walkable_cells", grid.WalkableCount);
        // Read before the loop below, because each Bake leaves its own time in the same property.
        double cold = nav.LastBakeMilliseconds;
        figures.Add(key + ".bake_ms_cold", cold);
        NavigationSettings settings = grid.Settings;
        var bakes = new FrameSample();
        for (int i = 0; i < Bakes; i++)
        {
            nav.Bake(settings);
            bakes.Add(nav.LastBakeMilliseconds);
        }
        figures.Add(key + ".bake_ms_median", bakes.Median);
        // Fetched again after the bakes, so the points below come from the grid now in use and not
        // from the one read at the start.
        grid = nav.Grid!;

        var random = new Random(7);
        // Query i runs from point i - 1 to point i, so 10,000 queries need 10,001 points.
        Vector3[] ends = WalkablePoints(grid, random, Queries + 1);
        var corners = new Vector3[128];
        int found = 0;
        for (int i = 1; i < ends.Length; i++) found += nav.FindPath(ends[i - 1], ends[i], corners) > 0 ? 1 : 0;   // warm: JIT and the queue's size
        var perQuery = new FrameSample();
        long allocated = 0;
        for (int r = 0; r < Runs; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long started = Stopwatch.GetTimestamp();
            for (int i = 1; i < ends.Length; i++) nav.FindPath(ends[i - 1], ends[i], corners);
            // Turns the milliseconds of a pass into microseconds per query: 50 ms over 10,000
            // queries is 5 us, reported below as 1,000,000 / 5 = 200,000 queries per second.
            perQuery.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds * 1000.0 / Queries);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        figures.Add(key + ".queries_per_second", 1_000_000.0 / perQuery.Median);
        figures.Add(key + ".query_us_median", perQuery.Median);
        figures.Add(key + ".query_found_percent", 100.0 * found / Queries);
        figures.Add(key + ".alloc_bytes_per_query", (double)allocated / (Runs * Queries));

        FrameSample frames = AgentFrameSample(run, grid, random);
        figures.Add(key + ".three_agents", frames);
        figures.Note(string.Create(CultureInfo.InvariantCulture,
            $"navigation {Scene}: {grid.CellCount} cells ({grid.WalkableCount} walkable), bake {bakes.Median:0.0} ms (cold {cold:0.0} ms), " +
            $"{1_000_000.0 / perQuery.Median:0} queries/s at {(double)allocated / (Runs * Queries):0} B each, three agents {frames.Median:0.000} ms/frame at {(double)frames.AllocatedBytes / frames.Count:0} B/frame"));
        return allocated == 0 && frames.AllocatedBytes == 0 ? 0 : 1;
    }

    /// <summary>Floor points of random walkable cells.</summary>
    private static Vector3[] WalkablePoints(WalkableGrid grid, Random random, int count)
    {
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            int cell;
            // Draws again until the cell is walkable, so the grid must hold at least one walkable
            // cell or this never ends. The same cell may come up more than once.
            do cell = random.Next(grid.CellCount);
            while (!grid.IsWalkable(cell));
            points[i] = grid.CenterOf(cell);
        }
        return points;
    }

    /// <summary>Three agents crossing the Arena, each given a new random point when it arrives; the frames after a warm-up.</summary>
    private static FrameSample AgentFrameSample(GameRun run, WalkableGrid grid, Random random)
    {
        Vector3[] targets = WalkablePoints(grid, random, 256);
        Vector3[] starts = WalkablePoints(grid, random, 3);
        var agents = new NavigationAgent[3];
        for (int i = 0; i < agents.Length; i++)
        {
            Entity e = run.Engine.Scene.CreateEntity("Walker " + i.ToString(CultureInfo.InvariantCulture));
            e.Transform.Position = starts[i];
            agents[i] = e.AddComponent<NavigationAgent>();
            agents[i].speed = 3.5f;
        }
        int next = 0;
        void Steer()
        {
            foreach (NavigationAgent a in agents)
            {
                // The mask wraps the shared counter over the 256 targets: 255 takes the last one
                // and 256 starts again at 0. It works only while the array length is a power of
                // two and the mask is one less.
                if (!a.hasPath) a.destination = targets[next++ & 255];
            }
        }
        // These frames steer like the measured ones, so first-call costs and the agents' first
        // paths stay out of the sample.
        for (int i = 0; i < 240; i++)
        {
            Steer();
            run.Frame();
        }
        var sample = new FrameSample(AgentFrames);
        // Clears garbage left by the earlier phases, so that it does not bring on a collection
        // that would be counted against the agents.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int gen0 = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < AgentFrames; i++)
        {
            long started = Stopwatch.GetTimestamp();
            Steer();
            run.Frame();
            sample.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        sample.AddAllocations(GC.GetAllocatedBytesForCurrentThread() - before, GC.CollectionCount(0) - gen0);
        return sample;
    }
}
