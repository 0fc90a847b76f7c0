/*
 * Times one physics step of the engine against raw Jitter2 and reports whether the engine's median
 * stays within a target ratio. Run sets the shared thread pool, does one unreported comparison,
 * then calls Compare for each body count, awake and asleep. Compare builds six configurations from
 * the same Layout seed, hides each behind a Step delegate, lets Interleave fill their Times, Bytes
 * and Gen0, and has Summarise turn those into Figures. The order of the configuration array
 * matters, since the ratios pick their rows by index. Run returns true only if every ratio met its
 * target.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using JThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Fledgling.Bench;

/// <summary>
/// Physics steps of the engine beside raw Jitter2 on the same scene: 1 m boxes in stacks of five on a 5 m grid
/// over a static floor. "Awake" keeps every body awake (the world may not put them to sleep), so the solver works
/// on every contact every step; "asleep" lets them settle first and times the steps after. Each row gives the
/// median, p99 and max of a step, and the bytes allocated and gen-0 collections over the timed steps.
/// </summary>
public static class StepBench
{
    private const float Dt = 1f / 60f;
    private const int FirstSteps = 5;
    /// <summary>
    /// At 60 steps a second this is about 3.3 simulated seconds, run untimed before the asleep
    /// measurement.
    /// </summary>
    private const int SettleSteps = 200;
    private const int Threads = 4;

    private enum Awake { Kept, Asleep }

    private readonly record struct Figures(double Median, double P99, double Max, long Bytes, int Gen0)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"median {Median,8:0.000} ms  p99 {P99,8:0.000}  max {Max,8:0.000}  alloc {Bytes,9} B  gen0 {Gen0}");
    }

    public static bool Run()
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"physics steps: boxes in stacks of 5, dt {Dt:0.0000} s; every row steps in turn with the others, so a busy machine slows all alike"));
        // The pool is one instance for the whole process, so its size is set once before any world
        // is stepped. The one-thread rows stay single-threaded through their own settings, not
        // through the pool.
        JThreadPool.Instance.ChangeThreadCount(Threads);
        // JIT warm-up, so the first rows timed do not pay for it
        Compare(1_000, Awake.Kept, 30, quiet: true);
        bool ok = true;
        foreach (int bodies in (int[])[100, 1_000, 10_000])
        {
            // The 10,000-body scene gets 60 timed steps instead of 300. The &= operator does not
            // short-circuit, so a missed target still lets the remaining comparisons run and
            // print.
            ok &= Compare(bodies, Awake.Kept, bodies >= 10_000 ? 60 : 300, quiet: false);
            ok &= Compare(bodies, Awake.Asleep, 200, quiet: false);
        }
        return ok;
    }

    /// <summary>
    /// Pairs a step delegate with the object that must be disposed once stepping is over: the
    /// engine for engine rows, the world for raw rows. Times, Bytes and Gen0 belong to the latest
    /// Interleave call, which resets them.
    /// </summary>
    private sealed class Config(string name, Action step, IDisposable owner)
    {
        public string Name { get; } = name;
        public Action Step { get; } = step;
        public IDisposable Owner { get; } = owner;
        public double[] Times { get; set; } = [];
        public long Bytes { get; set; }
        public int Gen0 { get; set; }
    }

    private static bool Compare(int bodies, Awake awake, int steps, bool quiet)
    {
        // Keep this order: the ratios below read index 0 and 1 as the engine rows, 2 as raw
        // deterministic on one thread and 4 as raw deterministic on many. The regular-mode rows at
        // 3 and 5 are printed but never judged.
        Config[] configs =
        [
            Engine(bodies, awake, 1),
            Engine(bodies, awake, Threads),
            Raw(bodies, awake, SolveMode.Deterministic, 1),
            Raw(bodies, awake, SolveMode.Regular, 1),
            Raw(bodies, awake, SolveMode.Deterministic, Threads),
            Raw(bodies, awake, SolveMode.Regular, Threads),
        ];
        try
        {
            Figures[] first = new Figures[configs.Length];
            if (awake == Awake.Kept)
            {
                Interleave(configs, FirstSteps);
                // The summary has to be taken here, because the next Interleave replaces Times and
                // zeroes the counters.
                for (int i = 0; i < configs.Length; i++) first[i] = Summarise(configs[i]);
            }
            else
            {
                // Settling goes round the configurations in turn without timing, so all have
                // advanced the same simulated time when measuring starts.
                for (int i = 0; i < SettleSteps; i++) foreach (Config c in configs) c.Step();
            }
            Interleave(configs, steps);
            // The warm-up call leaves before anything is printed or judged; the finally block
            // still disposes its worlds.
            if (quiet) return true;
            Figures[] steady = new Figures[configs.Length];
            for (int i = 0; i < configs.Length; i++) steady[i] = Summarise(configs[i]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{bodies} bodies, {(awake == Awake.Kept ? "awake" : "asleep")}, {steps} steps"));
            for (int i = 0; i < configs.Length; i++)
            {
                if (awake == Awake.Kept) Console.WriteLine($"  {configs[i].Name,-28} first {FirstSteps} steps  {first[i]}");
                Console.WriteLine($"  {configs[i].Name,-28} {(awake == Awake.Kept ? "steady       " : "asleep       ")}  {steady[i]}");
            }
            // The limit is a ratio of medians: 1.1 lets the engine be 10% slower than raw when
            // awake, 2.0 lets it take twice as long when asleep.
            double target = awake == Awake.Kept ? 1.1 : 2.0;
            bool ok = Target("engine / raw det, 1 thread", steady[0].Median / steady[2].Median, target);
            // below the threaded-step threshold the engine stays on one thread, where raw is cheaper than with many
            Figures rawSame = bodies >= PhysicsWorld.ThreadedStepAwakeBodies ? steady[4] : steady[2];
            ok &= Target($"engine / raw det, up to {Threads} threads", steady[1].Median / rawSame.Median, target);
            if (awake == Awake.Kept)
            {
                // Milliseconds times 1000 over the body count gives microseconds per body: a 2 ms
                // median with 1,000 bodies prints 2.00 us.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  per body: engine {steady[0].Median * 1000 / bodies:0.00} us (1 thread), {steady[1].Median * 1000 / bodies:0.00} us (up to {Threads}); raw det {steady[2].Median * 1000 / bodies:0.00} us, {steady[4].Median * 1000 / bodies:0.00} us"));
            }
            return ok;
        }
        finally
        {
            foreach (Config c in configs) c.Owner.Dispose();
        }
    }

    /// <summary>Steps every configuration once per round, in turn, timing each step and counting what it allocates.</summary>
    private static void Interleave(Config[] configs, int steps)
    {
        foreach (Config c in configs)
        {
            // The arrays are allocated before the measured loop, so they do not count towards any
            // configuration's bytes.
            c.Times = new double[steps];
            c.Bytes = 0;
            c.Gen0 = 0;
        }
        for (int i = 0; i < steps; i++)
        {
            foreach (Config c in configs)
            {
                int gen0 = GC.CollectionCount(0);
                // The precise process-wide total also covers allocations made on worker threads,
                // which a per-thread counter would miss. It is read before the start timestamp,
                // and again only after the elapsed time is taken, so its own cost stays out of the
                // step time.
                long bytes = GC.GetTotalAllocatedBytes(precise: true);
                long start = Stopwatch.GetTimestamp();
                c.Step();
                c.Times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                c.Bytes += GC.GetTotalAllocatedBytes(precise: true) - bytes;
                c.Gen0 += GC.CollectionCount(0) - gen0;
            }
        }
    }

    private static Figures Summarise(Config c)
    {
        // Sorting a copy leaves Times in step order.
        double[] times = (double[])c.Times.Clone();
        Array.Sort(times);
        // Nearest-rank percentile, turned into a zero-based index: 200 steps give index 197, while
        // 60 steps give ceil(59.4) - 1 = 59, so in short runs p99 equals the maximum. The median
        // below takes the upper of the two middle values when the count is even.
        int p99 = Math.Min(times.Length - 1, (int)Math.Ceiling(times.Length * 0.99) - 1);
        return new Figures(times[times.Length / 2], times[p99], times[^1], c.Bytes, c.Gen0);
    }

    private static bool Target(string name, double ratio, double target)
    {
        // Equality counts as met. A ratio that is not a number compares false and so is reported
        // as missed.
        bool met = ratio <= target;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name}: {ratio:0.00} (target <= {target:0.0}) {(met ? "ok" : "MISSED")}"));
        return met;
    }

    /// <summary>Box centres: stacks of five on a square grid, nudged a little so stacks are not perfect.</summary>
    private static List<(Vector3 Position, Quaternion Rotation)> Layout(int bodies, int seed)
    {
        // A fixed seed gives the same draws in the same order on each call, so the engine and raw
        // scenes start from identical boxes. Adding or reordering a draw changes every later box.
        var random = new Random(seed);
        // Integer division drops a remainder, so body counts should be multiples of five for the
        // list to hold exactly the number asked for.
        int stacks = bodies / 5;
        int side = (int)MathF.Ceiling(MathF.Sqrt(stacks));
        var list = new List<(Vector3, Quaternion)>(bodies);
        for (int s = 0; s < stacks; s++)
        {
            // The remainder picks the column and the quotient the row. With 1,000 bodies there are
            // 200 stacks and side is 15, so x runs from -37.5 to 32.5 before the nudge, well
            // inside the 600 m floor.
            float x = (s % side - side * 0.5f) * 5f, z = (s / side - side * 0.5f) * 5f;
            for (int k = 0; k < 5; k++)
            {
                // The floor's top is at y = 0, so the lowest centre at 0.5 rests on it; the 1.001
                // spacing leaves a 1 mm gap between boxes and puts the fifth centre at 4.504.
                var p = new Vector3(x + Jitter(random, 0.05f), 0.5f + k * 1.001f, z + Jitter(random, 0.05f));
                list.Add((p, Quaternion.CreateFromAxisAngle(Vector3.UnitY, Jitter(random, 0.08f))));
            }
        }
        return list;
    }

    /// <summary>
    /// Maps a draw from 0..1 to -size..size: 0.75 with size 0.05 gives 0.025.
    /// </summary>
    private static float Jitter(Random random, float size) => ((float)random.NextDouble() * 2f - 1f) * size;

    private static Config Engine(int bodies, Awake awake, int threads)
    {
        var engine = new Fledgling.Platform.Core.Engine(ContentRoot.Locate(null));
        PhysicsWorld physics = engine.GetSystem<PhysicsWorld>();
        physics.Settings.Threads = threads;
        Entity floor = engine.Scene.CreateEntity("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(600, 1, 600);
        var list = Layout(bodies, 1);
        for (int i = 0; i < list.Count; i++)
        {
            Entity e = engine.Scene.CreateEntity("Box" + i.ToString(CultureInfo.InvariantCulture));
            e.Transform.Position = list[i].Position;
            e.Transform.Rotation = list[i].Rotation;
            e.AddComponent<BoxCollider>();
            e.AddComponent<Fledgling.Platform.Physics.RigidBody>();
        }
        // Called once the floor and all boxes exist, and before any step, so this set-up work is
        // not timed.
        physics.SyncTransforms();
        physics.JitterWorld.AllowDeactivation = awake == Awake.Asleep;
        return new Config(threads == 1 ? "engine, 1 thread" : $"engine, up to {threads} threads", () => physics.PhysicsStep(Dt), engine);
    }

    private static Config Raw(int bodies, Awake awake, SolveMode mode, int threads)
    {
        var world = new World();
        // Substeps and iterations set how much solving a step does, so the ratios compare equal
        // work only while the engine's own world uses the same values.
        world.SubstepCount = 4;
        world.SolverIterations = (4, 2);
        world.SolveMode = mode;
        world.AllowDeactivation = awake == Awake.Asleep;
        JBody floor = world.CreateRigidBody();
        floor.Position = new Vector3(0, -0.5f, 0);
        floor.AddShape(new BoxShape(600, 1, 600));
        floor.MotionType = MotionType.Static;
        foreach ((Vector3 position, Quaternion rotation) in Layout(bodies, 1))
        {
            JBody b = world.CreateRigidBody();
            b.Position = position;
            b.Orientation = rotation;
            b.AddShape(new BoxShape(1f));
            // Comes after AddShape because Jitter2 works out the inertia from the shapes already
            // attached.
            b.SetMassInertia(1f);
        }
        bool multi = threads > 1;
        string name = $"raw {(mode == SolveMode.Deterministic ? "det" : "regular")}, {threads} thread{(multi ? "s" : "")}";
        return new Config(name, () => world.Step(Dt, multi), world);
    }
}
