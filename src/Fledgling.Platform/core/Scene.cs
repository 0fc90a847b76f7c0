namespace Fledgling.Platform.Core;

/// <summary>
/// The live world: every entity of the loaded scene plus the ones kept across scene loads, their components
/// and the frame dispatch. Lookups walk the hierarchy in scene order, so "first" is deterministic.
/// </summary>
public sealed partial class Scene
{
    private readonly List<Entity> roots = new();
    private long nextSequence;

    internal Scene(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    /// <summary>Root entities in order. Do not modify.</summary>
    public IReadOnlyList<Entity> Roots => roots;

    /// <summary>Creates an active entity as the last child of parent (null = a root).</summary>
    public Entity CreateEntity(string name, Entity? parent = null)
    {
        var entity = new Entity(this, name);
        if (parent != null)
        {
            entity.Transform.SetParent(parent.Transform, keepWorld: false);
        }
        else
        {
            roots.Add(entity);
        }
        return entity;
    }

    internal void OnRootChanged(Entity entity)
    {
        bool isRoot = entity.Parent == null && entity.IsAlive;
        int index = roots.IndexOf(entity);
        if (isRoot && index < 0) roots.Add(entity);
        else if (!isRoot && index >= 0) roots.RemoveAt(index);
    }

    /// <summary>First active entity with the tag, in scene order, or null.</summary>
    public Entity? FindWithTag(string tag)
    {
        foreach (Entity root in roots)
        {
            Entity? found = FindWithTag(root, tag);
            if (found != null) return found;
        }
        return null;
    }

    private static Entity? FindWithTag(Entity e, string tag)
    {
        if (!e.ActiveInHierarchy) return null;
        if (e.Tag == tag) return e;
        foreach (Transform child in e.Transform.Children)
        {
            Entity? found = FindWithTag(child.Entity, tag);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>First active entity with the exact name anywhere in the scene, or null.</summary>
    public Entity? FindByName(string name, bool includeInactive = false)
    {
        foreach (Entity root in roots)
        {
            Entity? found = FindByName(root, name, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    private static Entity? FindByName(Entity e, string name, bool includeInactive)
    {
        if (!includeInactive && !e.ActiveInHierarchy) return null;
        if (e.Name == name) return e;
        foreach (Transform child in e.Transform.Children)
        {
            Entity? found = FindByName(child.Entity, name, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Entity at a path of names from the scene root, "HUD/Fuel"; inactive entities count. Null when missing.</summary>
    public Entity? FindByPath(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        string[] parts = path.Split('/');
        Entity? current = null;
        foreach (Entity root in roots)
        {
            if (root.Name == parts[0] && root.IsAlive) { current = root; break; }
        }
        for (int i = 1; i < parts.Length && current != null; i++)
        {
            current = current.Transform.Find(parts[i])?.Entity;
        }
        return current;
    }

    /// <summary>First live component of type T on an active entity, in scene order.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (Entity root in roots)
        {
            T? found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Appends every live component of type T in scene order.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (Entity root in roots) root.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Every entity in scene order (depth first).</summary>
    public void CollectEntities(List<Entity> results)
    {
        foreach (Entity root in roots) Collect(root, results);
    }

    private static void Collect(Entity e, List<Entity> results)
    {
        if (!e.IsAlive) return;
        results.Add(e);
        foreach (Transform child in e.Transform.Children) Collect(child.Entity, results);
    }
}
