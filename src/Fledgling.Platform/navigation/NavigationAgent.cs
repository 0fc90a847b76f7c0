using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;

namespace Fledgling.Platform.Navigation;

/// <summary>
/// Walks its entity to a destination over the scene's walkable grid: setting <see cref="destination"/> plans a
/// smoothed path, and every frame update the entity moves along it at <see cref="speed"/>, turns toward where
/// it is going at <see cref="angularSpeed"/>, and keeps to the floor with a downward ray. It stops
/// <see cref="stoppingDistance"/> short of the end. A destination no walk reaches leaves it standing, with one
/// warning until a plan succeeds again. The entity's position is its feet plus <see cref="baseOffset"/>.
/// Moving the entity by more than a stride (a respawn) plans again from where it now is.
/// </summary>
public sealed class NavigationAgent : Component
{
    /// <summary>Walking speed, metres per second.</summary>
    public float speed = 3.5f;

    /// <summary>Turning speed, degrees per second.</summary>
    public float angularSpeed = 120f;

    /// <summary>How far short of the destination the agent stops, metres along the path.</summary>
    public float stoppingDistance;

    /// <summary>Height of the entity's origin above the floor it stands on, metres.</summary>
    public float baseOffset;

    private readonly RaycastHit[] floorHits = new RaycastHit[8];
    private Vector3[] corners = new Vector3[32];
    private int cornerCount;
    private int nextCorner;
    private Vector3 target;
    private Vector3 lastFeet;
    private int plannedVersion;
    private bool warnedUnreachable;
    private bool warnedNoGrid;
    private NavigationWorld? world;
    private PhysicsWorld? physics;

    /// <summary>Where the agent is going; setting it plans a path at once (or once the grid is baked).</summary>
    [Dumped]
    public Vector3 destination
    {
        get => target;
        set
        {
            target = value;
            Plan();
        }
    }

    /// <summary>True while the agent has a path it has not finished.</summary>
    [Dumped]
    public bool hasPath => cornerCount > 0;

    /// <summary>True while a destination waits for the scene's grid to be baked.</summary>
    [Dumped]
    public bool pathPending { get; private set; }

    [Dumped]
    public NavigationPathStatus pathStatus { get; private set; }

    /// <summary>Metres left along the path, across the ground; 0 with no path.</summary>
    [Dumped]
    public float remainingDistance { get; private set; }

    /// <summary>How fast the agent moved in the last frame, metres per second.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>Drops the path: the agent stands where it is until it gets a destination again.</summary>
    public void Stop()
    {
        DropPath();
        pathStatus = NavigationPathStatus.None;
    }

    /// <summary>
    /// Puts the entity at a position at once and drops its path; returns whether the position is on the
    /// walkable grid (or within snapping distance of it).
    /// </summary>
    public bool Warp(Vector3 position)
    {
        Transform.Position = position;
        lastFeet = Feet();
        Stop();
        return World.TryNearestWalkable(lastFeet, out _);
    }

    public override void OnEnable()
    {
        World.Register(this);
        lastFeet = Feet();
    }

    public override void OnDisable() => world?.Unregister(this);

    public override void OnUpdate()
    {
        NavigationWorld nav = World;
        if (pathPending || (cornerCount > 0 && plannedVersion != nav.Version))
        {
            if (nav.Grid == null)
            {
                if (!warnedNoGrid) Log.Warning($"{Entity.Name} (NavigationAgent): the scene has no walkable grid; the agent stands");
                warnedNoGrid = true;
                return;
            }
            Plan();
        }
        if (cornerCount == 0)
        {
            velocity = Vector3.Zero;
            return;
        }
        Vector3 feet = Feet();
        float dt = Time.DeltaTime;
        if (Across(feet - lastFeet) > MathF.Max(1f, 2f * speed * dt))
        {
            Plan();   // moved by something else: walk on from here
            if (cornerCount == 0) return;
        }
        float remaining = Remaining(feet);
        if (remaining <= stoppingDistance)
        {
            Arrive(remaining);
            return;
        }
        Walk(feet, MathF.Min(MathF.Max(speed, 0f) * dt, remaining - stoppingDistance), dt);
    }

    private NavigationWorld World => world ??= Engine.GetSystem<NavigationWorld>();

    private Vector3 Feet() => Transform.Position - new Vector3(0, baseOffset, 0);

