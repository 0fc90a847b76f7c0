using System.Numerics;
using Fledgling.Platform.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fledgling.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Longest distance a query reaches; "infinite" casts are clamped to it.</summary>
    public const float MaxQueryDistance = 100_000f;

    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly DynamicTree.RayCastFilterPost rayAllPost;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;
    private readonly DynamicTree.SweepCastFilterPost sweepAllPost;
    private ProxySink candidates = new();

    // State of the query in progress, read by the cached filter delegates (queries run on the main thread only).
    private int queryMask;
    private Collider? queryIgnore;
    private RaycastHit[]? allHits;
    private int allCount;
    private Vector3 allOrigin;
    private Vector3 allDirection;

    /// <summary>
    /// Casts a ray and reports the nearest hit within maxDistance on the layers of layerMask. Triggers and
    /// colliders that contain the origin are not reported. <paramref name="hit"/> is cleared first.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
    {
        hit = default;
        if (!PrepareCast(origin, direction, maxDistance, layerMask, out Vector3 dir, out float length)) return false;
        if (!world.DynamicTree.RayCast(origin, dir, length, rayPre, rayPost, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)) return false;
        hit = MakeHit(proxy!, origin + dir * lambda, normal, lambda);
        return true;
    }

    /// <summary>Whether a ray hits anything (same rules as the other overload).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>
    /// Every collider a ray hits, nearest first, written into results (one hit per collider); returns how
    /// many. Hits beyond the buffer's length are dropped, keeping the nearest.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        Array.Clear(results);
        if (results.Length == 0 || !PrepareCast(origin, direction, maxDistance, layerMask, out Vector3 dir, out float length)) return 0;
        BeginAll(results, origin, dir);
        world.DynamicTree.RayCast(origin, dir, length, rayPre, rayAllPost, out _, out _, out _);
        return EndAll();
    }

    /// <summary>
    /// Sweeps a sphere of the given radius from origin along direction and reports the first collider it
    /// touches: point on the surface, its normal, and how far the centre travelled. Colliders the sphere
    /// already overlaps at the start are not reported. A radius of 0 casts a ray.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(radius);
        if (radius == 0f) return Raycast(origin, direction, out hit, maxDistance, layerMask);
        hit = default;
        if (!PrepareCast(origin, direction, maxDistance, layerMask, out Vector3 dir, out float length)) return false;
        if (!world.DynamicTree.SweepCastSphere(radius, origin, dir, length, sweepPre, sweepPost, out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda)) return false;
        hit = MakeHit(proxy!, pointB, -normal, lambda);
        return true;
    }

    /// <summary>Every collider a swept sphere touches, nearest first (one hit per collider); returns how many.</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        ArgumentOutOfRangeException.ThrowIfNegative(radius);
        if (radius == 0f) return RaycastAll(origin, direction, results, maxDistance, layerMask);
        Array.Clear(results);
        if (results.Length == 0 || !PrepareCast(origin, direction, maxDistance, layerMask, out Vector3 dir, out float length)) return 0;
        BeginAll(results, origin, dir);
        world.DynamicTree.SweepCastSphere(radius, origin, dir, length, sweepPre, sweepAllPost, out _, out _, out _, out _, out _);
        return EndAll();
    }

    /// <summary>
    /// Every collider touching the sphere, each once, written into results (up to its length); returns how
    /// many. Triggers are skipped.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = Layers.DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        ArgumentOutOfRangeException.ThrowIfNegative(radius);
        Array.Clear(results);
        if (results.Length == 0 || !IsFinite(center) || !float.IsFinite(radius)) return 0;
        queryMask = layerMask;
        queryIgnore = null;
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        candidates.count = 0;
        world.DynamicTree.Query(ref candidates, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        JVector position = center;
        int count = 0;
        for (int i = 0; i < candidates.count && count < results.Length; i++)
        {
            if (candidates.items[i] is not RigidBodyShape shape || ColliderShapes.OwnerOf(shape) is not { } owner || !Accept(owner)) continue;
            if (Array.IndexOf(results, owner, 0, count) >= 0) continue;
            JBody body = shape.RigidBody;
            if (NarrowPhase.Overlap(sphere, shape, JQuaternion.Identity, body.Orientation, position, body.Position)) results[count++] = owner;
        }
        Array.Clear(candidates.items, 0, candidates.count);
        return count;
    }

    /// <summary>Every collider touching the sphere (allocates the array; see the buffer overload for hot paths).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.DefaultRaycastLayers)
    {
        var buffer = new Collider[Math.Max(16, colliders.Count)];
        int n = OverlapSphere(center, radius, buffer, layerMask);
        return buffer.AsSpan(0, n).ToArray();
    }

    private bool PrepareCast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out Vector3 dir, out float length)
    {
        dir = VectorMath.Normalize(direction);
        length = MathF.Min(maxDistance, MaxQueryDistance);
        queryMask = layerMask;
        queryIgnore = null;
        return dir != Vector3.Zero && length > 0f && IsFinite(origin) && IsFinite(dir);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private bool AcceptProxy(IDynamicTreeProxy proxy) => ColliderShapes.OwnerOf(proxy) is { } c && Accept(c);

    private bool Accept(Collider c) => !c.IsTrigger && c != queryIgnore && (queryMask & (1 << c.Entity.Layer)) != 0;

    // A result at distance 0 with no normal means the cast started inside or touching that collider.
    private static bool RejectStartOverlap(DynamicTree.RayCastResult r) => r.Lambda > 0f || !ShapeMath.IsZero(r.Normal);

    private static bool RejectStartOverlap(DynamicTree.SweepCastResult r) => r.Lambda > 0f || !ShapeMath.IsZero(r.Normal);

    private static RaycastHit MakeHit(IDynamicTreeProxy proxy, Vector3 point, Vector3 normal, float distance)
    {
        Collider c = ColliderShapes.OwnerOf(proxy)!;
        return new RaycastHit
        {
            Point = point,
            Normal = normal,
            Distance = distance,
            Collider = c,
            Entity = c.Entity,
            Layer = c.Entity.Layer,
            RigidBody = c.attached,
        };
    }

    private void BeginAll(RaycastHit[] results, Vector3 origin, Vector3 dir)
    {
        allHits = results;
        allCount = 0;
        allOrigin = origin;
        allDirection = dir;
    }

    private int EndAll()
    {
        int n = allCount;
        allHits = null;
        return n;
    }

    private bool CollectRayHit(DynamicTree.RayCastResult r)
    {
        if (RejectStartOverlap(r)) AddSortedHit(MakeHit(r.Entity!, allOrigin + allDirection * r.Lambda, r.Normal, r.Lambda));
        return false;
    }

    private bool CollectSweepHit(DynamicTree.SweepCastResult r)
    {
        if (RejectStartOverlap(r)) AddSortedHit(MakeHit(r.Entity!, r.PointB, -r.Normal, r.Lambda));
        return false;
    }

    /// <summary>Keeps the buffer sorted by distance with one hit per collider (the nearest).</summary>
    private void AddSortedHit(RaycastHit hit)
    {
        RaycastHit[] hits = allHits!;
        for (int i = 0; i < allCount; i++)
        {
            if (hits[i].Collider != hit.Collider) continue;
            if (hits[i].Distance <= hit.Distance) return;
            Array.Copy(hits, i + 1, hits, i, allCount - i - 1);
            allCount--;
            break;
        }
        int at = allCount;
        while (at > 0 && hits[at - 1].Distance > hit.Distance) at--;
        if (at >= hits.Length) return;
        int keep = Math.Min(allCount, hits.Length - 1);
        Array.Copy(hits, at, hits, at + 1, keep - at);
        hits[at] = hit;
        allCount = keep + 1;
    }
}
