using System.Numerics;
using Fledgling.Platform.Core;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fledgling.Platform.Physics;

/// <summary>
/// A ball-and-socket joint for ragdolls: ties the <see cref="RigidBody"/> on this entity to
/// <see cref="connectedBody"/> (or to the world when none) at <see cref="anchor"/>, with an optional swing cone
/// and twist range about <see cref="axis"/>. The joint is made from the pose at the first physics step where
/// both bodies are in the world; jointed bodies do not collide with each other.
/// </summary>
public sealed class BallJoint : Component
{
    /// <summary>The other body; none ties this one to the world.</summary>
    public RigidBody? connectedBody;

    /// <summary>The pivot in this entity's local frame.</summary>
    public Vector3 anchor;

    /// <summary>The limb's axis in this entity's local frame; swing and twist are measured about it.</summary>
    public Vector3 axis = Vector3.UnitY;

    /// <summary>Largest swing away from the axis, degrees; 180 or more leaves it free.</summary>
    public float swingLimit = 45f;

    /// <summary>Largest twist about the axis either way, degrees; 180 or more leaves it free.</summary>
    public float twistLimit = 180f;

    internal PhysicsWorld? world;
    internal JBody? bodyA;
    internal JBody? bodyB;
    internal BallSocket? socket;
    internal ConeLimit? cone;
    internal TwistAngle? twist;

    /// <summary>True while the joint holds the two bodies together.</summary>
    public bool IsConnected => socket is { IsValid: true };

    public override void OnEnable() => Engine.GetSystem<PhysicsWorld>().Register(this);

    public override void OnDisable() => world?.Unregister(this);
}
