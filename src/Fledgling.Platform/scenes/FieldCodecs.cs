using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;

namespace Fledgling.Platform.Scenes;

/// <summary>
/// The one table of field codecs. Binding a file, writing the state dump and writing the schema all look a type
/// up here, so a type cannot work in one and silently drop out of another. A type with no codec gets null, and
/// each caller says so: the binder reports a problem at the JSON path, the schema marks the field as one files
/// cannot set, the dump writes a text naming the type.
/// </summary>
internal static partial class FieldCodecs
{
    private static readonly Dictionary<Type, FieldCodec> cache = new()
    {
        [typeof(string)] = new((_, v, p) => Expect(v, JsonValueKind.String, p, typeof(string)).GetString(),
            (w, v) => w.WriteStringValue((string)v), w => w.WriteString("type", "string")),
        [typeof(bool)] = new((_, v, p) => v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Wrong(p, typeof(bool), v),
            (w, v) => w.WriteBooleanValue((bool)v), w => w.WriteString("type", "boolean")),
        [typeof(float)] = new((_, v, p) => (float)Number(v, p, typeof(float)), (w, v) => WriteRounded(w, (float)v), w => w.WriteString("type", "number")),
        [typeof(double)] = new((_, v, p) => Number(v, p, typeof(double)), (w, v) => WriteRounded(w, (double)v), w => w.WriteString("type", "number")),
        [typeof(int)] = new((_, v, p) => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw Wrong(p, typeof(int), v),
            (w, v) => w.WriteNumberValue((int)v), w => w.WriteString("type", "integer")),
        [typeof(long)] = new((_, v, p) => v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long l) ? l : throw Wrong(p, typeof(long), v),
            (w, v) => w.WriteNumberValue((long)v), w => w.WriteString("type", "integer")),
        [typeof(uint)] = new((_, v, p) => v.ValueKind == JsonValueKind.Number && v.TryGetUInt32(out uint u) ? u : throw Wrong(p, typeof(uint), v),
            (w, v) => w.WriteNumberValue((uint)v), w => { w.WriteString("type", "integer"); w.WriteNumber("minimum", 0); }),
        [typeof(Vector2)] = new((_, v, p) => { float[] f = Floats(v, p, 2, typeof(Vector2)); return new Vector2(f[0], f[1]); },
            (w, v) => { var x = (Vector2)v; WriteNumbers(w, x.X, x.Y); }, w => DescribeNumbers(w, 2, 2)),
        [typeof(Vector3)] = new((_, v, p) => { float[] f = Floats(v, p, 3, typeof(Vector3)); return new Vector3(f[0], f[1], f[2]); },
            (w, v) => WriteVector3(w, (Vector3)v), w => DescribeNumbers(w, 3, 3)),
        [typeof(Vector4)] = new((_, v, p) => { float[] f = Floats(v, p, 4, typeof(Vector4)); return new Vector4(f[0], f[1], f[2], f[3]); },
            (w, v) => { var x = (Vector4)v; WriteNumbers(w, x.X, x.Y, x.Z, x.W); }, w => DescribeNumbers(w, 4, 4)),
        [typeof(Quaternion)] = new((_, v, p) => { float[] f = Floats(v, p, 3, typeof(Quaternion)); return VectorMath.FromEuler(f[0], f[1], f[2]); },
            (w, v) => WriteVector3(w, VectorMath.ToEuler((Quaternion)v)), w => DescribeNumbers(w, 3, 3), "Euler angles in degrees"),
        [typeof(Color)] = new(ReadColor, (w, v) => { var c = (Color)v; WriteNumbers(w, c.R, c.G, c.B, c.A); }, DescribeColor,
            "[r, g, b] or [r, g, b, a] in 0..1, or \"#RRGGBB\" / \"#RRGGBBAA\""),
        [typeof(object)] = new((_, v, p) => Constant(v, p), WriteRuntimeValue,
            w => { w.WriteStartArray("type"); w.WriteStringValue("boolean"); w.WriteStringValue("number"); w.WriteStringValue("string"); w.WriteStringValue("null"); w.WriteEndArray(); },
            "a constant: true/false, a number or text"),
        // raw data a component reads itself (an inline machine)
        [typeof(JsonElement)] = new((_, v, _) => v.Clone(), (w, v) => WriteJson(w, (JsonElement)v), _ => { }, "any JSON; the component reads it itself"),
    };

    /// <summary>The codec for a field type, or null when no codec handles it.</summary>
    public static FieldCodec? For(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out FieldCodec? known)) return known;
        }
        // built outside the lock: collections look up their element's codec first
        FieldCodec? built = Build(type);
        if (built == null) return null;   // not kept: an assembly registered later may make the type plain data
        lock (cache) return cache.TryAdd(type, built) ? built : cache[type];
    }

    private static FieldCodec? Build(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } underlying) return For(underlying);
        if (type.IsEnum) return EnumCodec(type);
        if (typeof(IAsset).IsAssignableFrom(type)) return AssetCodec(type);
        if (typeof(CallbackList).IsAssignableFrom(type)) return ListenersCodec(type);
        if (ValueBinder.IsReference(type)) return ReferenceCodec(type);
        if (ValueBinder.IsReferenceCollection(type)) return ReferenceCollectionCodec(type);
        if (type.IsArray) return type.GetArrayRank() == 1 ? ArrayCodec(type) : null;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ListCodec(type);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string)) return MapCodec(type);
        if (IsContentPlainData(type)) return PlainObjectCodec(type);
        return null;
    }

    /// <summary>Why a type cannot be read, described or dumped, naming it the way C# writes it.</summary>
    public static string NoCodec(Type type) => $"no codec for {TypeName(type)}: files cannot set it and the dump cannot show it";

    /// <summary>Writes a value of the declared type (or, for a type with no codec, a text naming it).</summary>
    public static void WriteValue(Utf8JsonWriter w, Type declared, object? value)
    {
        if (For(declared) is { } codec) codec.Write(w, value);
        else w.WriteStringValue($"({NoCodec(declared)})");
    }

    /// <summary>Describes a field a file may set: its codec's schema, or a schema nothing matches.</summary>
    public static void DescribeField(Utf8JsonWriter w, Type type, string? heading)
    {
        if (For(type) is { } codec)
        {
            codec.Describe(w, heading);
            return;
        }
        w.WriteStartObject("not");
        w.WriteEndObject();
        w.WriteString("description", heading == null ? NoCodec(type) : $"{heading}: {NoCodec(type)}");
    }

    private static void WriteRuntimeValue(Utf8JsonWriter w, object value)
    {
        // an object field holds a constant; anything else is named, since its own codec is unknown here
        if (value.GetType() == typeof(object)) w.WriteStringValue($"({NoCodec(typeof(object))})");
        else WriteValue(w, value.GetType(), value);
    }

    private static void WriteJson(Utf8JsonWriter w, JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Undefined) w.WriteNullValue();
        else value.WriteTo(w);
    }

    private static object ReadColor(ValueBinder binder, JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            try { return Color.Parse(value.GetString()!); }
            catch (FormatException e) { throw new ContentException(path, $"'{value.GetString()}' is not a {nameof(Color)}: {e.Message}"); }
        }
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() is 3 or 4)
        {
            float[] f = Floats(value, path, value.GetArrayLength(), typeof(Color));
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        throw Wrong(path, typeof(Color), value);
    }

    private static void DescribeColor(Utf8JsonWriter w)
    {
        w.WriteStartArray("anyOf");
        w.WriteStartObject();
        DescribeNumbers(w, 3, 4);
        w.WriteEndObject();
        w.WriteStartObject();
        w.WriteString("type", "string");
        w.WriteString("pattern", "^#?([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$");
        w.WriteEndObject();
        w.WriteEndArray();
    }

    private static object? Constant(JsonElement value, string path) => value.ValueKind switch
    {
        JsonValueKind.True or JsonValueKind.False => value.GetBoolean(),
        JsonValueKind.String => value.GetString(),
        JsonValueKind.Number when value.TryGetInt32(out int whole) => whole,
        JsonValueKind.Number when float.IsFinite(value.GetSingle()) => value.GetSingle(),
        _ => throw new ContentException(path, "expected a constant: true/false, a number or text"),
    };

    private static void DescribeNumbers(Utf8JsonWriter w, int min, int max)
    {
        w.WriteString("type", "array");
        w.WriteNumber("minItems", min);
        w.WriteNumber("maxItems", max);
        w.WriteStartObject("items");
        w.WriteString("type", "number");
        w.WriteEndObject();
    }

    /// <summary>Position, Euler angles and other three-number values, rounded as every dumped number is.</summary>
    public static void WriteVector3(Utf8JsonWriter w, Vector3 v) => WriteNumbers(w, v.X, v.Y, v.Z);

    private static void WriteNumbers(Utf8JsonWriter w, params ReadOnlySpan<float> values)
    {
        w.WriteStartArray();
        foreach (float f in values) WriteRounded(w, f);
        w.WriteEndArray();
    }

    // six decimals keep dumps stable across runs while still showing sub-millimetre motion; a number that is
    // not finite is written as text, which JSON numbers cannot hold
    private static void WriteRounded(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d)) w.WriteNumberValue(Math.Round(d, 6) + 0.0);   // + 0.0 turns -0 into 0
        else w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
    }

    private static double Number(JsonElement value, string path, Type type)
    {
        if (value.ValueKind != JsonValueKind.Number) throw Wrong(path, type, value);
        double d = value.GetDouble();
        if (!double.IsFinite(d)) throw new ContentException(path, "number is not finite");
        // checked before the cast to float: 1e39 would otherwise become infinity without a word
        if (type == typeof(float) && Math.Abs(d) > float.MaxValue) throw new ContentException(path, "number is beyond the range of a 32-bit float");
        return d;
    }

    private static float[] Floats(JsonElement value, string path, int count, Type type)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
            throw new ContentException(path, $"expected {ValueBinder.Describe(type)} as an array of {count} numbers");
        var result = new float[count];
        int i = 0;
        foreach (JsonElement item in value.EnumerateArray()) result[i] = (float)Number(item, $"{path}[{i++}]", typeof(float));
        return result;
    }

    private static JsonElement Expect(JsonElement value, JsonValueKind kind, string path, Type type) =>
        value.ValueKind == kind ? value : throw Wrong(path, type, value);

    private static ContentException Wrong(string path, Type type, JsonElement value) =>
        new(path, $"expected {ValueBinder.Describe(type)}, found {Shown(value)}");

    private static string Shown(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"\"{value.GetString()}\"",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        _ => value.GetRawText(),
    };

    /// <summary>"Func&lt;Boolean&gt;", "Leg[]", "CapsuleDriver.Leg": names as a reader of the code knows them.</summary>
    private static string TypeName(Type type)
    {
        if (type.IsArray) return TypeName(type.GetElementType()!) + "[]";
        string name = type.Name;
        if (type.IsGenericType)
        {
            name = name[..name.IndexOf('`')] + "<" + string.Join(", ", type.GetGenericArguments().Select(TypeName)) + ">";
        }
        return type.IsNested && !type.IsGenericParameter ? TypeName(type.DeclaringType!) + "." + name : name;
    }
}
