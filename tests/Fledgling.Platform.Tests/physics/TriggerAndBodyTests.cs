/*
 * Checks trigger events and the motion of rigid bodies in a small world built afresh for each
 * test. The usual path is to place entities, step the world a fixed number of times, then compare
 * the recorded events or resting poses. TriggerRecorder keeps events in the order they arrive, so
 * the trigger tests can check sequence as well as count. Resting heights follow from a floor whose
 * top is at y = 0: a unit box settles at 0.5 and a ball at its radius.
 */
using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;
using Fledgling.Platform.Tests.TestSupport;

namespace Fledgling.Platform.Tests.Physics;

public sealed class TriggerAndBodyTests
{
    [Fact]
    public void A_capsule_entering_a_trigger_tells_both_sides_once_per_entry()
    {
        using var run = PhysicsLevel.Start();
        run.Floor();
        BoxCollider volume = run.Box("Volume", new Vector3(3, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var atVolume = volume.Entity.AddComponent<TriggerRecorder>();
        CharacterCapsule c = run.Capsule(new Vector3(0, 1.05f, 0));
        var atCapsule = c.Entity.AddComponent<TriggerRecorder>();

        // Each frame moves the capsule and then steps the world, so trigger overlaps are looked at
        // along the way and not just at the end. The small downward part presses the capsule
        // towards the floor.
        void WalkFrames(float dx, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                c.Move(new Vector3(dx, -0.01f, 0));
                run.Step(1);
            }
        }

        // The volume spans x = 2 to 4. Thirty moves of 0.1 bring the capsule to its centre at x =
        // 3, and the many steps inside must still add up to one event.
        WalkFrames(0.1f, 30);   // into the volume, stays inside for a while
        Assert.Equal(["enter Mover"], atVolume.Events);
        Assert.Equal(["enter Volume"], atCapsule.Events);
        WalkFrames(0.1f, 30);   // out the far side
        // From x = 6 the capsule comes back to x = 2, where it still straddles the volume's face,
        // so a second entry is recorded but no second exit.
        WalkFrames(-0.1f, 40);  // and back in
        Assert.Equal(["enter Mover", "exit Mover", "enter Mover"], atVolume.Events);
        Assert.Same(c, atVolume.Others[0]);
        Assert.Same(volume, atCapsule.Others[0]);
    }

    [Fact]
    public void Static_colliders_overlapping_a_trigger_report_nothing()
    {
        using var run = PhysicsLevel.Start();
        run.Floor();
        BoxCollider volume = run.Box("Volume", new Vector3(0, 0, 0), new Vector3(2, 2, 2), trigger: true);
        var recorder = volume.Entity.AddComponent<TriggerRecorder>();
        run.Step(10);
        Assert.Empty(recorder.Events);
        // The volume cuts through the floor, so the silence above counts for something only if the
        // trigger is registered, which this confirms.
        Assert.Equal(1, run.World.TriggerCount);
    }

    [Fact]
    public void A_falling_body_passes_through_a_trigger_and_is_seen_entering_and_leaving()
    {
        using var run = PhysicsLevel.Start();
        run.Floor();
        BoxCollider volume = run.Box("Volume", new Vector3(0, 4, 0), new Vector3(2, 1, 2), trigger: true);
        var recorder = volume.Entity.AddComponent<TriggerRecorder>();
        // The ball starts above a volume that spans y = 3.5 to 4.5 and has to cross all of it
        // before landing.
        Entity ball = run.Entity("Ball", new Vector3(0, 8, 0));
        ball.AddComponent<SphereCollider>().radius = 0.25f;
        ball.AddComponent<RigidBody>();
        run.Step(150);

        Assert.Equal(["enter Ball", "exit Ball"], recorder.Events);
        Assert.Equal(0.25f, ball.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_hear()
    {
        using var run = PhysicsLevel.Start();
        using var log = new CapturedLog();
        BoxCollider volume = run.Box("Volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        volume.Entity.AddComponent<ThrowingListener>();
        var recorder = volume.Entity.AddComponent<TriggerRecorder>();
        Entity ball = run.Entity("Ball", Vector3.Zero);
        ball.AddComponent<SphereCollider>();
        // A kinematic ball stays where it was put, inside the volume from the start, so
        // overlapping on the first step must count as an entry.
        ball.AddComponent<RigidBody>().isKinematic = true;
        run.Step(1);

        Assert.Equal(["enter Ball"], recorder.Events);
        Assert.Contains(log.Of(LogLevel.Exception), l => l.Contains("Volume (ThrowingListener) OnTriggerEnter"));
    }

    [Fact]
    public void A_dynamic_box_falls_and_rests_on_the_floor()
    {
        using var run = PhysicsLevel.Start();
        run.Floor();
        Entity crate = run.Entity("Crate", new Vector3(0, 3, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f));
        crate.AddComponent<BoxCollider>();
        var body = crate.AddComponent<RigidBody>();
        body.mass = 20f;
        run.Step(200);

        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        Assert.Equal(0f, crate.Transform.Position.X, 2);
        // Mass was set on the component after it was added; reading it from the inner body shows
        // that the value reached the physics engine.
        Assert.Equal(20f, body.body!.Mass, 3);
    }

    [Fact]
    public void A_stack_of_boxes_settles()
    {
        using var run = PhysicsLevel.Start();
        run.Floor();
        var crates = new List<Entity>();
        for (int i = 0; i < 5; i++)
        {
            // Crates start 0.01 apart and lean by 0.02 per level, so the top one begins at x =
            // 0.08, y = 4.54 and should settle near 4.5.
            Entity crate = run.Entity($"Crate{i}", new Vector3(0.02f * i, 0.5f + i * 1.01f, 0));
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<RigidBody>().mass = 10f;
            crates.Add(crate);
        }
        run.Step(300);

        for (int i = 0; i < crates.Count; i++)
        {
            Assert.Equal(0.5f + i, crates[i].Transform.Position.Y, 1);
            Assert.True(MathF.Abs(crates[i].Transform.Position.X - 0.02f * i) < 0.1f);
        }
    }

    [Fact]
    public void Kinematic_bodies_follow_their_transform_and_fall_once_made_dynamic()
    {
        using var run = PhysicsLevel.Start();
        run.Floor();
        Entity part = run.Entity("Part", new Vector3(0, 3, 0));
        part.AddComponent<BoxCollider>();
        var body = part.AddComponent<RigidBody>();
        body.isKinematic = true;
        run.Step(50);
        // Fifty steps under gravity leave the height at 3, so a kinematic body is not pulled down.
        Assert.Equal(3f, part.Transform.Position.Y, 3);

        part.Transform.Position = new Vector3(2, 4, 0); // driven by animation
        run.Step(1);
        Assert.True(run.World.Raycast(new Vector3(2, 10, 0), -Vector3.UnitY, out RaycastHit hit, 20f));
        // The ray hits the moved box at 4 + 0.5, which shows that the collider followed the
        // transform within one step.
        Assert.Equal(4.5f, hit.Point.Y, 3);

        body.isKinematic = false;
        run.Step(150);
        Assert.Equal(0.5f, part.Transform.Position.Y, 1);
        Assert.Equal(2f, part.Transform.Position.X, 1);
    }

    [Fact]
    public void Impulses_and_forces_change_a_dynamic_body_by_their_size_over_its_mass()
    {
        using var run = PhysicsLevel.Start();
        // With gravity off, any velocity measured below comes from the impulse and the forces.
        run.World.Gravity = Vector3.Zero;
        Entity puck = run.Entity("Puck", new Vector3(0, 5, 0));
        puck.AddComponent<SphereCollider>();
        var body = puck.AddComponent<RigidBody>();
        body.mass = 4f;
        run.Step(1);

        body.AddImpulse(new Vector3(8, 0, 0));
        // The change is 8 / 4 = 2 and can be read at once, before another step runs.
        Assert.Equal(2f, body.Velocity.X, 3);
        for (int i = 0; i < 3; i++)
        {
            body.AddForce(new Vector3(0, 0, 40)); // 10 m/s² for one step each
            run.Step(1);
        }
        // Each push gives 40 / 4 = 10 m/s², or 0.2 per step of 0.02 s. Three pushes give 0.6 at
        // most, and the wide range leaves room for the lag.
        Assert.InRange(body.Velocity.Z, 0.2f - 1e-3f, 0.6f + 1e-3f); // Jitter applies forces with a one-step lag
        Assert.True(puck.Transform.Position.X > 0.1f);
        body.isKinematic = true;
        // The step lets the switch to kinematic take hold before the velocity is written.
        run.Step(1);
        body.Velocity = new Vector3(0, 0, 9); // ignored: the transform drives a kinematic body
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void Layers_the_matrix_keeps_apart_do_not_collide()
    {
        using var run = PhysicsLevel.Start();
        run.Floor();
        Entity arms = run.Entity("Arms", new Vector3(0, 2, 0), layer: run.World.NameToLayer("FPS Arms"));
        arms.AddComponent<BoxCollider>();
        arms.AddComponent<RigidBody>();
        run.Step(100);
        // A box that collided with the floor would rest at 0.5, so a height below -1 can't be
        // mistaken for settling.
        Assert.True(arms.Transform.Position.Y < -1f, "fell through the floor it ignores");
    }

    /// <summary>
    /// Others grows on entry but not on exit, so its indexes match the entries and not the
    /// positions in Events.
    /// </summary>
    private sealed class TriggerRecorder : Component, ITriggerListener
    {
        public readonly List<string> Events = new();
        public readonly List<Collider> Others = new();

        public void OnTriggerEnter(Collider other)
        {
            Events.Add("enter " + other.Entity.Name);
            Others.Add(other);
        }

        public void OnTriggerExit(Collider other) => Events.Add("exit " + other.Entity.Name);
    }

    private sealed class ThrowingListener : Component, ITriggerListener
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
