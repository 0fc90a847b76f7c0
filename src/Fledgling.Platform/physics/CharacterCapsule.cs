using System.Numerics;
using Fledgling.Platform.Core;
using Jitter2.Collision.Shapes;

namespace Fledgling.Platform.Physics;

/// <summary>
/// A character mover: an upright capsule centred on its entity that moves only when told to, sliding along
/// what it meets. <see cref="Move"/> sweeps from the entity's current position, keeps <see cref="skinWidth"/>
/// of clearance, treats surfaces steeper than <see cref="slopeLimit"/> as walls for horizontal motion, follows
/// walkable slopes and steps up ledges up to <see cref="stepOffset"/> high. It has no gravity or velocity of
/// its own. It is also a collider on its entity's layer, placed where the capsule is at every physics step:
/// rays hit it, triggers see it. A disabled capsule is no collider and does not move.
/// </summary>
public sealed partial class CharacterCapsule : Collider
{
    /// <summary>End-to-end height, metres. Changing it keeps the centre where it is.</summary>
    public float height = 2f;

    public float radius = 0.5f;

    /// <summary>Clearance kept from every surface, metres.</summary>
    public float skinWidth = 0.08f;

    /// <summary>Steepest walkable slope, degrees; steeper surfaces act as walls for horizontal motion.</summary>
    public float slopeLimit = 45f;

    /// <summary>Highest ledge a horizontal move climbs without help, metres.</summary>
    public float stepOffset = 0.3f;

    private readonly List<CapsuleContact> contacts = new();
    private float builtRadius;
    private float builtHeight;

    /// <summary>True when the last move touched something below.</summary>
    public bool isGrounded { get; private set; }

    /// <summary>Where the last move touched things.</summary>
    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>The contacts of the last move, in the order they happened.</summary>
    public IReadOnlyList<CapsuleContact> LastContacts => contacts;

    /// <summary>The capsule's centre (its entity's position).</summary>
    public Vector3 Center => Transform.Position;

    internal override bool IsMover => true;

    internal override bool CanJoinBody => false;

    internal override Quaternion BodyRotation => Quaternion.Identity;

    /// <summary>Radius actually used (never below a millimetre).</summary>
    internal float CoreRadius => MathF.Max(radius, 1e-3f);

    /// <summary>Half the straight part between the half spheres.</summary>
    internal float HalfLength => MathF.Max(height * 0.5f - CoreRadius, 0f);

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        builtRadius = radius;
        builtHeight = height;
        into.Add(new CapsuleColliderShape(this, CoreRadius, HalfLength * 2f));
    }

    internal override bool ShapeChanged() => radius != builtRadius || height != builtHeight;

    /// <summary>Gives the existing shape a new height or radius (crouching changes it every step; no new body).</summary>
    internal bool TryResize()
    {
        if (ownBody == null || shapes.Count != 1 || shapes[0] is not CapsuleColliderShape shape) return false;
        builtRadius = radius;
        builtHeight = height;
        shape.Radius = CoreRadius;
        shape.Length = HalfLength * 2f;
        return true;
    }

    internal override void AddOutline(List<DebugLine> lines) =>
        DebugOutlines.AddCapsule(lines, Transform.Position, Quaternion.Identity, CoreRadius, HalfLength, false);
}
