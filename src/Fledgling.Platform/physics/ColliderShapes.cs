using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fledgling.Platform.Physics;

// Jitter shapes that know the collider they were built for, so queries and contacts map back to components.

internal static class ColliderShapes
{
    /// <summary>The collider behind a tree proxy, or null for a shape that is not ours (sealed-type tests: cheap on hot paths).</summary>
    public static Collider? OwnerOf(object? proxy) => proxy switch
    {
        BoxColliderShape b => b.Owner,
        TriangleColliderShape t => t.Owner,
        SphereColliderShape s => s.Owner,
        CapsuleColliderShape c => c.Owner,
        OffsetColliderShape o => o.Owner,
        _ => null,
    };
}

internal sealed class BoxColliderShape(Collider owner, JVector size) : BoxShape(size)
{
    public readonly Collider Owner = owner;
}

internal sealed class SphereColliderShape(Collider owner, float radius) : SphereShape(radius)
{
    public readonly Collider Owner = owner;
}

internal sealed class CapsuleColliderShape(Collider owner, float radius, float length) : CapsuleShape(radius, length)
{
    public readonly Collider Owner = owner;
}

internal sealed class TriangleColliderShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index)
{
    public readonly Collider Owner = owner;
}

/// <summary>A shape moved off its body's centre of mass (a collider with a centre offset on a rigid body).</summary>
internal sealed class OffsetColliderShape(Collider owner, RigidBodyShape inner, JVector translation) : TransformedShape(inner, translation)
{
    public readonly Collider Owner = owner;
}
