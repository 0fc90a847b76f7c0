using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Fledgling.Platform.Physics;

/// <summary>A box of <see cref="size"/> (full extents, before the entity's scale) around <see cref="PrimitiveCollider.center"/>.</summary>
public sealed class BoxCollider : PrimitiveCollider
{
    /// <summary>Full extents in the entity's local frame, metres.</summary>
    public Vector3 size = Vector3.One;

    private Vector3 builtSize;

    /// <summary>World half extents with the entity's scale applied.</summary>
    internal Vector3 HalfExtents(Vector3 scale) => Vector3.Max(Vector3.Abs(size) * scale, new Vector3(ShapeMath.MinExtent)) * 0.5f;

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        builtSize = size;
        builtCenter = center;
        into.Add(new BoxColliderShape(this, HalfExtents(scale) * 2f));
    }

    internal override bool ShapeChanged() => size != builtSize || center != builtCenter;

    internal override void AddOutline(List<DebugLine> lines) =>
        DebugOutlines.AddBox(lines, WorldCenter, Transform.Rotation, HalfExtents(builtScale), isTrigger);
}
