namespace Fledgling.Platform.Core;

/// <summary>
/// Behaviour attached to an entity. Every hook does nothing by default; the scene calls them at fixed moments:
/// <see cref="OnCreate"/> once when the entity is first active, <see cref="OnEnable"/> each time it becomes
/// enabled and active, <see cref="OnStart"/> before its first frame, then <see cref="OnPhysicsStep"/>,
/// <see cref="OnUpdate"/> and <see cref="OnLateUpdate"/> every frame, and <see cref="OnDisable"/> /
/// <see cref="OnDestroy"/> on the way out. An exception thrown by a hook is logged and the frame goes on.
/// </summary>
public abstract partial class Component
{
    private bool enabled = true;

    /// <summary>The entity this component is attached to.</summary>
    public Entity Entity { get; internal set; } = null!;

    public Transform Transform => Entity.Transform;

    /// <summary>The world the entity lives in.</summary>
    public Scene Scene => Entity.Scene;

    public Engine Engine => Entity.Scene.Engine;

    public GameTime Time => Entity.Scene.Engine.Time;

    /// <summary>A disabled component gets no frame, physics or effect calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsAlive) Entity.Scene.RefreshLiveness(this);
        }
    }

    /// <summary>False once destroyed (or when its entity is destroyed).</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>Enabled, alive, created and on an entity active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsLive;

    internal bool IsCreated;
    internal bool IsStarted;
    internal bool IsLive;           // OnEnable has run and OnDisable has not
    internal bool IsQueuedForStart;
    internal long Sequence;         // creation order, breaks ties in run order
    internal int Order;             // from [RunOrder]

    /// <summary>True when the component exists and is not destroyed; null counts as missing.</summary>
    public static bool Exists(Component? component) => component != null && component.IsAlive;

    public string Name => Entity.Name;

    public virtual void OnCreate() { }

    public virtual void OnEnable() { }

    public virtual void OnStart() { }

    public virtual void OnUpdate() { }

    public virtual void OnLateUpdate() { }

    public virtual void OnPhysicsStep() { }

    public virtual void OnDisable() { }

    public virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => Entity.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => Entity.TryGetComponent(out component);

    public T? GetComponentInParent<T>() where T : class => Entity.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Entity.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => $"{Entity?.Name ?? "?"} ({GetType().Name})";
}
