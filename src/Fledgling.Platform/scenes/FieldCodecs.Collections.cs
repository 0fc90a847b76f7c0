/*
 * Builds the codecs for enums, containers and plain objects. The array, list and map factories ask
 * For for their element's codec and return null when there is none. Reading goes back through the
 * binder, with the JSON path extended at each step, while containers write and describe through
 * the element codec directly. Plain objects are written from DumpedMembers but described from
 * BindableFields. Because they can contain themselves, two per-thread fields stop the recursion: a
 * depth count for writing and a set of open types for describing.
 */
using System.Collections;
using System.ComponentModel;
using System.Reflection;
using System.Text.Json;

namespace Fledgling.Platform.Scenes;

// Arrays, lists and text-keyed maps of any codec'd element, enums, and plain data objects field by field.
internal static partial class FieldCodecs
{
    // nesting deeper than this is a cycle between plain objects, not data
    private const int MaxDepth = 32;

    /// <summary>
    /// Number of plain objects being written on this thread; the finally in WritePlainObject brings
    /// it back down even when a member fails.
    /// </summary>
    [ThreadStatic] private static int writeDepth;
    /// <summary>
    /// Types whose schema is being written further up this thread's call stack. A field initializer
    /// would run for one thread only, so DescribePlainObject creates the set on first use.
    /// </summary>
    [ThreadStatic] private static HashSet<Type>? describing;

    private static FieldCodec EnumCodec(Type type) => new(
        (_, v, p) => EnumValue(type, v, p),
        (w, v) => w.WriteStringValue(v.ToString()),
        w =>
        {
            w.WriteStartArray("enum");
            foreach (string n in Enum.GetNames(type)) w.WriteStringValue(n);
            w.WriteEndArray();
        });

