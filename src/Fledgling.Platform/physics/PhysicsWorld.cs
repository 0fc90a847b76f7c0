using System.Numerics;
using Fledgling.Platform.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fledgling.Platform.Physics;

/// <summary>
/// The scene's physics: owns the Jitter world with every enabled collider and rigid body, steps it once per
/// fixed step (after the components' physics-step hooks), keeps bodies and transforms in sync, delivers
/// trigger entries and exits, and answers ray casts, sphere casts and overlap queries.
/// Get it with <c>engine.GetSystem&lt;PhysicsWorld&gt;()</c>.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem
{
    private readonly Engine engine;
    private readonly World world = new();
    private readonly List<Collider> colliders = new();
    private readonly List<RigidBody> bodies = new();
    private readonly List<RigidBody> bodiesByDepth = new();
    private readonly List<Collider> scratch = new();
    private bool depthOrderDirty;
    private bool disposed;

    public PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        Settings = PhysicsSettings.Load(engine.Content);
        world.Gravity = Settings.Gravity;
        world.SubstepCount = Settings.Substeps;
        world.SolverIterations = (4, 2);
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

    public void PhysicsStep(float stepSeconds)
    {
        if (disposed) return;
        SyncTransforms();
        world.Step(stepSeconds, multiThread: false);
        WriteBackBodies();
        DetectTriggers();
    }

    /// <summary>
    /// Moves bodies of colliders whose transforms changed (and rebuilds those whose shape fields or scale
    /// changed). Runs at every physics step; call it after teleporting things when a query must see them at once.
    /// </summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            Transform t = c.Transform;
            bool moved = t.Version != c.syncedVersion;
            if (c.ShapeChanged() || (moved && Vector3.Abs(t.LossyScale) != c.builtScale))
            {
                Rebuild(c);
            }
            else if (moved)
            {
                c.syncedVersion = t.Version;
                if (c.ownBody != null) PlaceOwnBody(c, c.ownBody);
            }
            if (c.IsTrigger != c.triggerIndex >= 0) UpdateTriggerMembership(c);
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody rb = bodies[i];
            rb.ApplySettings();
            Transform t = rb.Transform;
            if (t.Version == rb.syncedVersion) continue;
            rb.syncedVersion = t.Version;
            rb.body!.Position = t.Position;
            rb.body.Orientation = t.Rotation;
        }
        SyncJoints();
    }

    private void WriteBackBodies()
    {
        if (depthOrderDirty)
        {
            depthOrderDirty = false;
            bodiesByDepth.Sort(static (a, b) => a.depth.CompareTo(b.depth));
        }
        // Parents first: writing a parent moves its children, which are then put where their own bodies are.
        for (int i = 0; i < bodiesByDepth.Count; i++)
        {
            RigidBody rb = bodiesByDepth[i];
            JBody b = rb.body!;
            if (b.MotionType != MotionType.Dynamic || !b.IsActive) continue;
            rb.Transform.Position = b.Position;
            rb.Transform.Rotation = b.Orientation;
        }
        for (int i = 0; i < bodiesByDepth.Count; i++)
        {
            RigidBody rb = bodiesByDepth[i];
            rb.syncedVersion = rb.Transform.Version;
            for (int k = 0; k < rb.Entity.Components.Count; k++)
            {
                if (rb.Entity.Components[k] is Collider c && c.attached == rb) c.syncedVersion = rb.Transform.Version;
            }
        }
    }

    internal void Register(Collider c)
    {
        if (disposed || c.world == this) return;
        c.world = this;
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
        JBody body = world.CreateRigidBody();
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.Tag = rb;
        rb.body = body;
        rb.appliedKinematic = rb.isKinematic;
        rb.appliedGravity = rb.useGravity;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.useGravity;
        rb.syncedVersion = t.Version;
        rb.depth = 0;
        for (Transform? p = t.Parent; p != null; p = p.Parent) rb.depth++;
        rb.index = bodies.Count;
        bodies.Add(rb);
        bodiesByDepth.Add(rb);
        depthOrderDirty = true;
        ReattachColliders(rb.Entity);
        rb.ApplyMass();
    }

    internal void Unregister(RigidBody rb)
    {
        if (rb.world != this) return;
        int last = bodies.Count - 1;
        RigidBody moved = bodies[last];
        bodies[rb.index] = moved;
        moved.index = rb.index;
        bodies.RemoveAt(last);
        bodiesByDepth.Remove(rb);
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
            return;
        }
        JBody body = world.CreateRigidBody();
        body.Tag = c;
        PlaceOwnBody(c, body);
        if (c.shapes.Count > 0) body.AddShapes(c.shapes, c.CanJoinBody ? MassInertiaUpdateMode.Update : MassInertiaUpdateMode.Preserve);
        body.MotionType = c.IsMover ? MotionType.Kinematic : MotionType.Static;
        c.ownBody = body;
    }

    private void Detach(Collider c)
    {
        if (c.ownBody != null)
        {
            world.Remove(c.ownBody);
            c.ownBody = null;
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
