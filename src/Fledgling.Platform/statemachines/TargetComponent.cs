using Fledgling.Platform.Core;

namespace Fledgling.Platform.StateMachines;

/// <summary>
/// A step's choice of component: one of a given type on a <see cref="TargetEntity"/>. In machine files it is
/// "owner:Type" (on the machine's entity) or "Path:Type" ("HUD/Prompt:Text"), the form scene files use for
/// component references. The type is checked when the file loads; the component is looked up again whenever
/// the one found before is gone, so an entity created after the machine loaded is still found.
/// </summary>
public sealed class TargetComponent
{
    private Component? component;

    /// <summary>No component yet: a machine file must name one.</summary>
    public TargetComponent() { }

    private TargetComponent(TargetEntity entity, Type type, Component? component)
    {
        Target = entity;
        ComponentType = type;
        this.component = component;
    }

    /// <summary>The entity the component is on.</summary>
    public TargetEntity Target { get; } = new();

    /// <summary>The component's type; null until one is chosen.</summary>
    public Type? ComponentType { get; }

    /// <summary>A component of this type on the machine's entity.</summary>
    public static TargetComponent Owner(Type type) => On(TargetEntity.Owner(), type);

    /// <summary>A component of this type on the entity at a path.</summary>
    public static TargetComponent Named(string path, Type type) => On(TargetEntity.Named(path), type);

    /// <summary>A component of this type on the chosen entity.</summary>
    public static TargetComponent On(TargetEntity entity, Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        return new TargetComponent(entity, type, null);
    }

    /// <summary>A given component (code-built machines).</summary>
    public static TargetComponent Of(Component component) =>
        new(TargetEntity.Of(component.Entity), component.GetType(), component);

    /// <summary>The chosen component, or null when its entity or the component on it does not exist (any more).</summary>
    public Component? Resolve(StateMachine machine)
    {
        if (ComponentType == null) return null;
        Entity? entity = Target.Resolve(machine);
        if (entity == null) return null;
        if (Component.Exists(component) && component!.Entity == entity) return component;
        component = entity.GetComponent(ComponentType);
        return component;
    }

    public override string ToString() => $"{Target}:{ComponentType?.Name ?? "(no type)"}";
}
