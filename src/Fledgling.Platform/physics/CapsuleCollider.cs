using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Fledgling.Platform.Physics;

/// <summary>
/// A capsule along the entity's local up axis: <see cref="height"/> from end to end, <see cref="radius"/> round.
/// The entity's y scale stretches the height, the larger of x and z scales the radius.
/// </summary>
public sealed class CapsuleCollider : PrimitiveCollider
{
    public float radius = 0.5f;
    public float height = 2f;

    private float builtRadius;
    private float builtHeight;

    internal float WorldRadius(Vector3 scale) => MathF.Max(MathF.Abs(radius) * MathF.Max(scale.X, scale.Z), ShapeMath.MinExtent);

    /// <summary>Length of the straight part between the two half spheres.</summary>
    internal float WorldLength(Vector3 scale) => MathF.Max(MathF.Abs(height) * scale.Y - 2f * WorldRadius(scale), 0f);

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        builtRadius = radius;
        builtHeight = height;
        builtCenter = center;
        into.Add(new CapsuleColliderShape(this, WorldRadius(scale), WorldLength(scale)));
    }

    internal override bool ShapeChanged() => radius != builtRadius || height != builtHeight || center != builtCenter;

    internal override void AddOutline(List<DebugLine> lines) =>
        DebugOutlines.AddCapsule(lines, WorldCenter, Transform.Rotation, WorldRadius(builtScale), WorldLength(builtScale) * 0.5f, isTrigger);
}
