using System.Numerics;
using Fledgling.Platform.Core;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fledgling.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private static readonly Comparison<RigidBody> byDepth = static (a, b) => a.depth.CompareTo(b.depth);

    // What a sync visits: nothing here grows with the number of sleeping bodies.
    private readonly List<Transform> movedTransforms = new();
    private readonly List<Collider> ownBodyColliders = new();
    private readonly List<RigidBody> kinematicBodies = new();
    private readonly List<RigidBody> nestedAwake = new();
    private readonly List<RigidBody> touchedBodies = new();
    private readonly List<Collider> reshaped = new();

    /// <summary>
    /// Brings the simulation in line with the scene: pushes the poses of colliders and bodies whose transforms
    /// moved since the last sync, rebuilds colliders whose shape fields or scale changed, and applies changed
    /// rigid-body fields. Runs at every physics step; call it after teleporting things when a query must see
    /// them at once. Designer fields are read on colliders with no rigid body, kinematic bodies, moved bodies
    /// (every awake body moves), bodies touched through their API, and the colliders of all of these; a
    /// sleeping body left alone takes up such changes in the step after something wakes it.
    /// </summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < ownBodyColliders.Count; i++) Poll(ownBodyColliders[i]);
        // Backwards: a body made dynamic leaves the list by swapping in one already visited.
        for (int i = kinematicBodies.Count - 1; i >= 0; i--) PollWithColliders(kinematicBodies[i]);
        for (int i = 0; i < touchedBodies.Count; i++)
        {
            touchedBodies[i].touched = false;
            PollWithColliders(touchedBodies[i]);
        }
        touchedBodies.Clear();
        for (int i = 0; i < movedTransforms.Count; i++)
        {
            Transform t = movedTransforms[i];
            t.inMovedList = false;
            IReadOnlyList<Component> components = t.Entity.Components;
            for (int k = 0; k < components.Count; k++)
            {
                if (components[k] is Collider c && c.world == this)
                {
                    Poll(c);
                    Place(c, t);
                }
                else if (components[k] is RigidBody rb && rb.world == this)
                {
                    Poll(rb);
                    Place(rb, t);
                }
            }
        }
        movedTransforms.Clear();
        // After the loops: a rebuild moves colliders between the lists above.
        for (int i = 0; i < reshaped.Count; i++)
        {
            Collider c = reshaped[i];
            if (c.world != this || !c.ShapeChanged()) continue;
            Rebuild(c);
            LastStepPushed++;
        }
        reshaped.Clear();
        SyncJoints();
    }

    /// <summary>Has the next sync read the body's fields: it was changed through its API and may be asleep.</summary>
    internal void Touch(RigidBody rb)
    {
        if (rb.touched) return;
        rb.touched = true;
        touchedBodies.Add(rb);
    }

    private void Poll(Collider c)
    {
        if (c.ShapeChanged()) reshaped.Add(c);
        if (c.IsTrigger != c.triggerIndex >= 0) UpdateTriggerMembership(c);
    }

    private void Poll(RigidBody rb)
    {
        if (rb.world != this || !rb.ApplySettings()) return;
        UpdateKinematicMembership(rb);
    }

    private void PollWithColliders(RigidBody rb)
    {
        if (rb.world != this) return;
        Poll(rb);
        IReadOnlyList<Component> components = rb.Entity.Components;
        for (int k = 0; k < components.Count; k++)
        {
            if (components[k] is Collider c && c.attached == rb) Poll(c);
        }
    }

    private void UpdateKinematicMembership(RigidBody rb, bool leaving = false) =>
        IndexedMembers.Set(kinematicBodies, rb, rb.appliedKinematic && !leaving, static b => b.kinematicIndex, static (b, i) => b.kinematicIndex = i);

    private void AddOwnBodyCollider(Collider c)
    {
        c.ownBodyIndex = ownBodyColliders.Count;
        ownBodyColliders.Add(c);
    }

    private void RemoveOwnBodyCollider(Collider c)
    {
        int last = ownBodyColliders.Count - 1;
        Collider moved = ownBodyColliders[last];
        ownBodyColliders[c.ownBodyIndex] = moved;
        moved.ownBodyIndex = c.ownBodyIndex;
        ownBodyColliders.RemoveAt(last);
        c.ownBodyIndex = -1;
    }

    private void Place(Collider c, Transform t)
    {
        if (t.Version == c.syncedVersion) return;
        if (Vector3.Abs(t.LossyScale) != c.builtScale)
        {
            Rebuild(c);
            LastStepPushed++;
            return;
        }
        c.syncedVersion = t.Version;
        if (c.ownBody == null) return;
        PlaceOwnBody(c, c.ownBody);
        LastStepPushed++;
    }

    private void Place(RigidBody rb, Transform t)
    {
        if (t.Version == rb.syncedVersion) return;
        rb.syncedVersion = t.Version;
        rb.body!.Position = t.Position;
        rb.body.Orientation = t.Rotation;
        LastStepPushed++;
    }

    /// <summary>Writes the pose of every awake dynamic body to its transform; sleeping bodies are not visited.</summary>
    private void WriteBackBodies()
    {
        ReadOnlySpan<JBody> active = world.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is not RigidBody rb || active[i].MotionType != MotionType.Dynamic) continue;
            if (rb.depth == 0) WriteBack(rb);
            else nestedAwake.Add(rb);
        }
        if (nestedAwake.Count == 0) return;
        // Parents first: writing a parent moves its children, which are then put where their own bodies are.
        nestedAwake.Sort(byDepth);
        for (int i = 0; i < nestedAwake.Count; i++) WriteBack(nestedAwake[i]);
        nestedAwake.Clear();
    }

    /// <summary>
    /// Puts the transform where the body is. That queues it as moved, so the next sync reads the fields of the
    /// body and its colliders (and places any collider with a body of its own, such as a mesh, there too).
    /// </summary>
    private void WriteBack(RigidBody rb)
    {
        JBody b = rb.body!;
        Transform t = rb.Transform;
        t.Position = b.Position;
        t.Rotation = b.Orientation;
        rb.syncedVersion = t.Version;
        LastStepWritten++;
    }
}
