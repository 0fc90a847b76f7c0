using System.Reflection;
using System.Text.Json;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;

namespace Fledgling.Platform.StateMachines;

/// <summary>
/// Sets a step's designer fields from a machine file with the scene files' value rules (numbers, enums by
/// name, vectors, colours, assets by content path, entity and component references by path), plus target
/// entities ("owner" or a path), target components ("owner:Type" or "Path:Type"), plain constants
/// (true/false, a number or text) for fields of type object, and variable names checked against the machine.
/// Without a scene (validation) references are only checked for shape; a target component's type always is.
/// </summary>
internal sealed class StepFields(LoadContext context, StateMachine machine, bool resolveReferences)
{
    private readonly ValueBinder binder = new(context);

    /// <summary>Sets one field; a bad value becomes a problem at jsonPath.</summary>
    public void Bind(StateAction step, FieldInfo field, JsonElement value, string jsonPath)
    {
        Type type = field.FieldType;
        try
        {
            if (type == typeof(TargetEntity)) field.SetValue(step, Target(value, jsonPath));
            else if (type == typeof(TargetComponent)) field.SetValue(step, ComponentTarget(value, jsonPath));
            else if (type == typeof(object)) field.SetValue(step, Constant(value, jsonPath));
            else if (ValueBinder.IsReference(type) || ValueBinder.IsReferenceCollection(type))
            {
                if (resolveReferences) context.DeferReference(step, field, value, jsonPath);
                else CheckReferenceShape(value, jsonPath, type);
            }
            else
            {
                object? converted = binder.Convert(type, value, jsonPath);
                if (converted is string name && name.Length > 0 && field.GetCustomAttribute<VariableNameAttribute>() is { } variable &&
                    !(machine.FindVariable(name) is { } found && found.Kind == variable.Kind))
                {
                    throw new ContentException(jsonPath, $"the machine has no {MachineVariable.KindName(variable.Kind)} variable '{name}'");
                }
                field.SetValue(step, converted);
            }
        }
        catch (ContentException e)
        {
            context.Problem(e.JsonPath, e.Message);
        }
    }

    private static TargetEntity Target(JsonElement value, string jsonPath) => value.ValueKind switch
    {
        JsonValueKind.Null => TargetEntity.Owner(),
        JsonValueKind.String => TargetEntity.Named(value.GetString()!),
        _ => throw new ContentException(jsonPath, $"expected \"{TargetEntity.OwnerKeyword}\" or an entity path"),
    };

    /// <summary>
    /// "owner:Type" or "Path:Type". The type must be a known component type; with a scene, an entity that is
    /// already there must carry one (an entity created later is looked up when the step runs).
    /// </summary>
    private TargetComponent ComponentTarget(JsonElement value, string jsonPath)
    {
        if (value.ValueKind != JsonValueKind.String) throw new ContentException(jsonPath, ComponentFormHint);
        string text = value.GetString()!;
        LoadContext.SplitTarget(text, out string entityPath, out string? typeName);
        if (typeName == null || typeName.Length == 0 || entityPath.Length == 0)
            throw new ContentException(jsonPath, $"'{text}' names no component: {ComponentFormHint}");
        Type type = ContentTypes.Find(typeof(Component), typeName) ?? throw new ContentException(jsonPath, $"unknown component type '{typeName}'");
        var target = TargetComponent.On(TargetEntity.Named(entityPath), type);
        if (resolveReferences && target.Target.Resolve(machine) != null && target.Resolve(machine) == null)
            throw new ContentException(jsonPath, $"'{(target.Target.IsOwner ? machine.Entity.Name : entityPath)}' has no {typeName}");
        return target;
    }

    /// <summary>How a component target is written, for problems.</summary>
    public const string ComponentFormHint = $"expected \"{TargetEntity.OwnerKeyword}:Type\" or \"Path:Type\"";

    private static object? Constant(JsonElement value, string jsonPath) => value.ValueKind switch
    {
        JsonValueKind.True or JsonValueKind.False => value.GetBoolean(),
        JsonValueKind.String => value.GetString(),
        JsonValueKind.Null => null,
        JsonValueKind.Number when value.TryGetInt32(out int whole) => whole,
        JsonValueKind.Number when float.IsFinite(value.GetSingle()) => value.GetSingle(),
        _ => throw new ContentException(jsonPath, "expected a constant: true/false, a number or text"),
    };

    private static void CheckReferenceShape(JsonElement value, string jsonPath, Type type)
    {
        if (value.ValueKind is JsonValueKind.String or JsonValueKind.Null) return;
        if (value.ValueKind == JsonValueKind.Array && ValueBinder.IsReferenceCollection(type))
        {
            foreach (JsonElement item in value.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String) throw new ContentException(jsonPath, "expected an array of paths");
            }
            return;
        }
        throw new ContentException(jsonPath, $"expected a path to a {type.Name}");
    }
}
