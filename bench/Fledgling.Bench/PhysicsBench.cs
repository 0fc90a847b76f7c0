/*
 * Compares the engine's physics queries with direct calls on the same Jitter2 tree. Run first lets
 * StepBench do its part, then builds a seeded level and passes pairs of delegates to Report, which
 * times both sides, probes allocations and judges the result against a target ratio. BenchMoves
 * does the same for capsule moves, but must first record the sweeps a pass issues so the raw side
 * can replay them. The level has to be built and its tree optimized before any query is timed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Fledgling.Bench;

/// <summary>
/// Physics steps (see <see cref="StepBench"/>), then ray casts, sphere casts and capsule moves against 1,000
/// static boxes, each beside the same raw Jitter2 queries in the same run: throughput, the ratio to raw, and
/// bytes allocated per query.
/// </summary>
public static class PhysicsBench
{
    private const int Boxes = 1000;
    /// <summary>
    /// Sizes the query arrays too. The allocation probes index the first 10,000 entries, so it must
    /// not fall below that.
    /// </summary>
    private const int Queries = 100_000;
    private const int Moves = 50_000;
    /// <summary>
    /// Odd, so that the middle element of the sorted times is the true median.
    /// </summary>
    private const int Runs = 5;

    public static int Run()
    {
        bool stepsOk = StepBench.Run();
        using var engine = new Engine(ContentRoot.Locate(null));
        PhysicsWorld physics = engine.GetSystem<PhysicsWorld>();
        var random = new Random(1);
        BuildLevel(engine, physics, random);
        DynamicTree tree = physics.JitterWorld.DynamicTree;

        var origins = new Vector3[Queries];
        var directions = new Vector3[Queries];
        for (int i = 0; i < Queries; i++)
        {
            origins[i] = new Vector3(Range(random, -100, 100), Range(random, 0, 30), Range(random, -100, 100));
            // The small Z offset keeps a draw of three zeros from being normalized to NaN.
            directions[i] = Vector3.Normalize(new Vector3(Range(random, -1, 1), Range(random, -1, 1), Range(random, -1, 1)) + new Vector3(0, 0, 1e-3f));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"physics bench: {Boxes} static boxes, {Queries} queries / {Moves} moves per run, median of {Runs} runs"));
        bool ok = true;

        // Reset at the start of each pass, so after Report it holds the hits of one pass and not
        // the sum of them all.
        int hits = 0;
        ok &= Report("raycast 50 m", 1.2,
            () => { hits = 0; for (int i = 0; i < Queries; i++) if (physics.Raycast(origins[i], directions[i], out _, 50f)) hits++; return Queries; },
            () => { for (int i = 0; i < Queries; i++) tree.RayCast(origins[i], directions[i], 50f, null, null, out _, out _, out _); return Queries; },
            () => { for (int i = 0; i < 10_000; i++) physics.Raycast(origins[i], directions[i], out _, 50f); return 10_000; });
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  raycast hit rate {100.0 * hits / Queries:0}%"));

        // The non-short-circuiting operator only gathers the verdict: a missed target does not
        // stop the later measurements.
        ok &= Report("sphere cast r=0.3 10 m", 1.2,
            () => { for (int i = 0; i < Queries; i++) physics.SphereCast(origins[i], 0.3f, directions[i], out _, 10f); return Queries; },
            () => { for (int i = 0; i < Queries; i++) tree.SweepCastSphere(0.3f, origins[i], directions[i], 10f, null, null, out _, out _, out _, out _, out _); return Queries; },
            () => { for (int i = 0; i < 10_000; i++) physics.SphereCast(origins[i], 0.3f, directions[i], out _, 10f); return 10_000; });

        ok &= BenchMoves(engine, physics, tree);
        ok &= stepsOk;
        Console.WriteLine(ok ? "physics bench: all targets met" : "physics bench: a target was missed");
        return 0;
    }

    private static void BuildLevel(Engine engine, PhysicsWorld physics, Random random)
    {
        Entity floor = engine.Scene.CreateEntity("Floor");
        // Centred half a unit down with a height of 1, which puts the walking surface at Y = 0.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(220, 1, 220);
        for (int i = 0; i < Boxes; i++)
        {
            Entity e = engine.Scene.CreateEntity("Box" + i.ToString(CultureInfo.InvariantCulture));
            e.Transform.Position = new Vector3(Range(random, -100, 100), Range(random, 0, 30), Range(random, -100, 100));
            e.Transform.Rotation = Quaternion.Normalize(new Quaternion(Range(random, -1, 1), Range(random, -1, 1), Range(random, -1, 1), Range(random, -1, 1)));
            e.AddComponent<BoxCollider>().size = new Vector3(Range(random, 0.5f, 6), Range(random, 0.5f, 6), Range(random, 0.5f, 6));
        }
        physics.SyncTransforms();
        // Comes last, when the floor and all the boxes are in place, so the tree is optimized for
        // the level the queries will meet.
        physics.JitterWorld.DynamicTree.Optimize();
    }

    /// <summary>A walker crossing the level for many frames; its recorded sweeps are then replayed raw.</summary>
    private static bool BenchMoves(Engine engine, PhysicsWorld physics, DynamicTree tree)
    {
        Entity mover = engine.Scene.CreateEntity("Mover");
        mover.Transform.Position = new Vector3(0, 1.05f, 0);
        var capsule = mover.AddComponent<CharacterCapsule>();
        capsule.radius = 0.4f;
        capsule.skinWidth = 0.05f;
        var steps = new Vector3[Moves];
        // Has its own seed, so the walk stays the same when the level or the queries draw a
        // different number of values.
        var random = new Random(2);
        Vector3 heading = Vector3.UnitZ;
        for (int i = 0; i < Moves; i++)
        {
            // A new level heading every 60 moves, which is 6 units of travel at 0.1 per move. The
            // offset on X guards against normalizing a zero vector.
            if (i % 60 == 0) heading = Vector3.Normalize(new Vector3(Range(random, -1, 1), 0, Range(random, -1, 1)) + new Vector3(1e-3f, 0, 0));
            // The steps are computed up front, so the timed loop contains no random draws. The
            // slight downward part keeps pressing the walker towards the floor.
            steps[i] = heading * 0.1f + new Vector3(0, -0.05f, 0);
        }
        var start = new Vector3(0, 1.05f, 0);
        Func<int> move = () =>
        {
            // Each pass begins at the same point with the same steps. The replay depends on this:
            // the recorded sweeps stand for the later timed passes only if those follow the same
            // path.
            mover.Transform.Position = start;
            for (int i = 0; i < Moves; i++)
            {
                capsule.Move(steps[i]);
                Vector3 p = mover.Transform.Position;
                // Sends the walker back to the start before it can leave the floor, which reaches
                // 110 units each way, and also if it climbs too high or falls below the level.
                if (MathF.Abs(p.X) > 95f || MathF.Abs(p.Z) > 95f || p.Y > 40f || p.Y < -5f) mover.Transform.Position = start;
            }
            return Moves;
        };

        move(); // warm up, and learn which sweeps one pass issues
        var log = new List<(Vector3 From, Vector3 Direction, float Length)>(Moves * 4);
        physics.MoverSweepLog = log;
        move();
        // Switched off before Report, so neither the timing nor the allocation probe includes the
        // cost of logging.
        physics.MoverSweepLog = null;
        float r = capsule.CoreRadius, half = capsule.HalfLength;
        (Vector3 From, Vector3 Direction, float Length)[] sweeps = log.ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  capsule move: {(double)sweeps.Length / Moves:0.00} sweeps per move"));
        // The raw side issues exactly the recorded sweeps, so the ratio is per move: move cost / its raw sweeps' cost.
        return Report("capsule move", 2.0,
            move,
            () =>
            {
                for (int i = 0; i < sweeps.Length; i++)
                {
                    JVector from = sweeps[i].From, dir = sweeps[i].Direction;
                    tree.SweepCastCapsule(r, half, JQuaternion.Identity, from, dir, sweeps[i].Length, null, null, out _, out _, out _, out _, out _);
                }
                // Returns moves and not sweeps, because Report divides both sides' times by one
                // operation count.
                return Moves;
            },
            () =>
            {
                mover.Transform.Position = start;
                for (int i = 0; i < 10_000; i++) capsule.Move(steps[i]);
                return 10_000;
            });
    }

    /// <summary>
    /// Times ours and raw alternately (so a busy machine slows both alike), after a warm-up, and prints the
    /// median rates, their ratio and the bytes allocated per operation.
    /// </summary>
    private static bool Report(string name, double target, Func<int> ours, Func<int> raw, Func<int> allocationProbe)
    {
        // The warm-up also supplies the operation count used for both rates, so raw must do the
        // equivalent work for the same number of operations.
        int count = ours();
        raw();
        var oursRuns = new double[Runs];
        var rawRuns = new double[Runs];
        for (int i = 0; i < Runs; i++)
        {
            oursRuns[i] = Time(ours);
            rawRuns[i] = Time(raw);
        }
        Array.Sort(oursRuns);
        Array.Sort(rawRuns);
        double oursSeconds = oursRuns[Runs / 2], rawSeconds = rawRuns[Runs / 2];
        // An unmeasured first call, so one-time allocations do not show up in the count that
        // follows.
        allocationProbe();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int probed = allocationProbe();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double ratio = oursSeconds / rawSeconds;
        // Both conditions must hold: 0.011 s against 0.010 s is a ratio of 1.1 and meets a target
        // of 1.2, but a single allocated byte still makes it a miss.
        bool met = ratio <= target && bytes == 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-24} ours {count / oursSeconds / 1e6:0.000} M/s ({oursSeconds / count * 1e6:0.00} us)  raw {count / rawSeconds / 1e6:0.000} M/s  ratio {ratio:0.00} (target <= {target:0.0})  alloc {(double)bytes / probed:0.##} B/op  {(met ? "ok" : "MISSED")}"));
        return met;
    }

    private static double Time(Func<int> work)
    {
        long start = Stopwatch.GetTimestamp();
        work();
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>
    /// Includes min. The cast to float can round a draw just under 1 up to 1, so max can be
    /// returned as well.
    /// </summary>
    private static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
