using System.Numerics;

namespace Fledgling.Platform.Physics;

/// <summary>A box, sphere or capsule collider: a convex volume that can also serve as a trigger.</summary>
public abstract class PrimitiveCollider : Collider
{
    /// <summary>Trigger volume: reports entries, blocks nothing.</summary>
    public bool isTrigger;

    /// <summary>Centre of the shape in the entity's local frame.</summary>
    public Vector3 center;

    private protected Vector3 builtCenter;

    public override bool IsTrigger => isTrigger;

    internal override Vector3 LocalCenter => center;

    /// <summary>The centre in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(center);
}
