using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Scenes;

/// <summary>
/// Turns JSON values into field values: numbers, bools, text, enums by name, vectors from arrays, structs with a
/// float constructor or a Parse method (colours as arrays or "#RRGGBBAA"), arrays and lists, nested plain
/// objects, assets by content path, and — through the resolver — entity, component and listener references.
/// </summary>
internal sealed class ValueBinder(LoadContext context)
{
    public object? Convert(Type type, JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            if (type == typeof(JsonElement)) return default(JsonElement);
            if (type.IsValueType && Nullable.GetUnderlyingType(type) == null) throw new ContentException(path, $"null is not a {Describe(type)}");
            return null;
        }
        Type? underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null) type = underlying;

        if (type == typeof(JsonElement)) return value.Clone();   // raw data a component reads itself (an inline machine)
        if (type == typeof(string)) return Expect(value, JsonValueKind.String, path, type).GetString();
        if (type == typeof(bool))
        {
            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
            throw Wrong(path, type, value);
        }
        if (type == typeof(float)) return (float)Number(value, path, type);
        if (type == typeof(double)) return Number(value, path, type);
        if (type == typeof(int))
        {
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i)) return i;
            throw Wrong(path, type, value);
        }
        if (type == typeof(long))
        {
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long l)) return l;
            throw Wrong(path, type, value);
        }
        if (type == typeof(uint))
        {
            if (value.ValueKind == JsonValueKind.Number && value.TryGetUInt32(out uint u)) return u;
            throw Wrong(path, type, value);
        }
        if (type.IsEnum) return EnumValue(type, value, path);
        if (type == typeof(Vector2)) { float[] f = Floats(value, path, 2, type); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { float[] f = Floats(value, path, 3, type); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { float[] f = Floats(value, path, 4, type); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion)) { float[] f = Floats(value, path, 3, type); return VectorMath.FromEuler(f[0], f[1], f[2]); }
        if (typeof(IAsset).IsAssignableFrom(type)) return context.LoadAsset(type, Expect(value, JsonValueKind.String, path, type).GetString()!, path);
        if (type.IsArray) return ArrayValue(type.GetElementType()!, value, path);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ListValue(type, value, path);
        if (value.ValueKind == JsonValueKind.String && ParseMethod(type) is { } parse)
        {
            object?[] args = parse.GetParameters().Length == 2 ? [value.GetString()!, CultureInfo.InvariantCulture] : [value.GetString()!];
            try { return parse.Invoke(null, args); }
            catch (TargetInvocationException e) { throw new ContentException(path, $"'{value.GetString()}' is not a {Describe(type)}: {e.InnerException?.Message}"); }
        }
        if (value.ValueKind == JsonValueKind.Array && type.IsValueType && FloatConstructor(type, value.GetArrayLength()) is { } ctor)
        {
            float[] f = Floats(value, path, value.GetArrayLength(), type);
            return ctor.Invoke(f.Cast<object>().ToArray());
        }
        if (value.ValueKind == JsonValueKind.Object && IsPlainData(type)) return ObjectValue(type, value, path);
        throw Wrong(path, type, value);
    }

    /// <summary>Sets the fields of an object from a JSON object; unknown names are problems.</summary>
    public void BindFields(object target, JsonElement obj, string path, IReadOnlySet<string>? skip = null)
    {
        IReadOnlyDictionary<string, FieldInfo> fields = BindableFields.Of(target.GetType());
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            if (skip != null && skip.Contains(p.Name)) continue;
            string fieldPath = $"{path}.{p.Name}";
            if (!fields.TryGetValue(p.Name, out FieldInfo? field))
            {
                context.Problem(fieldPath, $"{target.GetType().Name} has no field '{p.Name}'");
                continue;
            }
            try
            {
                BindField(target, field, p.Value, fieldPath);
            }
            catch (ContentException e)
            {
                context.Problem(e.JsonPath, e.Message);
            }
        }
    }

    private void BindField(object target, FieldInfo field, JsonElement value, string path)
    {
        Type type = field.FieldType;
        if (typeof(CallbackList).IsAssignableFrom(type))
        {
            var list = (CallbackList?)field.GetValue(target);
            if (list == null)
            {
                list = (CallbackList)Activator.CreateInstance(type)!;
                field.SetValue(target, list);
            }
            context.DeferListeners(list, type, value, path);
            return;
        }
        if (IsReference(type) || IsReferenceCollection(type))
        {
            context.DeferReference(target, field, value, path);
            return;
        }
        field.SetValue(target, Convert(type, value, path));
    }

    public static bool IsReference(Type type) => type == typeof(Entity) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type);

    public static bool IsReferenceCollection(Type type) =>
        (type.IsArray && IsReference(type.GetElementType()!)) ||
        (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && IsReference(type.GetGenericArguments()[0]));

    /// <summary>Plain data objects (records, settings classes) that a JSON object can fill field by field.</summary>
    public static bool IsPlainData(Type type) =>
        !typeof(Component).IsAssignableFrom(type) && type != typeof(Entity) && !type.IsAbstract && !type.IsInterface &&
        (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null) && !typeof(Delegate).IsAssignableFrom(type);

    private object ObjectValue(Type type, JsonElement value, string path)
    {
        object instance = Activator.CreateInstance(type)!;
        BindFields(instance, value, path);
        return instance;
    }

    private Array ArrayValue(Type element, JsonElement value, string path)
    {
        Expect(value, JsonValueKind.Array, path, element.MakeArrayType());
        var array = Array.CreateInstance(element, value.GetArrayLength());
        int i = 0;
        foreach (JsonElement item in value.EnumerateArray())
        {
            array.SetValue(Convert(element, item, $"{path}[{i}]"), i);
            i++;
        }
        return array;
    }

    private IList ListValue(Type listType, JsonElement value, string path)
    {
        Type element = listType.GetGenericArguments()[0];
        Expect(value, JsonValueKind.Array, path, listType);
        var list = (IList)Activator.CreateInstance(listType)!;
        int i = 0;
        foreach (JsonElement item in value.EnumerateArray()) list.Add(Convert(element, item, $"{path}[{i++}]"));
        return list;
    }

    private static object EnumValue(Type type, JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            string name = value.GetString()!;
            foreach (string n in Enum.GetNames(type))
            {
                if (n == name) return Enum.Parse(type, n);
            }
            throw new ContentException(path, $"'{name}' is not one of {type.Name}: {string.Join(", ", Enum.GetNames(type))}");
        }
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i)) return Enum.ToObject(type, i);
        throw Wrong(path, type, value);
    }

    private static double Number(JsonElement value, string path, Type type)
    {
        if (value.ValueKind != JsonValueKind.Number) throw Wrong(path, type, value);
        double d = value.GetDouble();
        if (!double.IsFinite(d)) throw new ContentException(path, "number is not finite");
        return d;
    }

    private static float[] Floats(JsonElement value, string path, int count, Type type)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
            throw new ContentException(path, $"expected {Describe(type)} as an array of {count} numbers");
        var result = new float[count];
        int i = 0;
        foreach (JsonElement item in value.EnumerateArray()) result[i] = (float)Number(item, $"{path}[{i++}]", typeof(float));
        return result;
    }

    private static JsonElement Expect(JsonElement value, JsonValueKind kind, string path, Type type) =>
        value.ValueKind == kind ? value : throw Wrong(path, type, value);

    private static ContentException Wrong(string path, Type type, JsonElement value) =>
        new(path, $"expected {Describe(type)}, found {Shown(value)}");

    private static string Shown(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"\"{value.GetString()}\"",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        _ => value.GetRawText(),
    };

    public static string Describe(Type type) => type switch
    {
        _ when type == typeof(float) || type == typeof(double) => "a number",
        _ when type == typeof(int) || type == typeof(long) || type == typeof(uint) => "an integer",
        _ when type == typeof(bool) => "true or false",
        _ when type == typeof(string) => "text",
        _ => $"a {type.Name}",
    };

    private static MethodInfo? ParseMethod(Type type)
    {
        MethodInfo? m = type.GetMethod("Parse", BindingFlags.Public | BindingFlags.Static, [typeof(string), typeof(IFormatProvider)]);
        m ??= type.GetMethod("Parse", BindingFlags.Public | BindingFlags.Static, [typeof(string)]);
        return m != null && m.ReturnType == type ? m : null;
    }

    private static ConstructorInfo? FloatConstructor(Type type, int count)
    {
        foreach (ConstructorInfo c in type.GetConstructors())
        {
            ParameterInfo[] ps = c.GetParameters();
            if (ps.Length == count && ps.All(p => p.ParameterType == typeof(float))) return c;
        }
        return null;
    }
}
