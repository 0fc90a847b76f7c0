/*
 * Checks the ball joint by stepping a headless physics run and reading poses back. One test hangs
 * a box from the world and then switches the joint off. The other kicks a thigh jointed to a
 * kinematic torso and checks pivot, swing and torso. Both build their bodies through one helper,
 * and a joint's settings are made before the first step.
 */
using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;

namespace Fledgling.Platform.Tests.Physics;

public sealed class BallJointTests
{
    private static (Entity Entity, RigidBody Body) Part(HeadlessRun run, string name, Vector3 position, Vector3 size, bool kinematic = false)
    {
        Entity e = run.Entity(name, position);
        e.AddComponent<BoxCollider>().size = size;
        var body = e.AddComponent<RigidBody>();
        body.mass = 5f;
        body.isKinematic = kinematic;
        return (e, body);
    }

    [Fact]
    public void A_box_tied_to_the_world_hangs_from_its_anchor_and_falls_once_the_joint_is_off()
    {
        using var run = PhysicsLevel.Start();
        (Entity box, _) = Part(run, "Lamp", new Vector3(0, 5, 0), Vector3.One);
        var joint = box.AddComponent<BallJoint>();
        // The anchor is local to the box, at the middle of its top face, so it pins world y = 5.5
        // and the centre should stay at y = 5.
        joint.anchor = new Vector3(0, 0.5f, 0);
        run.Step(100);

        Assert.True(joint.IsConnected);
        Assert.Equal(5f, box.Transform.Position.Y, 1);
        joint.Enabled = false;
        // Fifty steps of 0.02 s are one second, in which free fall covers about 4.9 m, well past
        // the 2 m the last assertion needs.
        run.Step(50);
        Assert.False(joint.IsConnected);
        Assert.True(box.Transform.Position.Y < 3f, $"still at {box.Transform.Position.Y}");
    }

    [Fact]
    public void A_kicked_limb_stays_on_its_pivot_within_the_swing_limit_without_fighting_its_parent()
    {
        using var run = PhysicsLevel.Start();
        (Entity torso, _) = Part(run, "Torso", new Vector3(0, 5, 0), new Vector3(0.6f, 1f, 0.4f), kinematic: true);
        // The thigh overlaps the torso at the hip; jointed parts must not push each other apart.
        (Entity thigh, RigidBody body) = Part(run, "Thigh", new Vector3(0, 4.1f, 0), new Vector3(0.3f, 1f, 0.3f));
        var hip = thigh.AddComponent<BallJoint>();
        hip.connectedBody = torso.GetComponent<RigidBody>();
        hip.anchor = new Vector3(0, 0.5f, 0);
        hip.swingLimit = 30f;
        hip.twistLimit = 10f;
        run.Step(1);
        body.Velocity = new Vector3(6, 0, 0);
        float worstSwing = 0f;
        for (int i = 0; i < 200; i++)
        {
            run.Step(1);
            worstSwing = MathF.Max(worstSwing, VectorMath.Angle(Vector3.UnitY, thigh.Transform.Up));
            Vector3 pivot = thigh.Transform.TransformPoint(hip.anchor);
            // The hip starts at 4.1 + 0.5 = 4.6 and the torso is kinematic, so that world point
            // stays the reference throughout.
            Assert.True(Vector3.Distance(pivot, new Vector3(0, 4.6f, 0)) < 0.05f, $"pivot drifted to {pivot} at step {i}");
        }
        Assert.InRange(worstSwing, 20f, 35f);
        Assert.Equal(new Vector3(0, 5, 0), torso.Transform.Position);
    }
}
