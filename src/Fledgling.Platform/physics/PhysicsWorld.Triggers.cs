/*
 * Turns trigger overlaps into enter and exit callbacks, once per physics step. PhysicsStep calls
 * DetectTriggers after the world has stepped and body poses are written back, so overlaps reflect
 * the new positions. Each trigger shape queries the broad-phase tree, the narrow phase confirms
 * candidates, and the resulting pairs are compared with the previous step's set. Differences are
 * queued as events, then Notify passes them to listeners on both entities.
 */
using Fledgling.Platform.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fledgling.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Collider> triggers = new();
    private HashSet<TriggerPair> touching = new();
    private HashSet<TriggerPair> touchingBefore = new();
    private readonly List<TriggerEvent> triggerEvents = new();

    /// <summary>
    /// Value equality lets a hash set recognise the same pair in the next step; the trigger always
    /// comes first.
    /// </summary>
    private readonly record struct TriggerPair(Collider Trigger, Collider Other);

    private readonly record struct TriggerEvent(Collider Trigger, Collider Other, bool Enter);

    /// <summary>Trigger volumes in the world.</summary>
    public int TriggerCount => triggers.Count;

    /// <summary>
    /// Unregister passes leaving because IsTrigger can still be true on a collider that must drop
    /// out of the list.
    /// </summary>
    private void UpdateTriggerMembership(Collider c, bool leaving = false) =>
        IndexedMembers.Set(triggers, c, c.IsTrigger && !leaving, static t => t.triggerIndex, static (t, i) => t.triggerIndex = i);

    /// <summary>
    /// Finds which colliders overlap each trigger now, compares with the previous step and tells both sides
    /// of every pair that began or ended. A pair needs something that moves: a rigid body or a capsule.
    /// </summary>
    private void DetectTriggers()
    {
        (touching, touchingBefore) = (touchingBefore, touching);
        // After the swap this set holds pairs from two steps ago; emptying it reuses its storage.
        touching.Clear();
        for (int i = 0; i < triggers.Count; i++)
        {
            Collider trigger = triggers[i];
            bool triggerStatic = IsStatic(trigger);
            foreach (RigidBodyShape shape in trigger.shapes)
            {
                candidates.count = 0;
                // Bounding boxes only narrow the choice; a box hit may still miss the real shape.
                world.DynamicTree.Query(ref candidates, shape.WorldBoundingBox);
                for (int k = 0; k < candidates.count; k++)
                {
                    if (candidates.items[k] is not RigidBodyShape otherShape || ColliderShapes.OwnerOf(otherShape) is not { } other) continue;
                    if (other == trigger || other.IsTrigger || other.Entity == trigger.Entity) continue;
                    if (triggerStatic && IsStatic(other)) continue;
                    if (other.attached != null && other.attached == trigger.attached) continue;
                    if (!Settings.LayersCollide(trigger.Entity.Layer, other.Entity.Layer)) continue;
                    var pair = new TriggerPair(trigger, other);
                    // A collider with several shapes can turn up repeatedly, yet counts as one
                    // pair.
                    if (touching.Contains(pair)) continue;
                    JBody a = shape.RigidBody, b = otherShape.RigidBody;
                    if (NarrowPhase.Overlap(shape, otherShape, a.Orientation, b.Orientation, a.Position, b.Position)) touching.Add(pair);
                }
            }
        }
        Array.Clear(candidates.items, 0, candidates.count);
        // If the last step had pairs A and B and this one has B and C, C enters, A exits and B
        // stays silent.
        foreach (TriggerPair p in touching)
        {
            if (!touchingBefore.Contains(p)) triggerEvents.Add(new TriggerEvent(p.Trigger, p.Other, true));
        }
        // A disabled trigger is no longer queried, so its old pairs end here too.
        foreach (TriggerPair p in touchingBefore)
        {
            if (!touching.Contains(p)) triggerEvents.Add(new TriggerEvent(p.Trigger, p.Other, false));
        }
        // Delivered after detection, so listeners may move, disable or destroy things freely.
        for (int i = 0; i < triggerEvents.Count; i++)
        {
            TriggerEvent e = triggerEvents[i];
            Notify(e.Trigger.Entity, e.Other, e.Enter);
            Notify(e.Other.Entity, e.Trigger, e.Enter);
        }
        triggerEvents.Clear();
    }

    /// <summary>
    /// A collider attached to a rigid body counts as moving, even when that body is kinematic.
    /// </summary>
    private static bool IsStatic(Collider c) => c.ownBody != null ? c.ownBody.MotionType == MotionType.Static : c.attached == null;

    /// <summary>
    /// Liveness is checked at delivery, since an earlier listener may have destroyed or disabled
    /// the entity. An exception is logged per listener, so the remaining ones still get their call.
    /// </summary>
    private static void Notify(Entity entity, Collider other, bool enter)
    {
        if (!entity.IsAlive || !entity.ActiveInHierarchy) return;
        IReadOnlyList<Component> components = entity.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerListener listener || !components[i].IsActiveAndEnabled) continue;
            try
            {
                if (enter) listener.OnTriggerEnter(other);
                else listener.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{entity.Name} ({components[i].GetType().Name}) {(enter ? "OnTriggerEnter" : "OnTriggerExit")}");
            }
        }
    }
}
