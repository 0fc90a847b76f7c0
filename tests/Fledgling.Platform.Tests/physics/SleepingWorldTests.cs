/*
 * Checks that sleeping bodies drop out of the per-step transfer between transforms and physics,
 * while changes made by scripts still get through. Each test starts from SettledCrates, which
 * steps three crates until they sleep, then disturbs one thing and steps again. The world's pushed
 * and written counters show how much the last step moved across, and raycasts and trigger events
 * show whether the change arrived.
 */
using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;

namespace Fledgling.Platform.Tests.Physics;

/// <summary>A world at rest costs nothing per step, and what scripts move or change in it still takes effect.</summary>
public sealed class SleepingWorldTests
{
    /// <summary>A floor and three crates, stepped until every crate sleeps.</summary>
    private static List<RigidBody> SettledCrates(HeadlessRun run)
    {
        run.Floor();
        var crates = new List<RigidBody>();
        for (int i = 0; i < 3; i++)
        {
            Entity crate = run.Entity($"Crate{i}", new Vector3(i * 3, 0.6f, 0));
            crate.AddComponent<BoxCollider>();
            crates.Add(crate.AddComponent<RigidBody>());
        }
        run.Step(1);
        Assert.Equal(3, run.World.LastStepWritten);   // falling: every crate is written back
        // Stops as soon as all three sleep; the cap of 400 steps turns a crate that stays awake
        // into a failure instead of a hang.
        for (int i = 0; i < 400 && !crates.TrueForAll(c => c.IsSleeping); i++) run.Step(1);
        Assert.True(crates.TrueForAll(c => c.IsSleeping), "the crates never fell asleep");
        return crates;
    }

    [Fact]
    public void A_step_where_everything_sleeps_pushes_and_writes_nothing()
    {
        using var run = PhysicsLevel.Start();
        SettledCrates(run);

        run.Step(3);

        Assert.Equal((0, 0), (run.World.LastStepPushed, run.World.LastStepWritten));
    }

    [Fact]
    public void A_moved_static_collider_and_a_trigger_carried_by_a_moving_entity_still_follow()
    {
        using var run = PhysicsLevel.Start();
        List<RigidBody> crates = SettledCrates(run);
        BoxCollider wall = run.Box("Wall", new Vector3(20, 1, 0), new Vector3(1, 2, 1));
        Entity carrier = run.Entity("Carrier", new Vector3(-6, 0, 0));   // no physics of its own
        Entity sensor = run.Entity("Sensor", Vector3.Zero);
        // Without keeping the world pose, the sensor takes its place from the local offset set
        // next, so it moves whenever the carrier does.
        sensor.Transform.SetParent(carrier.Transform, keepWorld: false);
        sensor.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        sensor.AddComponent<BoxCollider>().isTrigger = true;
        var heard = sensor.AddComponent<EntryRecorder>();
        run.Step(1);

        wall.Transform.Position = new Vector3(30, 1, 0);
        run.Step(1);
        // One push means the wall alone was sent across, and the three sleeping crates were
        // skipped.
        Assert.Equal(1, run.World.LastStepPushed);
        Assert.True(run.World.Raycast(new Vector3(40, 1, 0), -Vector3.UnitX, out RaycastHit hit, 50f));
        Assert.Same(wall, hit.Collider);
        // The ray comes from x = 40 towards -x and meets the near face of a wall one unit thick:
        // 30 + 0.5.
        Assert.Equal(30.5f, hit.Point.X, 3);

        // Twelve moves of 0.5 take the carrier from x = -6 to 0, where Crate0 rests.
        for (int i = 0; i < 12; i++)   // the sensor ends on the first crate
        {
            carrier.Transform.Position += new Vector3(0.5f, 0, 0);
            run.Step(1);
            Assert.Equal(0, run.World.LastStepWritten);
        }
        Assert.Equal(["Crate0"], heard.Entered);
        Assert.True(crates.TrueForAll(c => c.IsSleeping), "a trigger passing by woke a crate");
    }

    [Fact]
    public void A_sleeping_body_woken_through_its_api_takes_up_changed_fields()
    {
        using var run = PhysicsLevel.Start();
        RigidBody crate = SettledCrates(run)[0];

        // The centre is still near 0.5, so the top should jump from about 1.0 to 0.5 + 1.5 = 2.0
        // within one step.
        crate.GetComponent<BoxCollider>()!.size = new Vector3(1, 3, 1);   // three times as tall: it stands up out of the floor
        crate.WakeUp();
        run.Step(1);
        Assert.True(run.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out RaycastHit top, 20f));
        Assert.True(top.Point.Y > 1.5f, $"the crate's top is still at {top.Point.Y}");   // rebuilt at this step, not a step later

        run.Step(50);
        // Pushed up out of the floor, the crate ends with its centre at half its new height of 3.
        Assert.Equal(1.5f, crate.Transform.Position.Y, 1);
    }

    private sealed class EntryRecorder : Component, ITriggerListener
    {
        public readonly List<string> Entered = new();

        public void OnTriggerEnter(Collider other) => Entered.Add(other.Entity.Name);
    }
}
