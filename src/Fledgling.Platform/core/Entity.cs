namespace Fledgling.Platform.Core;

/// <summary>
/// A scene object: name, tag, layer, own active flag, a transform and an ordered list of components.
/// Create entities through <see cref="Core.Scene.CreateEntity"/>.
/// </summary>
public sealed class Entity
{
    private readonly List<Component> components = new();
    private int layer;
    private bool activeSelf = true;

    internal Entity(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    /// <summary>Designer tag, "Untagged" by default; compared exactly.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer 0–31 used by physics masks and camera culling.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>The entity's own flag, regardless of its parents.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this entity and all its ancestors are active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>False once destroyed.</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>Kept, with its subtree, when another scene is loaded (only honoured on root entities' subtrees).</summary>
    public bool SurvivesSceneLoads { get; set; }

    /// <summary>Components in the order they were added. Do not modify.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>True for an entity that exists and is not destroyed; null counts as missing.</summary>
    public static bool Exists(Entity? entity) => entity != null && entity.IsAlive;

    public bool HasTag(string tag) => Tag == tag;

    public Entity? Parent => Transform.Parent?.Entity;

    public T AddComponent<T>() where T : Component, new() => (T)Scene.AttachComponent(this, new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a concrete component type", nameof(type));
        return Scene.AttachComponent(this, (Component)Activator.CreateInstance(type)!);
    }

    internal void AddComponentInstance(Component component) => components.Add(component);

    internal void RemoveComponentInstance(Component component) => components.Remove(component);

    /// <summary>First live component of type T (class, base class or interface) on this entity, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && components[i].IsAlive) return match;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (type.IsInstanceOfType(components[i]) && components[i].IsAlive) return components[i];
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Appends every live component of type T on this entity to results.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && components[i].IsAlive) results.Add(match);
        }
    }

    /// <summary>Nearest component of type T on this entity or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Entity? e = this; e != null; e = e.Parent)
        {
            T? found = e.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>First component of type T on this entity or its descendants, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        T? found = GetComponent<T>();
        if (found != null) return found;
        foreach (Transform child in Transform.Children)
        {
            found = child.Entity.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Appends every component of type T on this entity and its descendants.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (Transform child in Transform.Children) child.Entity.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Sets the entity's own active flag; components below run their enable or disable hooks.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || !IsAlive) return;
        activeSelf = value;
        Scene.RefreshHierarchy(this);
    }

    /// <summary>Destroys this entity and its subtree at once; references to it test as missing.</summary>
    public void Destroy() => Scene.DestroyEntity(this);

    internal void OnParentChanged()
    {
        Scene.OnRootChanged(this);
        Scene.RefreshHierarchy(this);
    }

    /// <summary>Recomputes <see cref="ActiveInHierarchy"/> from the parent; returns true when it changed.</summary>
    internal bool UpdateActiveInHierarchy()
    {
        bool now = activeSelf && IsAlive && (Parent?.ActiveInHierarchy ?? true);
        if (now == ActiveInHierarchy) return false;
        ActiveInHierarchy = now;
        return true;
    }

    internal void ForceInactive() => ActiveInHierarchy = false;

    public override string ToString() => Name;
}
