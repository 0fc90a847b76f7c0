using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.StateMachines;

/// <summary>
/// Sets a step's designer fields from a machine file: public instance fields and private ones marked [Setting].
/// Values are JSON numbers, bools, strings, enums by name, vectors as arrays, target entities as "owner" or a
/// path, entity references as paths from the scene root, component references as "Path" or "Path:Type",
/// and plain constants (bool, number or string) for fields of type object. Without a scene (validation)
/// references are only checked for shape.
/// </summary>
internal static class StepFields
{
    private static readonly Dictionary<Type, Dictionary<string, FieldInfo>> cache = new();

    public static IReadOnlyDictionary<string, FieldInfo> Of(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var fields)) return fields;
            fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            for (Type? t = type; t != null && t != typeof(StateAction) && t != typeof(object); t = t.BaseType)
            {
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral) continue;
                    bool bindable = f.IsPublic || f.GetCustomAttribute<SettingAttribute>() != null;
                    if (bindable && !fields.ContainsKey(f.Name)) fields[f.Name] = f;
                }
            }
            cache[type] = fields;
            return fields;
        }
    }

    /// <summary>Converts a JSON value for a field of the given type; on failure gives the reason.</summary>
    public static bool TryConvert(JsonElement value, FieldInfo field, StateMachine machine, Scene? scene, out object? result, out string error)
    {
        result = null;
        error = "";
        Type type = field.FieldType;
        try
        {
            if (type == typeof(string))
            {
                if (value.ValueKind != JsonValueKind.String) return Fail("expected text", value, out error);
                string text = value.GetString()!;
                if (field.GetCustomAttribute<VariableNameAttribute>() is { } variable && text.Length > 0 && !HasVariable(machine, text, variable.Kind))
                {
                    error = $"the machine has no {MachineVariable.KindName(variable.Kind)} variable '{text}'";
                    return false;
                }
                result = text;
                return true;
            }
            if (type == typeof(bool))
            {
                if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Fail("expected true or false", value, out error);
                result = value.GetBoolean();
                return true;
            }
            if (type == typeof(int))
            {
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int i)) return Fail("expected a whole number", value, out error);
                result = i;
                return true;
            }
            if (type == typeof(float))
            {
                if (value.ValueKind != JsonValueKind.Number) return Fail("expected a number", value, out error);
                float f = value.GetSingle();
                if (!float.IsFinite(f)) return Fail("expected a finite number", value, out error);
                result = f;
                return true;
            }
            if (type.IsEnum)
            {
                string? name = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
                if (name == null || !Enum.GetNames(type).Contains(name))
                {
                    error = $"expected one of {string.Join(", ", Enum.GetNames(type))}, got {value.GetRawText()}";
                    return false;
                }
                result = Enum.Parse(type, name);
                return true;
            }
            if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4))
            {
                int n = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
                if (!TryNumbers(value, n, out float[] v)) return Fail($"expected an array of {n} numbers", value, out error);
                result = n == 2 ? new Vector2(v[0], v[1]) : n == 3 ? new Vector3(v[0], v[1], v[2]) : new Vector4(v[0], v[1], v[2], v[3]);
                return true;
            }
            if (type == typeof(object))
            {
                switch (value.ValueKind)
                {
                    case JsonValueKind.True or JsonValueKind.False: result = value.GetBoolean(); return true;
                    case JsonValueKind.String: result = value.GetString(); return true;
                    case JsonValueKind.Null: result = null; return true;
                    case JsonValueKind.Number:
                        result = value.TryGetInt32(out int whole) ? whole : value.GetSingle();
                        return true;
                    default: return Fail("expected a constant (true/false, a number or text)", value, out error);
                }
            }
            if (type == typeof(TargetEntity))
            {
                if (value.ValueKind == JsonValueKind.Null) { result = TargetEntity.Owner(); return true; }
                if (value.ValueKind != JsonValueKind.String) return Fail("expected \"owner\" or an entity path", value, out error);
                result = TargetEntity.Named(value.GetString()!);
                return true;
            }
            if (type == typeof(Entity))
            {
                if (value.ValueKind == JsonValueKind.Null) return true;
                if (value.ValueKind != JsonValueKind.String) return Fail("expected an entity path", value, out error);
                if (scene == null) return true;
                result = FindEntity(scene, value.GetString()!);
                if (result == null) error = $"no entity at '{value.GetString()}'";
                return result != null;
            }
            if (typeof(Component).IsAssignableFrom(type))
            {
                if (value.ValueKind == JsonValueKind.Null) return true;
                if (value.ValueKind != JsonValueKind.String) return Fail($"expected a reference to a {type.Name} (\"Path\" or \"Path:Type\")", value, out error);
                if (scene == null) return true;
                return TryFindComponent(scene, value.GetString()!, type, out result, out error);
            }
        }
        catch (FormatException)
        {
            return Fail($"expected a {type.Name}", value, out error);
        }
        error = $"a {type.Name} field cannot be set from a machine file";
        return false;
    }

    private static bool HasVariable(StateMachine machine, string name, VariableKind kind) =>
        machine.FindVariable(name) is { } v && v.Kind == kind;

    internal static Entity? FindEntity(Scene scene, string path)
    {
        Entity? entity = scene.FindByPath(path);
        if (entity == null && !path.Contains('/')) entity = scene.FindByName(path, includeInactive: true);
        return entity;
    }

    private static bool TryFindComponent(Scene scene, string reference, Type type, out object? result, out string error)
    {
        result = null;
        int colon = reference.LastIndexOf(':');
        string path = colon >= 0 ? reference[..colon] : reference;
        string typeName = colon >= 0 ? reference[(colon + 1)..] : "";
        Entity? entity = FindEntity(scene, path);
        if (entity == null)
        {
            error = $"no entity at '{path}'";
            return false;
        }
        foreach (Component c in entity.Components)
        {
            if (!c.IsAlive || !type.IsInstanceOfType(c)) continue;
            if (typeName.Length > 0 && c.GetType().Name != typeName) continue;
            result = c;
            error = "";
            return true;
        }
        error = $"no {(typeName.Length > 0 ? typeName : type.Name)} on '{path}'";
        return false;
    }

    private static bool TryNumbers(JsonElement value, int count, out float[] numbers)
    {
        numbers = new float[count];
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count) return false;
        int i = 0;
        foreach (JsonElement item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) return false;
            numbers[i++] = item.GetSingle();
        }
        return true;
    }

    private static bool Fail(string expected, JsonElement value, out string error)
    {
        string shown = value.GetRawText();
        if (shown.Length > 40) shown = shown[..40] + "…";
        error = string.Create(CultureInfo.InvariantCulture, $"{expected}, got {shown}");
        return false;
    }
}
