using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Physics;

/// <summary>
/// The result of a ray cast or sphere cast. Every query overwrites it first, so after a miss it reads point
/// (0,0,0), normal (0,0,0), distance 0 and no collider or entity.
/// </summary>
public record struct RaycastHit
{
    /// <summary>Where the ray or sphere touched the surface, world space.</summary>
    public Vector3 Point { get; init; }

    /// <summary>The surface normal at the hit, pointing away from the collider.</summary>
    public Vector3 Normal { get; init; }

    /// <summary>How far the ray or the sphere's centre travelled to the hit, metres.</summary>
    public float Distance { get; init; }

    public Collider? Collider { get; init; }

    /// <summary>The entity of the collider that was hit.</summary>
    public Entity? Entity { get; init; }

    /// <summary>That entity's layer at the time of the hit (0 after a miss).</summary>
    public int Layer { get; init; }

    /// <summary>The rigid body the collider belongs to, if any.</summary>
    public RigidBody? RigidBody { get; init; }

    public Transform? Transform => Entity?.Transform;
}
