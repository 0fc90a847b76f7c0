/*
 * Checks that stepping on several threads gives the same result as stepping on one, and that
 * worlds sharing Jitter's thread pool don't block each other. Both tests build their load with
 * Stacks, which drops enough crates to reach the world's threshold for threaded steps. The first
 * compares final poses across thread counts; the second runs a small world beside a large one that
 * keeps switching its count.
 */
using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;
using JThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Fledgling.Platform.Tests.Physics;

public sealed class ThreadedStepTests
{
    private const int Bodies = PhysicsWorld.ThreadedStepAwakeBodies;

    /// <summary>Stacks of five crates, a little out of line, and one crate in five thrown sideways so stacks topple into each other.</summary>
    private static List<Entity> Stacks(HeadlessRun run)
    {
        run.Floor();
        var crates = new List<Entity>();
        for (int i = 0; i < Bodies; i++)
        {
            // Crate 7 is in stack 1 at level 2, which puts it at x = 1.3 - 9 + 0.03 = -7.67, y =
            // 0.5 + 2.002 = 2.502 and z = -9. Stacks fill rows of 14 along x before z advances.
            int stack = i / 5, level = i % 5;
            var at = new Vector3(stack % 14 * 1.3f - 9f + 0.03f * (i % 3), 0.5f + level * 1.001f, stack / 14 * 1.3f - 9f);
            Entity crate = run.Entity($"Crate{i}", at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.02f * (i % 7)));
            crate.AddComponent<BoxCollider>();
            var body = crate.AddComponent<RigidBody>();
            if (level == 4) body.Velocity = new Vector3(2f, 0, 0.5f * (stack % 3));
            crates.Add(crate);
        }
        return crates;
    }

    [Fact]
    public void The_thread_count_does_not_change_where_bodies_end()
    {
        var ends = new List<(Vector3, Quaternion)[]>();
        foreach (int threads in (int[])[1, 4, 8])
        {
            using var run = PhysicsLevel.Start();
            run.World.Settings.Threads = threads;
            List<Entity> crates = Stacks(run);
            run.Step(40);
            if (threads > 1) Assert.Equal(threads, JThreadPool.Instance.ThreadCount);   // the step did go threaded
            ends.Add(crates.ConvertAll(c => (c.Transform.Position, c.Transform.Rotation)).ToArray());
        }

        // The comparison is exact, with no tolerance, so a difference in the last bit of any pose
        // fails it.
        Assert.True(ends[0].AsSpan().SequenceEqual(ends[1]), "4 threads ended elsewhere than 1");
        Assert.True(ends[0].AsSpan().SequenceEqual(ends[2]), "8 threads ended elsewhere than 1");
        Assert.True(ends[0][4].Item1.X > -8.8f, $"the first thrown crate stayed at {ends[0][4].Item1}");   // set off from x = -8.97
    }

    [Fact]
    public async Task Worlds_stepping_side_by_side_while_one_changes_the_thread_count_never_stall()
    {
        using var stop = new CancellationTokenSource();
        Task small = Task.Run(() =>
        {
            using var run = PhysicsLevel.Start();
            run.Floor();
            run.Entity("Crate", new Vector3(0, 3, 0), Quaternion.Identity).AddComponent<BoxCollider>().Entity.AddComponent<RigidBody>();
            while (!stop.IsCancellationRequested) run.Step();
        });
        Task big = Task.Run(() =>
        {
            using var run = PhysicsLevel.Start();
            Stacks(run);
            for (int i = 0; i < 30; i++)
            {
                // Switching between 4 and 8 on each step makes the shared pool change size while
                // the small world is stepping too.
                run.World.Settings.Threads = i % 2 == 0 ? 4 : 8;
                run.Step();
            }
        });

        // before every step took its turn on the shared pool this stalled within a few steps
        bool finished = await Task.WhenAny(big, Task.Delay(TimeSpan.FromSeconds(60))) == big;
        // Cancelling comes before the assert, so the small world's endless loop is told to stop
        // even when the test fails.
        stop.Cancel();
        Assert.True(finished, "a threaded world stalled beside a single-threaded one");
        // Awaiting the task also brings out any exception thrown in the small world's loop.
        await small.WaitAsync(TimeSpan.FromSeconds(10));
    }
}
