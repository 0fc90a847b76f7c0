/*
 * Creates, enables, disables and destroys components and entities, and decides when each hook of
 * that life runs. Attaching a component, switching an entity or changing Enabled leads to Create
 * and Enable, either at once or, while a batch is open, when the outermost batch ends. IsCreated,
 * IsLive and IsAlive record how far a component has come; they are set before the matching hook
 * runs, because hooks can call back into these methods. Enable also puts a component that has not
 * started into the start queue, and destruction marks the frame lists for compaction.
 */
using System.Reflection;

namespace Fledgling.Platform.Core;

public sealed partial class Scene
{
    /// <summary>
    /// Components whose activation is held back until batchDepth returns to 0.
    /// </summary>
    private readonly List<Component> batch = new();
    private readonly Stack<List<Component>> scratchLists = new();
    private int batchDepth;

    /// <summary>
    /// Holds back creation and enable hooks until disposed, then runs every creation hook of the batch
    /// before any enable hook (scene loads and template instantiation use this).
    /// </summary>
    public BatchScope BeginBatch()
    {
        batchDepth++;
        return new BatchScope(this);
    }

    /// <summary>
    /// Each scope must be disposed exactly once, since every Dispose lowers the shared depth by
    /// one.
    /// </summary>
    public readonly struct BatchScope(Scene scene) : IDisposable
    {
        public void Dispose() => scene.EndBatch();
    }

    private void EndBatch()
    {
        // Only the outermost scope activates. With two nested scopes the depth goes 2, 1, 0, and
        // the hooks run at 0.
        if (--batchDepth > 0) return;
        List<Component> pending = RentList();
        // Copied out before any hook runs, because a hook may open a batch of its own and fill the
        // field again.
        pending.AddRange(batch);
        batch.Clear();
        pending.Sort(byRunOrder);
        ActivateAll(pending);
        ReturnList(pending);
    }

    internal Component AttachComponent(Entity entity, Component component)
    {
        if (!entity.IsAlive) throw new InvalidOperationException($"cannot add {component.GetType().Name} to destroyed entity '{entity.Name}'");
        component.Entity = entity;
        // Order and Sequence must be set before Register, as they fix the component's place in the
        // frame lists.
        component.Sequence = nextSequence++;
        component.Order = RunOrderOf(component.GetType());
        entity.AddComponentInstance(component);
        Register(component);
        if (batchDepth > 0)
        {
            batch.Add(component);
        }
        else if (entity.ActiveInHierarchy)
        {
            Create(component);
            // The creation hook may have destroyed or disabled the component or switched its
            // entity off, so all three are checked again. On an inactive entity neither hook runs
            // until RefreshHierarchy turns it on.
            if (component.IsAlive && component.Enabled && entity.ActiveInHierarchy) Enable(component);
        }
        return component;
    }

    /// <summary>Destroys a single component at once (disable, then destroy hooks).</summary>
    public void DestroyComponent(Component component)
    {
        if (!component.IsAlive) return;
        if (component.IsLive) Disable(component);
        // Cleared before the hook, so a destroy call made from OnDestroy returns at the guard
        // above.
        component.IsAlive = false;
        if (component.IsCreated) Call(component, Hook.Destroy);
        // Comes after the destroy hook, so a delayed call scheduled inside OnDestroy is cancelled
        // too.
        StopAllFor(component);
        component.Entity.RemoveComponentInstance(component);
        listsDirty = true;
    }

    /// <summary>
    /// Destroys the entity with everything below it. All disable hooks run before the first destroy
    /// hook, both in hierarchy order and not in run order; the entities are marked dead only after
    /// these hooks.
    /// </summary>
    internal void DestroyEntity(Entity entity)
    {
        if (!entity.IsAlive) return;
        List<Component> list = RentList();
        CollectComponents(entity, list, includeInactive: true);
        foreach (Component c in list)
        {
            if (c.IsLive) Disable(c);
        }
        foreach (Component c in list)
        {
            // A hook run earlier in this method may already have destroyed this component on its
            // own.
            if (!c.IsAlive) continue;
            c.IsAlive = false;
            if (c.IsCreated) Call(c, Hook.Destroy);
            StopAllFor(c);
        }
        ReturnList(list);
        MarkDestroyed(entity);
        entity.Parent?.Transform.DetachChild(entity.Transform);
        roots.Remove(entity);
        listsDirty = true;
    }

    private static void MarkDestroyed(Entity e)
    {
        e.IsAlive = false;
        e.ForceInactive();
        foreach (Transform child in e.Transform.Children) MarkDestroyed(child.Entity);
    }

