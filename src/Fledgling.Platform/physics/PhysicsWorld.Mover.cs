using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fledgling.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>What a mover's sweep met: distance travelled to touch, the surface normal, the point and collider.</summary>
    internal readonly record struct MoverHit(float Distance, Vector3 Normal, Vector3 Point, Collider Collider);

    /// <summary>When set, every mover sweep is recorded (the bench replays them as raw Jitter sweeps).</summary>
    internal List<(Vector3 From, Vector3 Direction, float Length)>? MoverSweepLog { get; set; }

    /// <summary>
    /// Sweeps the capsule's core shape from a centre along a unit direction against what its layer collides
    /// with. Something already overlapping the start is passed through (and reported in startedInside, so the
    /// move can push the capsule out afterwards) rather than blocking every direction.
    /// </summary>
    internal bool SweepMover(CharacterCapsule capsule, Vector3 from, Vector3 direction, float length, out MoverHit hit, out bool startedInside)
    {
        hit = default;
        startedInside = false;
        MoverSweepLog?.Add((from, direction, length));
        queryMask = Settings.CollisionMask(capsule.Entity.Layer);
        queryIgnore = capsule;
        JVector position = from;
        JVector dir = direction;
        float r = capsule.CoreRadius, half = capsule.HalfLength;
        if (!world.DynamicTree.SweepCastCapsule(r, half, JQuaternion.Identity, position, dir, length,
                sweepPre, null, out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda))
        {
            return false;
        }
        if (lambda == 0f && ShapeMath.IsZero(normal))
        {
            startedInside = true;
            if (!world.DynamicTree.SweepCastCapsule(r, half, JQuaternion.Identity, position, dir, length,
                    sweepPre, sweepPost, out proxy, out _, out pointB, out normal, out lambda))
            {
                return false;
            }
        }
        hit = new MoverHit(lambda, -(Vector3)normal, pointB, ColliderShapes.OwnerOf(proxy)!);
        return true;
    }

    /// <summary>A ray for the mover's own checks: same layers as its moves, never itself.</summary>
    internal bool RaycastMover(CharacterCapsule capsule, Vector3 origin, Vector3 direction, float length, out Vector3 normal)
    {
        normal = default;
        queryMask = Settings.CollisionMask(capsule.Entity.Layer);
        queryIgnore = capsule;
        if (!world.DynamicTree.RayCast(origin, direction, length, rayPre, rayPost, out _, out JVector n, out _)) return false;
        normal = n;
        return true;
    }

    /// <summary>
    /// The deepest overlap of the capsule's core at a centre with anything it collides with: the push that
    /// frees it (unit, out of the surface), how deep, and the touching point on the other collider.
    /// </summary>
    internal bool DeepestOverlap(CharacterCapsule capsule, Vector3 centre, float margin, out Vector3 pushNormal, out float depth, out Vector3 point, out Collider? other)
    {
        pushNormal = default;
        point = default;
        other = null;
        depth = 0f;
        queryMask = Settings.CollisionMask(capsule.Entity.Layer);
        queryIgnore = capsule;
        float r = capsule.CoreRadius + margin;
        var extent = new Vector3(r, capsule.HalfLength + r, r);
        candidates.count = 0;
        world.DynamicTree.Query(ref candidates, new JBoundingBox(centre - extent, centre + extent));
        var core = SupportPrimitives.CreateCapsule(capsule.CoreRadius, capsule.HalfLength);
        JVector position = centre;
        for (int i = 0; i < candidates.count; i++)
        {
            if (candidates.items[i] is not RigidBodyShape shape || ColliderShapes.OwnerOf(shape) is not { } owner || !Accept(owner)) continue;
            JBody body = shape.RigidBody;
            if (!NarrowPhase.MprEpa(core, shape, JQuaternion.Identity, body.Orientation, position, body.Position,
                    out _, out JVector pointB, out JVector normal, out float penetration) || penetration <= depth)
            {
                continue;
            }
            depth = penetration;
            pushNormal = -(Vector3)normal;
            point = pointB;
            other = owner;
        }
        Array.Clear(candidates.items, 0, candidates.count);
        return other != null;
    }
}
