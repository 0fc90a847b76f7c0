using System.Numerics;
using Fledgling.Platform.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using JThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Fledgling.Platform.Physics;

/// <summary>
/// The scene's physics: owns the Jitter world with every enabled collider and rigid body, steps it once per
/// fixed step (after the components' physics-step hooks), keeps bodies and transforms in sync, delivers
/// trigger entries and exits, and answers ray casts, sphere casts and overlap queries. Steps give the same
/// result in every process and at any thread count, and a step costs nothing for bodies that sleep.
/// Get it with <c>engine.GetSystem&lt;PhysicsWorld&gt;()</c>.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem
{
    private static readonly object threadPoolTurn = new();
    private readonly Engine engine;
    private readonly World world = new();
    private readonly List<Collider> colliders = new();
    private readonly List<RigidBody> bodies = new();
    private readonly List<Collider> scratch = new();
    private bool disposed;

    public PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        Settings = PhysicsSettings.Load(engine.Content);
        world.Gravity = Settings.Gravity;
        world.SubstepCount = Settings.Substeps;
        world.SolverIterations = (4, 2);
        // The default solve mode orders contacts by a hash seeded anew in every process, so the same level
        // played twice would not end the same; this one is repeatable and independent of the thread count.
        world.SolveMode = SolveMode.Deterministic;
        world.BroadPhaseFilter = new LayerFilter(this);
        rayPre = AcceptProxy;
        rayPost = RejectStartOverlap;
        sweepPre = AcceptProxy;
        sweepPost = RejectStartOverlap;
        rayAllPost = CollectRayHit;
        sweepAllPost = CollectSweepHit;
    }

    /// <summary>Gravity, layer names and the layer collision matrix in force.</summary>
    public PhysicsSettings Settings { get; }

    /// <summary>The layer with that exact name in this engine's settings, or -1.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        string[] names = Settings.LayerNames;
        for (int i = 0; i < Layers.Count; i++)
        {
            if (names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>The name of a layer; empty for an unused or out-of-range layer.</summary>
    public string LayerToName(int layer) => layer is >= 0 and < Layers.Count ? Settings.LayerNames[layer] : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (string name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Runs after the other systems' physics steps so input and animation are already applied.</summary>
    public int Order => 100;

    /// <summary>Gravity for dynamic bodies, metres per second squared.</summary>
    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Enabled colliders in the world.</summary>
    public int ColliderCount => colliders.Count;

    internal World JitterWorld => world;

    /// <summary>
    /// Awake bodies from which a step is shared among <see cref="PhysicsSettings.Threads"/> threads; with fewer,
    /// handing the work out costs more than it saves. The result is the same either way.
    /// </summary>
    public const int ThreadedStepAwakeBodies = 1000;

    /// <summary>Colliders and rigid bodies whose pose or shape the last physics step (and any sync since) pushed into the simulation.</summary>
    public int LastStepPushed { get; private set; }

    /// <summary>Transforms the last physics step wrote from awake bodies.</summary>
    public int LastStepWritten { get; private set; }

    public void PhysicsStep(float stepSeconds)
    {
        if (disposed) return;
        LastStepPushed = 0;
        LastStepWritten = 0;
        SyncTransforms();
        int threads = Settings.Threads;
        bool multiThread = threads > 1 && world.RigidBodies.ActiveCount >= ThreadedStepAwakeBodies;
        // Jitter has one worker pool per process, and even a single-threaded step touches it: a world stepping
        // while another changes the pool's thread count or steps threaded leaves the pool waiting for ever. So
        // worlds side by side (engines in tests) take turns for every step; with one engine the lock is never
        // contended. The deterministic solver gives the same result at any thread count, so whichever world
        // set the count last does not change what another one computes.
        lock (threadPoolTurn)
        {
            if (multiThread && JThreadPool.Instance.ThreadCount != threads) JThreadPool.Instance.ChangeThreadCount(threads);
            world.Step(stepSeconds, multiThread);
        }
        WriteBackBodies();
        DetectTriggers();
    }

    internal void Register(Collider c)
    {
        if (disposed || c.world == this) return;
        c.world = this;
        c.Transform.movedList = movedTransforms;
        c.index = colliders.Count;
        colliders.Add(c);
        Attach(c);
        if (c.IsTrigger) UpdateTriggerMembership(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.world != this) return;
        if (!disposed) Detach(c);
        if (c.triggerIndex >= 0) UpdateTriggerMembership(c, leaving: true);
        int last = colliders.Count - 1;
        Collider moved = colliders[last];
        colliders[c.index] = moved;
        moved.index = c.index;
        colliders.RemoveAt(last);
        c.index = -1;
        c.world = null;
    }

    internal void Register(RigidBody rb)
    {
        if (disposed || rb.world == this) return;
        rb.world = this;
        Transform t = rb.Transform;
        t.movedList = movedTransforms;
        JBody body = world.CreateRigidBody();
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.Tag = rb;
        rb.body = body;
        rb.appliedKinematic = rb.isKinematic;
        rb.appliedGravity = rb.useGravity;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.useGravity;
        UpdateKinematicMembership(rb);
        rb.syncedVersion = t.Version;
        rb.depth = 0;
        for (Transform? p = t.Parent; p != null; p = p.Parent) rb.depth++;
        rb.index = bodies.Count;
        bodies.Add(rb);
        ReattachColliders(rb.Entity);
        rb.ApplyMass();
        Touch(rb);   // fields set right after adding the body are read at the next step
    }

    internal void Unregister(RigidBody rb)
    {
        if (rb.world != this) return;
        int last = bodies.Count - 1;
        RigidBody moved = bodies[last];
        bodies[rb.index] = moved;
        moved.index = rb.index;
        bodies.RemoveAt(last);
        UpdateKinematicMembership(rb, leaving: true);
        rb.index = -1;
        rb.world = null;
        JBody? body = rb.body;
        rb.body = null;
        if (!disposed)
        {
            // Colliders left behind become static where the body stopped.
            ReattachColliders(rb.Entity);
            if (body != null) world.Remove(body);
        }
    }

    /// <summary>Rebuilds a collider's shapes now (after its shape changed) instead of at the next step.</summary>
    internal void Rebuild(Collider c)
    {
        if (c.world != this) return;
        if (c is CharacterCapsule capsule && capsule.TryResize())
        {
            // Placing the body again refreshes its bounds in the tree.
            PlaceOwnBody(c, c.ownBody!);
            c.syncedVersion = c.Transform.Version;
            return;
        }
        Detach(c);
        Attach(c);
    }

    private void ReattachColliders(Entity entity)
    {
        scratch.Clear();
        entity.GetComponents(scratch);
        foreach (Collider c in scratch)
        {
            if (c.world != this) continue;
            Detach(c);
            Attach(c);
        }
        scratch.Clear();
    }

    /// <summary>Builds the collider's shapes and puts them on its rigid body or on a body of its own.</summary>
    private void Attach(Collider c)
    {
        Transform t = c.Transform;
        Vector3 scale = Vector3.Abs(t.LossyScale);
        c.builtScale = scale;
        c.syncedVersion = t.Version;
        c.shapes.Clear();
        c.BuildShapes(scale, c.shapes);
        RigidBody? rb = c.CanJoinBody && !c.IsMover ? c.Entity.GetComponent<RigidBody>() : null;
        if (rb?.body != null && rb.world == this)
        {
            Vector3 offset = c.LocalCenter * scale;
            for (int i = 0; i < c.shapes.Count; i++)
            {
                if (offset != Vector3.Zero) c.shapes[i] = new OffsetColliderShape(c, c.shapes[i], offset);
                rb.body.AddShape(c.shapes[i]);
            }
            c.attached = rb;
            rb.ApplyMass();
            Touch(rb);   // fields set right after adding the collider are read at the next step
            return;
        }
        JBody body = world.CreateRigidBody();
        body.Tag = c;
        PlaceOwnBody(c, body);
        if (c.shapes.Count > 0) body.AddShapes(c.shapes, c.CanJoinBody ? MassInertiaUpdateMode.Update : MassInertiaUpdateMode.Preserve);
        body.MotionType = c.IsMover ? MotionType.Kinematic : MotionType.Static;
        c.ownBody = body;
        AddOwnBodyCollider(c);
    }

    private void Detach(Collider c)
    {
        if (c.ownBody != null)
        {
            world.Remove(c.ownBody);
            c.ownBody = null;
            RemoveOwnBodyCollider(c);
        }
        else if (c.attached != null)
        {
            RigidBody rb = c.attached;
            c.attached = null;
            if (rb.body != null)
            {
                foreach (RigidBodyShape s in c.shapes) rb.body.RemoveShape(s, MassInertiaUpdateMode.Update);
                rb.ApplyMass();
            }
        }
        c.shapes.Clear();
    }

    private static void PlaceOwnBody(Collider c, JBody body)
    {
        body.Position = c.Transform.TransformPoint(c.LocalCenter);
        body.Orientation = c.BodyRotation;
    }

    public void Shutdown()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }

    /// <summary>Drops contacts between triggers and anything, and between layers the matrix keeps apart.</summary>
    private sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (ColliderShapes.OwnerOf(proxyA) is not { } ca || ColliderShapes.OwnerOf(proxyB) is not { } cb) return true;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            if (!owner.Settings.LayersCollide(ca.Entity.Layer, cb.Entity.Layer)) return false;
            return proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb || !owner.AreJointed(sa.RigidBody, sb.RigidBody);
        }
    }
}
