/*
 * Keeps Jitter constraints in step with the registered ball joints. Register only lists a joint;
 * SyncJoints, which SyncTransforms runs last, resolves its two bodies and builds the constraints
 * through Connect once both are available. When either body changes, Disconnect tears the old
 * constraints down first. Connect also records the body pair in jointedPairs, which AreJointed
 * looks up.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fledgling.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<BallJoint> joints = new();
    private readonly HashSet<(ulong, ulong)> jointedPairs = new();

    internal void Register(BallJoint joint)
    {
        if (disposed || joint.world == this) return;
        joint.world = this;
        joints.Add(joint);
    }

    internal void Unregister(BallJoint joint)
    {
        if (joint.world != this) return;
        // Once the world is disposed, no Jitter calls are made; the joint is only dropped from the
        // list.
        if (!disposed) Disconnect(joint);
        joints.Remove(joint);
        joint.world = null;
    }

    /// <summary>Makes joints whose bodies are now both in the world, and remakes those whose bodies changed.</summary>
    private void SyncJoints()
    {
        for (int i = 0; i < joints.Count; i++)
        {
            BallJoint joint = joints[i];
            JBody? a = joint.Entity.GetComponent<RigidBody>()?.body;
            // No connected body pins the joint to the world's NullBody; one belonging to another
            // world gives null, so the joint stays listed but unconnected and is retried each
            // sync.
            JBody? b = joint.connectedBody == null ? world.NullBody : joint.connectedBody.world == this ? joint.connectedBody.body : null;
            if (a != null && a == joint.bodyA && b == joint.bodyB && joint.IsConnected) continue;
            Disconnect(joint);
            if (a != null && b != null && a != b) Connect(joint, a, b);
        }
    }

    private void Connect(BallJoint joint, JBody a, JBody b)
    {
        Vector3 pivot = joint.Transform.TransformPoint(joint.anchor);
        Vector3 axis = Core.VectorMath.Normalize(joint.Transform.TransformDirection(joint.axis));
        // A zero axis has no direction to limit around, so the joint's up direction stands in.
        if (axis == Vector3.Zero) axis = joint.Transform.Up;
        joint.bodyA = a;
        joint.bodyB = b;
        joint.socket = world.CreateConstraint<BallSocket>(a, b);
        joint.socket.Initialize(pivot);
        // A limit of 180 or more creates no constraint, leaving that motion free.
        if (joint.swingLimit < 180f)
        {
            joint.cone = world.CreateConstraint<ConeLimit>(a, b);
            joint.cone.Initialize(axis, AngularLimit.FromDegree(0f, Math.Clamp(joint.swingLimit, 0f, 180f)));
        }
        if (joint.twistLimit < 180f)
        {
            // The limit applies both ways: 30 allows twist from -30 to 30 degrees.
            float t = Math.Clamp(joint.twistLimit, 0f, 180f);
            joint.twist = world.CreateConstraint<TwistAngle>(a, b);
            joint.twist.Initialize(axis, axis, AngularLimit.FromDegree(-t, t));
        }
        jointedPairs.Add(PairKey(a, b));
    }

    private void Disconnect(BallJoint joint)
    {
        // Removing a body removes its constraints too, so only still-valid ones are removed here.
        if (joint.socket is { IsValid: true } s) world.Remove(s);
        if (joint.cone is { IsValid: true } c) world.Remove(c);
        if (joint.twist is { IsValid: true } t) world.Remove(t);
        // Must run before bodyA and bodyB are cleared, since the key is built from them.
        if (joint.bodyA != null && joint.bodyB != null) jointedPairs.Remove(PairKey(joint.bodyA, joint.bodyB));
        joint.socket = null;
        joint.cone = null;
        joint.twist = null;
        joint.bodyA = null;
        joint.bodyB = null;
    }

    private bool AreJointed(JBody a, JBody b) => jointedPairs.Count > 0 && jointedPairs.Contains(PairKey(a, b));

    /// <summary>
    /// Smaller id first, so bodies 7 and 3 give (3, 7) in either order.
    /// </summary>
    private static (ulong, ulong) PairKey(JBody a, JBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);
}
