/*
 * Builds a sphere shape from the radius and scale, and remembers the values used so that later
 * edits can be detected.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Fledgling.Platform.Physics;

/// <summary>A sphere of <see cref="radius"/> around <see cref="PrimitiveCollider.center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : PrimitiveCollider
{
    public float radius = 0.5f;

    private float builtRadius;

    /// <summary>
    /// Expects a non-negative scale, as Attach supplies: radius -0.5 at scale (1, 3, 2) gives 1.5,
    /// while radius 0 gives MinExtent.
    /// </summary>
    internal float WorldRadius(Vector3 scale) => MathF.Max(MathF.Abs(radius) * ShapeMath.MaxComponent(scale), ShapeMath.MinExtent);

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        builtRadius = radius;
        builtCenter = center;
        into.Add(new SphereColliderShape(this, WorldRadius(scale)));
    }

    internal override bool ShapeChanged() => radius != builtRadius || center != builtCenter;

    internal override void AddOutline(List<DebugLine> lines) =>
        DebugOutlines.AddSphere(lines, WorldCenter, Transform.Rotation, WorldRadius(builtScale), isTrigger);
}
