/*
 * Reads named fields from a JSON object and stops at the first bad value by throwing a
 * ContentException that carries its path. The named readers go through Has, so a field set to null
 * is treated like one that is absent: it takes the fallback or is reported as missing. The path
 * passed in is that of the enclosing object, and the readers append the field name to it. Keys is
 * a separate check that a caller makes to reject misspelled fields, since the readers ignore names
 * they are not asked for.
 */
using System.Text.Json;

namespace Fledgling.Platform.Scenes;

/// <summary>Reads typed fields of content files, stopping with the JSON path of the bad value (<see cref="ContentException"/>).</summary>
public static class JsonFields
{
    public static JsonElement Object(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.Object ? e : throw Bad(path, "expected an object");

    /// <summary>
    /// The element must be an object, since TryGetProperty throws InvalidOperationException on
    /// other kinds; Object makes that check. If a name occurs twice, the last one counts.
    /// </summary>
    public static bool Has(JsonElement obj, string name, out JsonElement value) =>
        obj.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;

    /// <summary>
    /// A null fallback makes the field required. Empty text is present, so it is returned and does
    /// not trigger the fallback.
    /// </summary>
    public static string String(JsonElement obj, string name, string path, string? fallback = null)
    {
        if (!Has(obj, name, out JsonElement v))
            return fallback ?? throw Bad($"{path}.{name}", "missing");
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Bad($"{path}.{name}", "expected text");
    }

    public static float Number(JsonElement obj, string name, string path, float? fallback = null)
    {
        if (!Has(obj, name, out JsonElement v))
            return fallback ?? throw Bad($"{path}.{name}", "missing");
        return Number(v, $"{path}.{name}");
    }

    public static float Number(JsonElement v, string path)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Bad(path, "expected a number");
        double d = v.GetDouble();
        // A literal such as 1e400 parses to infinity instead of failing, so it has to be caught
        // here.
        if (!double.IsFinite(d)) throw Bad(path, "number is not finite");
        // checked before the cast: 1e39 would otherwise become infinity without a word
        return Math.Abs(d) <= float.MaxValue ? (float)d : throw Bad(path, "number is beyond the range of a 32-bit float");
    }

    public static int Integer(JsonElement obj, string name, string path, int? fallback = null)
    {
        if (!Has(obj, name, out JsonElement v))
            return fallback ?? throw Bad($"{path}.{name}", "missing");
        // TryGetInt32 turns down fractions and values outside 32 bits, so 2.5 and 3000000000 are
        // both reported instead of being rounded or wrapped.
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw Bad($"{path}.{name}", "expected an integer");
    }

    /// <summary>An enum value by its exact name.</summary>
    public static T Enum<T>(JsonElement obj, string name, string path, T fallback) where T : struct, System.Enum
    {
        if (!Has(obj, name, out JsonElement v)) return fallback;
        // names only: a number in quotes would parse, and a renumbered enum would silently change its meaning
        if (v.ValueKind == JsonValueKind.String && System.Array.IndexOf(System.Enum.GetNames<T>(), v.GetString()) >= 0)
            return System.Enum.Parse<T>(v.GetString()!);
        throw Bad($"{path}.{name}", $"expected one of {string.Join(", ", System.Enum.GetNames<T>())}");
    }

    public static bool Bool(JsonElement obj, string name, string path, bool fallback)
    {
        if (!Has(obj, name, out JsonElement v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Bad($"{path}.{name}", "expected true or false"),
        };
    }

    public static JsonElement.ArrayEnumerator Array(JsonElement obj, string name, string path)
    {
        // The default enumerator yields nothing, so a caller's foreach runs zero times for a
        // missing array.
        if (!Has(obj, name, out JsonElement v)) return default;
        return v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : throw Bad($"{path}.{name}", "expected an array");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write throw Bad(...)
    /// inside an expression.
    /// </summary>
    public static ContentException Bad(string path, string reason) => new(path, reason);

    /// <summary>Every key of obj is one of known; otherwise the first other one stops the read.</summary>
    public static void Keys(JsonElement obj, string path, params ReadOnlySpan<string> known)
    {
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            // The comparison is case-sensitive: with "speed" known, "Speed" is rejected at
            // path.Speed.
            if (known.IndexOf(p.Name) < 0) throw Bad($"{path}.{p.Name}", $"unknown key (expected {string.Join(", ", known.ToArray())})");
        }
    }
}