    private static object EnumValue(Type type, JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            string name = value.GetString()!;
            foreach (string n in Enum.GetNames(type))
            {
                // Names must match exactly, case included. Comparing with the declared names first
                // keeps out text that Enum.Parse would take by itself, such as "2" or "A, B".
                if (n == name) return Enum.Parse(type, n);
            }
            throw new ContentException(path, $"'{name}' is not one of {type.Name}: {string.Join(", ", Enum.GetNames(type))}");
        }
        // A whole number in int range is converted without checking that a member has that value;
        // 1.5 or 3000000000 fails TryGetInt32 and ends in the error below.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i)) return Enum.ToObject(type, i);
        throw Wrong(path, type, value);
    }

    private static FieldCodec? ArrayCodec(Type type)
    {
        Type element = type.GetElementType()!;
        if (For(element) is not { } items) return null;
        return new FieldCodec(
            (binder, v, p) =>
            {
                Expect(v, JsonValueKind.Array, p, type);
                var array = Array.CreateInstance(element, v.GetArrayLength());
                int i = 0;
                foreach (JsonElement item in v.EnumerateArray())
                {
                    // The index joins the path, so a problem in the third item of $.points is
                    // reported at $.points[2].
                    array.SetValue(binder.Convert(element, item, $"{p}[{i}]"), i);
                    i++;
                }
                return array;
            },
            (w, v) => WriteItems(w, items, (IList)v),
            w => DescribeItems(w, items));
    }

    private static FieldCodec? ListCodec(Type type)
    {
        Type element = type.GetGenericArguments()[0];
        if (For(element) is not { } items) return null;
        return new FieldCodec(
            (binder, v, p) =>
            {
                Expect(v, JsonValueKind.Array, p, type);
                var list = (IList)Activator.CreateInstance(type)!;
                int i = 0;
                foreach (JsonElement item in v.EnumerateArray()) list.Add(binder.Convert(element, item, $"{p}[{i++}]"));
                return list;
            },
            (w, v) => WriteItems(w, items, (IList)v),
            w => DescribeItems(w, items));
    }

    private static FieldCodec? MapCodec(Type type)
    {
        Type element = type.GetGenericArguments()[1];
        if (For(element) is not { } values) return null;
        return new FieldCodec(
            (binder, v, p) =>
            {
                Expect(v, JsonValueKind.Object, p, type);
                var map = (IDictionary)Activator.CreateInstance(type)!;
                // Setting through the indexer lets a repeated key overwrite the earlier value
                // instead of throwing; AssetFile.ParseJson already stops files that repeat a key.
                foreach (JsonProperty e in v.EnumerateObject()) map[e.Name] = binder.Convert(element, e.Value, $"{p}.{e.Name}");
                return map;
            },
            (w, v) =>
            {
                // in the map's own order: insertion order, the same on every run
                w.WriteStartObject();
                foreach (DictionaryEntry e in (IDictionary)v)
                {
                    // Keys must be strings, as they are when read from JSON property names; the
                    // cast throws for another key type.
                    w.WritePropertyName((string)e.Key);
                    values.Write(w, e.Value);
                }
                w.WriteEndObject();
            },
            w =>
            {
                w.WriteString("type", "object");
                w.WriteStartObject("additionalProperties");
                values.Describe(w);
                w.WriteEndObject();
            });
    }

    private static void WriteItems(Utf8JsonWriter w, FieldCodec items, IList list)
    {
        w.WriteStartArray();
        foreach (object? item in list) items.Write(w, item);
        w.WriteEndArray();
    }

    private static void DescribeItems(Utf8JsonWriter w, FieldCodec items)
    {
        w.WriteString("type", "array");
        w.WriteStartObject("items");
        items.Describe(w);
        w.WriteEndObject();
    }

    /// <summary>
    /// Plain data the engine or the game declares (settings classes, records, small structs); other .NET types
    /// with a parameterless constructor (sets, builders, clocks) are not data a file can fill.
    /// </summary>
    private static bool IsContentPlainData(Type type) =>
        ValueBinder.IsPlainData(type) && ContentTypes.Assemblies.Contains(type.Assembly);

    /// <summary>
    /// A JSON object filled field by field; a struct with float constructors also takes an array of as many
    /// numbers ([time, value] for a curve key).
    /// </summary>
    private static FieldCodec PlainObjectCodec(Type type)
    {
        // Only structs get number forms: each public constructor taking nothing but floats lets a
        // JSON array of that length stand for the value.
        ConstructorInfo[] numberForms = type.IsValueType
            ? type.GetConstructors().Where(c => c.GetParameters() is { Length: > 0 } ps && ps.All(p => p.ParameterType == typeof(float))).ToArray()
            : [];
        return new FieldCodec(
            (binder, v, p) =>
            {
                // The array's length picks the constructor. For a struct whose only such
                // constructor is (float, float), [0, 1.5] calls it, while [0, 1, 2] goes on to the
                // object check below.
                if (v.ValueKind == JsonValueKind.Array && Array.Find(numberForms, c => c.GetParameters().Length == v.GetArrayLength()) is { } ctor)
                {
                    float[] f = Floats(v, p, v.GetArrayLength(), type);
                    return ctor.Invoke(f.Cast<object>().ToArray());
                }
                Expect(v, JsonValueKind.Object, p, type);
                // Held as object so that a struct stays in one box: BindFields then fills the very
                // instance that is returned, not a copy.
                object instance = Activator.CreateInstance(type)!;
                binder.BindFields(instance, v, p);
                return instance;
            },
            WritePlainObject,
            w =>
            {
                if (numberForms.Length == 0)
                {
                    DescribePlainObject(w, type);
                    return;
                }
                w.WriteStartArray("anyOf");
                w.WriteStartObject();
                DescribePlainObject(w, type);
                w.WriteEndObject();
                w.WriteStartObject();
                DescribeNumbers(w, numberForms.Min(c => c.GetParameters().Length), numberForms.Max(c => c.GetParameters().Length));
                w.WriteEndObject();
                w.WriteEndArray();
            });
    }

    private static void WritePlainObject(Utf8JsonWriter w, object value)
    {
        // The outermost object is written at depth 0, so 32 nested levels come out in full and the
        // 33rd becomes text, which ends a cycle and still leaves valid JSON.
        if (writeDepth >= MaxDepth)
        {
            w.WriteStringValue($"(a {TypeName(value.GetType())} nested more than {MaxDepth} deep)");
            return;
        }
        writeDepth++;
        try { WriteMembers(w, value); }
        finally { writeDepth--; }
    }

    /// <summary>An object of the value's dumped members by name; a getter that throws is shown as text.</summary>
    public static void WriteMembers(Utf8JsonWriter w, object value)
    {
        w.WriteStartObject();
        foreach (DumpedMembers.Member m in DumpedMembers.Of(value.GetType()))
        {
            w.WritePropertyName(m.Name);
            object? member;
            try
            {
                member = m.ValueOf(value);
            }
            catch (Exception e)
            {
                // Reflection wraps a getter's exception in a TargetInvocationException, so the
                // inner one names the real cause. The property name is already written, so a value
                // has to follow it before moving on.
                Exception cause = e.InnerException ?? e;
                w.WriteStringValue($"(threw {cause.GetType().Name}: {cause.Message})");
                continue;
            }
            // Stays outside the try: a failure here can come after part of the value is written,
            // when a replacement string would no longer fit.
            WriteValue(w, m.Type, member);
        }
        w.WriteEndObject();
    }

    private static void DescribePlainObject(Utf8JsonWriter w, Type type)
    {
        w.WriteString("type", "object");
        // Holds only types still open, since the finally removes each one again; two sibling
        // fields of the same type are therefore both described in full.
        describing ??= new HashSet<Type>();
        if (!describing.Add(type)) return;   // a type that contains itself: the inner one is any object
        try
        {
            w.WriteStartObject("properties");
            DescribeFields(w, type);
            w.WriteEndObject();
            w.WriteBoolean("additionalProperties", false);
        }
        finally { describing.Remove(type); }
    }

    /// <summary>One schema property per field a file may set on the type (never the dump-only members).</summary>
    public static void DescribeFields(Utf8JsonWriter w, Type type)
    {
        // BindableFields leaves out readonly fields other than callback lists, so a public
        // readonly field can appear in the dump without appearing in the schema.
        foreach (var (name, field) in BindableFields.Of(type))
        {
            w.WriteStartObject(name);
            DescribeField(w, field.FieldType, field.GetCustomAttribute<CategoryAttribute>()?.Category);
            w.WriteEndObject();
        }
    }
}