    /// <summary>Recomputes active-in-hierarchy below entity and runs the hooks that the change calls for.</summary>
    internal void RefreshHierarchy(Entity entity)
    {
        List<Component> turnedOn = RentList();
        List<Component> turnedOff = RentList();
        // The active flags of the whole subtree are updated before any hook runs, so hooks see the
        // final state.
        Propagate(entity, turnedOn, turnedOff);
        foreach (Component c in turnedOff)
        {
            if (c.IsLive) Disable(c);
        }
        // An open batch delays only the turning on; the disable hooks above have already run.
        if (batchDepth > 0)
        {
            foreach (Component c in turnedOn)
            {
                // A component attached during this batch is already in the list.
                if (!batch.Contains(c)) batch.Add(c);
            }
        }
        else
        {
            turnedOn.Sort(byRunOrder);
            ActivateAll(turnedOn);
        }
        ReturnList(turnedOn);
        ReturnList(turnedOff);
    }

    /// <summary>
    /// Handles a parent before its children and sorts the components of each changed entity by its
    /// new state. The walk continues below an unchanged entity as well.
    /// </summary>
    private static void Propagate(Entity e, List<Component> turnedOn, List<Component> turnedOff)
    {
        if (e.UpdateActiveInHierarchy())
        {
            List<Component> target = e.ActiveInHierarchy ? turnedOn : turnedOff;
            // index loops: the read-only views would box an enumerator per entity on every switch
            IReadOnlyList<Component> components = e.Components;
            for (int i = 0; i < components.Count; i++) target.Add(components[i]);
        }
        Transform t = e.Transform;
        for (int i = 0; i < t.ChildCount; i++) Propagate(t.GetChild(i).Entity, turnedOn, turnedOff);
    }

    /// <summary>Creation hooks for all that still need them, then enable hooks, each in run order.</summary>
    private void ActivateAll(List<Component> components)
    {
        foreach (Component c in components)
        {
            // Enabled is not tested here: a disabled component on an active entity still gets its
            // creation hook, but no enable hook.
            if (c.IsAlive && !c.IsCreated && c.Entity.ActiveInHierarchy) Create(c);
        }
        foreach (Component c in components)
        {
            if (c.IsAlive && c.IsCreated && c.Enabled && !c.IsLive && c.Entity.ActiveInHierarchy) Enable(c);
        }
    }

    /// <summary>
    /// Brings IsLive into line with Enabled. On an inactive entity it does nothing, because
    /// ActivateAll reads Enabled when the entity is switched on.
    /// </summary>
    internal void RefreshLiveness(Component c)
    {
        if (!c.Entity.ActiveInHierarchy || batchDepth > 0) return;
        if (c.Enabled && !c.IsLive)
        {
            // Reached when a hook enables a component that the running activation pass has not
            // come to yet; that pass then skips it.
            if (!c.IsCreated) Create(c);
            if (c.IsAlive && c.Enabled && !c.IsLive) Enable(c);
        }
        else if (!c.Enabled && c.IsLive)
        {
            Disable(c);
        }
    }

    private void Create(Component c)
    {
        c.IsCreated = true;
        Call(c, Hook.Create);
    }

    private void Enable(Component c)
    {
        // Set before the hook because StartSequence refuses an owner that is not live, and
        // OnEnable may start sequences.
        c.IsLive = true;
        Call(c, Hook.Enable);
        if (!c.IsStarted && !c.IsQueuedForStart)
        {
            c.IsQueuedForStart = true;
            startQueue.Add(c);
        }
    }

    /// <summary>
    /// Stops the component's sequences but leaves its delayed calls pending; those are cancelled
    /// only by CancelInvoke or destruction.
    /// </summary>
    private void Disable(Component c)
    {
        c.IsLive = false;
        StopSequencesOf(c);
        Call(c, Hook.Disable);
    }

    private static void CollectComponents(Entity e, List<Component> into, bool includeInactive)
    {
        if (!includeInactive && !e.ActiveInHierarchy) return;
        IReadOnlyList<Component> components = e.Components;
        for (int i = 0; i < components.Count; i++) into.Add(components[i]);
        Transform t = e.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectComponents(t.GetChild(i).Entity, into, includeInactive);
    }

    /// <summary>
    /// Hooks can re-enter these methods while an outer list is being walked, so each call takes its
    /// own list and hands it back with ReturnList.
    /// </summary>
    private List<Component> RentList() => scratchLists.Count > 0 ? scratchLists.Pop() : new List<Component>();

    private void ReturnList(List<Component> list)
    {
        list.Clear();
        scratchLists.Push(list);
    }

    /// <summary>
    /// Lower Order first, then the earlier attached. As (Order, Sequence), (-5, 9) comes before (0,
    /// 3), which comes before (0, 7).
    /// </summary>
    internal static int CompareRunOrder(Component a, Component b)
    {
        int byOrder = a.Order.CompareTo(b.Order);
        return byOrder != 0 ? byOrder : a.Sequence.CompareTo(b.Sequence);
    }

    private static readonly Dictionary<Type, int> runOrders = new();

    private static int RunOrderOf(Type type)
    {
        lock (runOrders)
        {
            if (!runOrders.TryGetValue(type, out int order))
            {
                order = type.GetCustomAttribute<RunOrderAttribute>(inherit: true)?.Order ?? 0;
                runOrders[type] = order;
            }
            return order;
        }
    }
}
