/*
 * Runs the per-frame hooks of a scene's components from lists kept in run order. A newly attached
 * component waits in pendingRegistrations until MergeRegistrations sorts it into the list of each
 * frame hook its type overrides, so attaching inside a hook leaves the list being walked alone.
 * Enabling a component queues it for RunStarts, and Dispatch passes over it until its start hook
 * has run. Hooks go through Call, which turns an exception into a reported fault, so the remaining
 * components still get their turn. Destroyed components stay in the lists, skipped, until Compact
 * removes them.
 */
using System.Reflection;

namespace Fledgling.Platform.Core;

public sealed partial class Scene
{
    /// <summary>
    /// The values index hookNames, so they must stay consecutive from 0; a gap would give Fault a
    /// wrong name or an index out of range.
    /// </summary>
    internal enum Hook { Create, Enable, Start, Update, LateUpdate, PhysicsStep, Disable, Destroy }

    private static readonly string[] hookNames = Enum.GetNames<Hook>();

    [Flags]
    private enum HookMask { None = 0, Update = 1, LateUpdate = 2, PhysicsStep = 4 }

    /// <summary>
    /// Filled at the first registration of each type and shared by all scenes, hence the lock in
    /// MaskOf.
    /// </summary>
    private static readonly Dictionary<Type, HookMask> hookMasks = new();
    private static readonly Predicate<Component> isDead = c => !c.IsAlive;
    // cached: a method group passed to Sort would allocate a delegate on every sort
    private static readonly Comparison<Component> byRunOrder = CompareRunOrder;

    private readonly List<Component> updateList = new();
    private readonly List<Component> lateList = new();
    private readonly List<Component> physicsList = new();
    private readonly List<Component> pendingRegistrations = new();
    private readonly List<Component> startQueue = new();
    /// <summary>
    /// The components RunStarts is walking now. A start hook that enables another component adds to
    /// startQueue instead, so this list does not change during the loop.
    /// </summary>
    private readonly List<Component> starting = new();
    private bool listsDirty;

    private void Register(Component c) => pendingRegistrations.Add(c);

    /// <summary>Moves newly added components into the frame lists; done between phases, never during one.</summary>
    private void MergeRegistrations()
    {
        if (pendingRegistrations.Count == 0) return;
        foreach (Component c in pendingRegistrations)
        {
            // Compact does not look at pendingRegistrations, so a component destroyed while
            // waiting is dropped here.
            if (!c.IsAlive) continue;
            HookMask mask = MaskOf(c.GetType());
            if ((mask & HookMask.Update) != 0) InsertSorted(updateList, c);
            if ((mask & HookMask.LateUpdate) != 0) InsertSorted(lateList, c);
            if ((mask & HookMask.PhysicsStep) != 0) InsertSorted(physicsList, c);
        }
        pendingRegistrations.Clear();
    }

    private static void InsertSorted(List<Component> list, Component c)
    {
        // Sequence numbers differ, so the search normally finds no match and returns the
        // complement of the insertion place. With orders 0, 0, 10 in the list, a component of
        // order 5 gives -3, and ~(-3) inserts it at index 2.
        int index = list.BinarySearch(c, RunOrderComparer.Instance);
        list.Insert(index < 0 ? ~index : index, c);
    }

    private sealed class RunOrderComparer : IComparer<Component>
    {
        public static readonly RunOrderComparer Instance = new();
        public int Compare(Component? a, Component? b) => CompareRunOrder(a!, b!);
    }

    /// <summary>Runs the before-first-frame hook of every component waiting for it, in run order.</summary>
    internal void RunStarts()
    {
        // Repeats until the queue stays empty, so a component enabled by a start hook is itself
        // started in this call, though after the whole current round even if its run order is
        // lower.
        while (startQueue.Count > 0)
        {
            starting.AddRange(startQueue);
            startQueue.Clear();
            starting.Sort(byRunOrder);
            foreach (Component c in starting)
            {
                // Cleared before the checks: a component that was disabled while waiting is
                // skipped now, and its next Enable can queue it again.
                c.IsQueuedForStart = false;
                if (!c.IsAlive || c.IsStarted || !c.IsLive) continue;
                // Set before the hook, so a component that disables and re-enables itself in
                // OnStart is not queued a second time.
                c.IsStarted = true;
                Call(c, Hook.Start);
            }
            starting.Clear();
        }
        MergeRegistrations();
    }

    internal void DispatchPhysicsStep() => Dispatch(physicsList, Hook.PhysicsStep);

    internal void DispatchUpdate() => Dispatch(updateList, Hook.Update);

    internal void DispatchLateUpdate() => Dispatch(lateList, Hook.LateUpdate);

    private void Dispatch(List<Component> list, Hook hook)
    {
        MergeRegistrations();
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = list[i];
            // Tested at each turn because an earlier hook in this same pass may have disabled or
            // destroyed the component. Removal waits for Compact, which keeps the index valid.
            if (c.IsLive && c.IsStarted && c.IsAlive) Call(c, hook);
        }
    }

    /// <summary>Drops destroyed components from the frame lists (end of frame).</summary>
    internal void Compact()
    {
        if (!listsDirty) return;
        listsDirty = false;
        updateList.RemoveAll(isDead);
        lateList.RemoveAll(isDead);
        physicsList.RemoveAll(isDead);
        startQueue.RemoveAll(isDead);
    }

    /// <summary>Calls one hook, logging anything it throws with the entity and type.</summary>
    internal void Call(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Create: c.OnCreate(); break;
                case Hook.Enable: c.OnEnable(); break;
                case Hook.Start: c.OnStart(); break;
                case Hook.Update: c.OnUpdate(); break;
                case Hook.LateUpdate: c.OnLateUpdate(); break;
                case Hook.PhysicsStep: c.OnPhysicsStep(); break;
                case Hook.Disable: c.OnDisable(); break;
                case Hook.Destroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            Fault(c, hookNames[(int)hook], e);
        }
    }

    /// <summary>Runs an action on behalf of a component, logging what it throws (for engine callbacks).</summary>
    public void SafeInvoke(Component c, Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Fault(c, what, e);
        }
    }

    // a fault is logged the first time; its repeats (a throw every frame) are counted without a new line
    private void Fault(Component c, string where, Exception e)
    {
        if (Engine.Faults.Report(c, where, e, Engine.Time.FrameCount)) Log.Exception(e, $"{c.Entity.Name} ({c.GetType().Name}) {where}");
    }

    private static HookMask MaskOf(Type type)
    {
        lock (hookMasks)
        {
            if (hookMasks.TryGetValue(type, out HookMask mask)) return mask;
            mask = HookMask.None;
            if (Overrides(type, nameof(Component.OnUpdate))) mask |= HookMask.Update;
            if (Overrides(type, nameof(Component.OnLateUpdate))) mask |= HookMask.LateUpdate;
            if (Overrides(type, nameof(Component.OnPhysicsStep))) mask |= HookMask.PhysicsStep;
            hookMasks[type] = mask;
            return mask;
        }
    }

    /// <summary>
    /// GetMethod returns the most derived version, so the declaring type is Component only when no
    /// subclass overrides the hook. Such types stay out of that frame list and cost nothing per
    /// frame.
    /// </summary>
    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
