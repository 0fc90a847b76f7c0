namespace Fledgling.Platform.Core;

/// <summary>
/// A listener set in a scene file: a component (or the built-in "set entity active" on an entity), a method
/// by name and at most one constant argument.
/// </summary>
public sealed class SceneListener
{
    public SceneListener(Entity target, Component? component, string method, Action<object?> call, object? argument)
    {
        Target = target;
        Component = component;
        Method = method;
        Call = call;
        Argument = argument;
    }

    public Entity Target { get; }
    public Component? Component { get; }
    public string Method { get; }
    public object? Argument { get; }
    internal Action<object?> Call { get; }

    /// <summary>A listener whose component or entity was destroyed is skipped.</summary>
    public bool IsAlive => Component != null ? Component.IsAlive : Target.IsAlive;

    public override string ToString() => $"{Target.Name}:{Component?.GetType().Name ?? "Entity"}.{Method}";
}

/// <summary>
/// A multicast list: scene-configured listeners run first in file order, then run-time ones in the order added.
/// <see cref="RemoveAllListeners"/> removes only run-time listeners. A listener that throws is logged and the
/// rest still run.
/// </summary>
public class CallbackList
{
    private readonly List<SceneListener> sceneListeners = new();
    private readonly List<Action> listeners = new();
    private Action[] snapshot = [];
    private bool snapshotDirty;

    public IReadOnlyList<SceneListener> SceneListeners => sceneListeners;

    public int RuntimeListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        listeners.Add(listener);
        snapshotDirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (listeners.Remove(listener)) snapshotDirty = true;
    }

    /// <summary>Removes every run-time listener; scene-configured ones stay.</summary>
    public void RemoveAllListeners()
    {
        listeners.Clear();
        snapshotDirty = true;
    }

    internal void AddSceneListener(SceneListener listener) => sceneListeners.Add(listener);

    /// <summary>Drops the file-configured listeners: a template instance that sets the list replaces the template's.</summary>
    internal void ClearSceneListeners() => sceneListeners.Clear();

    /// <summary>Calls every listener in order, synchronously.</summary>
    public void Invoke()
    {
        InvokeSceneListeners(null, hasValue: false);
        InvokeRuntimeListeners();
    }

    private protected void InvokeRuntimeListeners()
    {
        foreach (Action a in Snapshot())
        {
            if (IsDestroyedTarget(a.Target)) continue;
            try { a(); }
            catch (Exception e) { Log.Exception(e, "callback listener"); }
        }
    }

    /// <summary>Listeners that belong to a destroyed component are skipped.</summary>
    private protected static bool IsDestroyedTarget(object? target) => target is Component c && !c.IsAlive;

    private protected void InvokeSceneListeners(object? value, bool hasValue)
    {
        for (int i = 0; i < sceneListeners.Count; i++)
        {
            SceneListener l = sceneListeners[i];
            if (!l.IsAlive) continue;
            try { l.Call(hasValue && l.Argument == null ? value : l.Argument); }
            catch (Exception e) { Log.Exception(e.InnerException ?? e, $"listener {l}"); }
        }
    }

    private Action[] Snapshot()
    {
        if (snapshotDirty)
        {
            snapshot = listeners.ToArray();
            snapshotDirty = false;
        }
        return snapshot;
    }
}

/// <summary>A callback list whose listeners receive one value (a scene listener with its own constant keeps it).</summary>
public class CallbackList<T> : CallbackList
{
    private readonly List<Action<T>> typedListeners = new();
    private Action<T>[] typedSnapshot = [];
    private bool typedDirty;

    public void AddListener(Action<T> listener)
    {
        typedListeners.Add(listener);
        typedDirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (typedListeners.Remove(listener)) typedDirty = true;
    }

    /// <summary>Removes every run-time listener, typed or not; scene-configured ones stay.</summary>
    public new void RemoveAllListeners()
    {
        base.RemoveAllListeners();
        typedListeners.Clear();
        typedDirty = true;
    }

    public new int RuntimeListenerCount => base.RuntimeListenerCount + typedListeners.Count;

    public void Invoke(T value)
    {
        // boxing the value only when a scene listener takes it keeps a plain invocation allocation-free
        if (SceneListeners.Count > 0) InvokeSceneListeners(value, hasValue: true);
        InvokeRuntimeListeners();
        if (typedDirty)
        {
            typedSnapshot = typedListeners.ToArray();
            typedDirty = false;
        }
        foreach (Action<T> a in typedSnapshot)
        {
            if (IsDestroyedTarget(a.Target)) continue;
            try { a(value); }
            catch (Exception e) { Log.Exception(e, "callback listener"); }
        }
    }
}
