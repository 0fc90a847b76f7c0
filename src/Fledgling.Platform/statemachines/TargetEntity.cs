using Fledgling.Platform.Core;

namespace Fledgling.Platform.StateMachines;

/// <summary>
/// A step's choice of entity: the entity that carries the machine (the default) or one named by the designer.
/// In machine files it is "owner" (or left out) or a path from the scene root ("HUD/Prompt"); a single name
/// that is not a root path is looked up anywhere in the scene, inactive entities included.
/// </summary>
public sealed class TargetEntity
{
    public const string OwnerKeyword = "owner";

    private Entity? entity;

    /// <summary>The machine's own entity.</summary>
    public TargetEntity() { }

    private TargetEntity(string path, Entity? entity)
    {
        Path = path;
        this.entity = entity;
    }

    /// <summary>True when the choice is the machine's entity.</summary>
    public bool IsOwner => Path.Length == 0 && entity == null;

    /// <summary>The designer's path, "" for the owner or an entity given in code.</summary>
    public string Path { get; private set; } = "";

    public static TargetEntity Owner() => new();

    /// <summary>An entity named by path ("owner" means the machine's entity).</summary>
    public static TargetEntity Named(string path) => path == OwnerKeyword || path.Length == 0 ? new() : new(path, null);

    /// <summary>A given entity (code-built machines).</summary>
    public static TargetEntity Of(Entity entity) => new("", entity);

    /// <summary>Back to the default choice, the machine's entity.</summary>
    public void Clear()
    {
        Path = "";
        entity = null;
    }

    /// <summary>The chosen entity, or null when the named one does not exist (any more).</summary>
    public Entity? Resolve(StateMachine machine)
    {
        if (IsOwner) return machine.Entity;
        if (Entity.Exists(entity)) return entity;
        if (Path.Length == 0) return null;
        entity = machine.Scene.FindByPath(Path);
        if (entity == null && !Path.Contains('/')) entity = machine.Scene.FindByName(Path, includeInactive: true);
        return entity;
    }

    public override string ToString() => IsOwner ? OwnerKeyword : Path.Length > 0 ? Path : entity?.Name ?? "(missing)";
}