    private static float Across(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    private void Plan()
    {
        NavigationWorld nav = World;
        if (nav.Grid == null)
        {
            DropPath();
            pathPending = true;
            return;
        }
        pathPending = false;
        plannedVersion = nav.Version;
        Vector3 feet = Feet();
        lastFeet = feet;
        int count = nav.FindPath(feet, target, corners);
        if (count > corners.Length)
        {
            corners = new Vector3[count * 2];   // a longer walk than any before; kept for the next ones
            count = nav.FindPath(feet, target, corners);
        }
        if (count == 0)
        {
            DropPath();
            pathStatus = NavigationPathStatus.Unreachable;
            if (!warnedUnreachable)
            {
                Log.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"{Entity.Name} (NavigationAgent): no walk reaches ({target.X:0.##}, {target.Y:0.##}, {target.Z:0.##}); the agent stands"));
            }
            warnedUnreachable = true;
            return;
        }
        warnedUnreachable = false;
        pathStatus = NavigationPathStatus.Complete;
        cornerCount = count;
        // the first corner is the start snapped onto the grid: walk to it first when the agent is off it
        nextCorner = Across(corners[0] - feet) > 1e-3f ? 0 : 1;
        remainingDistance = Remaining(feet);
    }

    private void DropPath()
    {
        cornerCount = 0;
        nextCorner = 0;
        pathPending = false;
        remainingDistance = 0f;
        velocity = Vector3.Zero;
    }

    /// <summary>Metres across the ground from the feet through the corners still ahead.</summary>
    private float Remaining(Vector3 feet)
    {
        if (nextCorner >= cornerCount) return 0f;
        float sum = Across(corners[nextCorner] - feet);
        for (int i = nextCorner + 1; i < cornerCount; i++) sum += Across(corners[i] - corners[i - 1]);
        return sum;
    }

    private void Arrive(float remaining)
    {
        DropPath();
        remainingDistance = remaining;
    }

    /// <summary>Moves up to travel metres along the corners, then onto the floor and round toward the heading.</summary>
    private void Walk(Vector3 feet, float travel, float dt)
    {
        Vector3 at = feet, heading = Vector3.Zero;
        float y = feet.Y;
        while (travel > 1e-6f && nextCorner < cornerCount)
        {
            Vector3 corner = corners[nextCorner];
            Vector3 to = corner - at;
            float length = Across(to);
            if (length > 1e-6f) heading = new Vector3(to.X, 0, to.Z) / length;
            if (length <= travel)
            {
                at = corner;
                y = corner.Y;
                travel -= length;
                nextCorner++;
                continue;
            }
            float t = travel / length;
            at = new Vector3(at.X + to.X * t, 0, at.Z + to.Z * t);
            // between corners the floor is guessed from their heights; the ray below corrects it
            Vector3 previous = nextCorner > 0 ? corners[nextCorner - 1] : feet;
            float span = Across(corner - previous);
            y = span > 1e-6f ? previous.Y + (corner.Y - previous.Y) * (1f - Across(corner - at) / span) : corner.Y;
            travel = 0f;
        }
        at.Y = FloorBelow(at with { Y = y }) ?? y;
        Transform.Position = at + new Vector3(0, baseOffset, 0);
        velocity = dt > 0f ? (at - feet) / dt : Vector3.Zero;
        lastFeet = at;
        if (heading != Vector3.Zero) TurnToward(heading, dt);
        remainingDistance = Remaining(at);
        if (nextCorner >= cornerCount || remainingDistance <= stoppingDistance + 1e-4f) Arrive(remainingDistance);
    }

    /// <summary>The static floor under a point, searched from an agent's height above it to as far below.</summary>
    private float? FloorBelow(Vector3 guess)
    {
        if (World.Grid is not { } grid) return null;
        float reach = grid.Settings.AgentHeight;
        physics ??= Engine.GetSystem<PhysicsWorld>();
        int count = physics.RaycastAll(guess + new Vector3(0, reach * 0.9f, 0), -Vector3.UnitY, floorHits, reach * 1.9f);
        for (int i = 0; i < count; i++)
        {
            if (NavigationWorld.IsStaticObstacle(floorHits[i].Collider!)) return floorHits[i].Point.Y;
        }
        return null;
    }

    private void TurnToward(Vector3 heading, float dt)
    {
        Quaternion want = VectorMath.LookRotation(heading, Vector3.UnitY);
        Quaternion have = Transform.Rotation;
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(have, want)));
        float angle = 2f * MathF.Acos(dot) * 180f / MathF.PI;
        float most = MathF.Max(angularSpeed, 0f) * dt;
        Transform.Rotation = angle <= most ? want : Quaternion.Slerp(have, want, most / angle);
    }

    /// <summary>The path still ahead, from the entity's feet, for the debug view.</summary>
    internal void AddPathLines(List<DebugLine> lines)
    {
        if (cornerCount == 0) return;
        Vector3 lift = new(0, 0.1f, 0);
        Vector3 from = Feet() + lift;
        for (int i = nextCorner; i < cornerCount; i++)
        {
            lines.Add(new DebugLine(from, corners[i] + lift, false));
            from = corners[i] + lift;
        }
    }
}
