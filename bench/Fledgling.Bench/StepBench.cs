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
            $"physics steps: boxes in stacks of 5, dt {Dt:0.0000} s; multi-threaded rows use {Threads} threads"));
        // JIT and thread pool warm-up, so the first row timed is not paying for it
        Raw(1_000, Awake.Kept, 60, SolveMode.Deterministic, Threads);
        Raw(1_000, Awake.Kept, 60, SolveMode.Deterministic, 1);
        Engine(1_000, Awake.Kept, 60, Threads);
        bool ok = true;
        foreach (int bodies in (int[])[100, 1_000, 10_000])
        {
            int awakeSteps = bodies >= 10_000 ? 40 : 150;
            foreach (Awake awake in (Awake[])[Awake.Kept, Awake.Asleep])
            {
                int steps = awake == Awake.Kept ? awakeSteps : 150;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{bodies} bodies, {(awake == Awake.Kept ? "awake" : "asleep")}, {steps} steps"));
                (Figures first, Figures steady) engine1 = Engine(bodies, awake, steps, 1);
                (Figures first, Figures steady) engineN = Engine(bodies, awake, steps, Threads);
                (Figures first, Figures steady) rawDet1 = Raw(bodies, awake, steps, SolveMode.Deterministic, 1);
                (Figures first, Figures steady) rawReg1 = Raw(bodies, awake, steps, SolveMode.Regular, 1);
                (Figures first, Figures steady) rawDetN = Raw(bodies, awake, steps, SolveMode.Deterministic, Threads);
                (Figures first, Figures steady) rawRegN = Raw(bodies, awake, steps, SolveMode.Regular, Threads);
                Row("engine, 1 thread", engine1, awake);
                Row($"engine, up to {Threads} threads", engineN, awake);
                Row("raw det, 1 thread", rawDet1, awake);
                Row("raw regular, 1 thread", rawReg1, awake);
                Row($"raw det, {Threads} threads", rawDetN, awake);
                Row($"raw regular, {Threads} threads", rawRegN, awake);
                double target = awake == Awake.Kept ? 1.1 : 2.0;
                ok &= Target("engine / raw det, 1 thread", engine1.steady.Median / rawDet1.steady.Median, target);
                // below the threaded-step threshold the engine stays on one thread, where raw is cheaper than with many
                (Figures, Figures) rawSame = bodies >= PhysicsWorld.ThreadedStepAwakeBodies ? rawDetN : rawDet1;
                ok &= Target($"engine / raw det, up to {Threads} threads", engineN.steady.Median / rawSame.Item2.Median, target);
                if (awake == Awake.Kept)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  engine per body: {engine1.steady.Median * 1000 / bodies:0.00} us (1 thread), {engineN.steady.Median * 1000 / bodies:0.00} us (up to {Threads})"));
                }
            }
        }
        return ok;
    }

    private static void Row(string name, (Figures first, Figures steady) f, Awake awake)
    {
        if (awake == Awake.Kept) Console.WriteLine($"  {name,-28} first {FirstSteps} steps  {f.first}");
        Console.WriteLine($"  {name,-28} {(awake == Awake.Kept ? "steady       " : "asleep       ")}  {f.steady}");
    }

    private static bool Target(string name, double ratio, double target)
    {
        bool met = ratio <= target;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name}: {ratio:0.00} (target <= {target:0.0}) {(met ? "ok" : "MISSED")}"));
        return met;
    }

    /// <summary>Box centres: stacks of five on a square grid, nudged a little so stacks are not perfect.</summary>
    private static List<(Vector3 Position, Quaternion Rotation)> Layout(int bodies, int seed)
    {
        var random = new Random(seed);
        int stacks = bodies / 5;
        int side = (int)MathF.Ceiling(MathF.Sqrt(stacks));
        var list = new List<(Vector3, Quaternion)>(bodies);
        for (int s = 0; s < stacks; s++)
        {
            float x = (s % side - side * 0.5f) * 5f, z = (s / side - side * 0.5f) * 5f;
            for (int k = 0; k < 5; k++)
            {
                var p = new Vector3(x + Jitter(random, 0.05f), 0.5f + k * 1.001f, z + Jitter(random, 0.05f));
                list.Add((p, Quaternion.CreateFromAxisAngle(Vector3.UnitY, Jitter(random, 0.08f))));
            }
        }
        return list;
    }

    private static float Jitter(Random random, float size) => ((float)random.NextDouble() * 2f - 1f) * size;

    private static (Figures, Figures) Engine(int bodies, Awake awake, int steps, int threads)
    {
        using var engine = new Fledgling.Platform.Core.Engine(ContentRoot.Locate(null));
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
        physics.SyncTransforms();
        physics.JitterWorld.AllowDeactivation = awake == Awake.Asleep;
        return Measure(() => physics.PhysicsStep(Dt), awake, steps);
    }

    private static (Figures, Figures) Raw(int bodies, Awake awake, int steps, SolveMode mode, int threads)
    {
        using var world = new World();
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
            b.SetMassInertia(1f);
        }
        bool multi = threads > 1;
        if (multi) JThreadPool.Instance.ChangeThreadCount(threads);
        return Measure(() => world.Step(Dt, multi), awake, steps);
    }

    /// <summary>Awake: the first steps, then the rest. Asleep: settles, then times the steps that follow.</summary>
    private static (Figures, Figures) Measure(Action step, Awake awake, int steps)
    {
        var times = new double[Math.Max(steps, FirstSteps)];
        Figures first = default;
        if (awake == Awake.Kept)
        {
            first = Time(step, times.AsSpan(0, FirstSteps));
        }
        else
        {
            for (int i = 0; i < SettleSteps; i++) step();
        }
        return (first, Time(step, times.AsSpan(0, steps)));
    }

    private static Figures Time(Action step, Span<double> times)
    {
        int gen0 = GC.CollectionCount(0);
        long bytes = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < times.Length; i++)
        {
            long start = Stopwatch.GetTimestamp();
            step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        bytes = GC.GetTotalAllocatedBytes(precise: true) - bytes;
        gen0 = GC.CollectionCount(0) - gen0;
        times.Sort();
        int p99 = Math.Min(times.Length - 1, (int)Math.Ceiling(times.Length * 0.99) - 1);
        return new Figures(times[times.Length / 2], times[p99], times[^1], bytes, gen0);
    }
}
