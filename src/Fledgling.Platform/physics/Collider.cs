using System.Numerics;
using Fledgling.Platform.Core;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fledgling.Platform.Physics;

/// <summary>
/// A solid or trigger shape on its entity, on the entity's layer. An enabled collider on an active entity is in
/// the physics world; a disabled one is not (queries, contacts and triggers ignore it). Without a
/// <see cref="Physics.RigidBody"/> on the same entity it is static and follows its transform at each physics step.
/// </summary>
public abstract class Collider : Component
{
    internal readonly List<RigidBodyShape> shapes = new();
    internal PhysicsWorld? world;
    internal JBody? ownBody;
    internal RigidBody? attached;
    internal int index = -1;
    internal int triggerIndex = -1;
    internal int ownBodyIndex = -1;
    internal int syncedVersion;
    internal Vector3 builtScale;

    /// <summary>True for a trigger volume: reports entries and exits, blocks nothing, and queries skip it.</summary>
    public virtual bool IsTrigger => false;

    /// <summary>The rigid body whose body carries this collider, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => attached;

    /// <summary>The entity's layer.</summary>
    public int Layer => Entity.Layer;

    /// <summary>Offset of the shape from the entity's origin, in the entity's local (scaled) frame.</summary>
    internal virtual Vector3 LocalCenter => Vector3.Zero;

    /// <summary>False for shapes that cannot be part of a rigid body (triangle meshes have no mass).</summary>
    internal virtual bool CanJoinBody => true;

    /// <summary>Static colliders are moved by the sync; the capsule mover's body is kinematic.</summary>
    internal virtual bool IsMover => false;

    /// <summary>Orientation of an own body: the entity's rotation (the upright capsule overrides this).</summary>
    internal virtual Quaternion BodyRotation => Transform.Rotation;

    /// <summary>Builds the Jitter shapes for a world scale, centred on the collider's own origin.</summary>
    internal abstract void BuildShapes(Vector3 scale, List<RigidBodyShape> into);

    /// <summary>True when a designer field that shapes the collider changed since the last build.</summary>
    internal abstract bool ShapeChanged();

    /// <summary>Adds this collider's wire outline (world space) for the debug view.</summary>
    internal abstract void AddOutline(List<DebugLine> lines);

    public override void OnEnable() => Engine.GetSystem<PhysicsWorld>().Register(this);

    public override void OnDisable() => world?.Unregister(this);
}
