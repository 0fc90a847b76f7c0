/*
 * Builds a Material from parsed JSON in one pass over the root's fields, writing each value
 * through the material's ordinary setters. The helpers check a value's JSON kind before reading
 * it, because JsonElement's getters throw errors of their own on the wrong kind. The string "at"
 * grows with the nesting, for example "$.textures._MainTex.scale", and gives each error its place.
 * An error thrown midway leaves Read before its return, so a half-filled material is never handed
 * out.
 */
using System.Numerics;
using System.Text.Json;
using Fledgling.Platform.Scenes;

namespace Fledgling.Platform.Rendering;

/// <summary>
/// Reading "*.material.json":
/// { "shader": "shaders/lit.fs", "floats": { "_Glossiness": 0.5 }, "ints": { "_Mode": 2 },
///   "vectors": { "_Steps": [7, 7, 3, 0] }, "colors": { "_Color": [1, 0.5, 0, 1] or "#FF8000FF" },
///   "textures": { "_MainTex": "textures/checker.png" or { "path": "…", "offset": [0, 0], "scale": [2, 2] } } }
/// "worldTiling": metres per tile of the main texture, taken from world position (see <see cref="WorldTiling"/>).
/// The shader and textures load through the file's cache, so materials naming one shader share it. A broken
/// file names the file and the JSON path and loads nothing.
/// </summary>
public sealed partial class Material
{
    internal static Material Read(AssetFile file)
    {
        using JsonDocument doc = file.ParseJson();
        // The document is disposed when Read returns, so the material may keep only copied values,
        // never a JsonElement.
        JsonElement json = JsonFields.Object(doc.RootElement, "$");
        // Cuts the suffix by length without checking it: "wall.material.json" becomes "wall", and
        // a file name shorter than the suffix would throw.
        var material = new Material(null, Path.GetFileName(file.Path)[..^".material.json".Length]);
        // Fields apply in file order, so a repeated name overwrites the earlier value. The shader
        // stays null when the file names none.
        foreach (JsonProperty p in json.EnumerateObject())
        {
            string at = $"$.{p.Name}";
            switch (p.Name)
            {
                case "shader":
                    material.Shader = ReadShader(file, p.Value, at);
                    break;
                case "floats":
                    foreach (JsonProperty f in Section(p.Value, at)) material.SetFloat(f.Name, JsonFields.Number(f.Value, $"{at}.{f.Name}"));
                    break;
                case "ints":
                    foreach (JsonProperty f in Section(p.Value, at))
                    {
                        // TryGetInt32 throws on a non-number, hence the kind test first. It
                        // returns false for 2.5 and for 3000000000, which overflows an int.
                        if (f.Value.ValueKind != JsonValueKind.Number || !f.Value.TryGetInt32(out int i)) throw JsonFields.Bad($"{at}.{f.Name}", "expected a whole number");
                        material.SetInt(f.Name, i);
                    }
                    break;
                case "vectors":
                    foreach (JsonProperty f in Section(p.Value, at))
                    {
                        float[] v = Numbers(f.Value, $"{at}.{f.Name}", 4, 4);
                        material.SetVector(f.Name, new Vector4(v[0], v[1], v[2], v[3]));
                    }
                    break;
                case "colors":
                    foreach (JsonProperty f in Section(p.Value, at)) material.SetColor(f.Name, ParseColor(f.Value, $"{at}.{f.Name}"));
                    break;
                case "textures":
                    foreach (JsonProperty f in Section(p.Value, at)) ReadTexture(file, material, f, $"{at}.{f.Name}");
                    break;
                case "worldTiling":
                    float metres = JsonFields.Number(p.Value, at);
                    // The negated comparison also catches NaN. Zero is refused here although the
                    // WorldTiling property accepts it as off; a file turns it off by leaving the
                    // field out.
                    if (!(metres > 0f) || !float.IsFinite(metres)) throw JsonFields.Bad(at, "expected metres per tile, a number above 0");
                    material.WorldTiling = metres;
                    break;
                default:
                    throw JsonFields.Bad(at, "unknown field (expected shader, floats, ints, vectors, colors, textures or worldTiling)");
            }
        }
        return material;
    }

    /// <summary>
    /// Checks only the path's form, ignoring case in the extension, and leaves loading to
    /// file.Require.
    /// </summary>
    private static Shader ReadShader(AssetFile file, JsonElement value, string at)
    {
        if (value.ValueKind != JsonValueKind.String) throw JsonFields.Bad(at, "expected a path like \"shaders/lit.fs\"");
        string path = value.GetString()!;
        if (!path.EndsWith(".fs", StringComparison.OrdinalIgnoreCase)) throw JsonFields.Bad(at, $"'{path}' is not a fragment shader file (.fs)");
        return file.Require<Shader>(path, at);
    }

    /// <summary>
    /// Accepts a plain path string or an object with path, offset and scale. Either placement field
    /// may be missing, since each setter keeps the other half, which starts at offset (0, 0) and
    /// scale (1, 1).
    /// </summary>
    private static void ReadTexture(AssetFile file, Material material, JsonProperty f, string at)
    {
        JsonElement pathValue = f.Value;
        if (f.Value.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty t in f.Value.EnumerateObject())
            {
                switch (t.Name)
                {
                    // Accepted here so that it is not reported as unknown; its value is read after
                    // the loop.
                    case "path": break;
                    case "offset": float[] o = Numbers(t.Value, $"{at}.offset", 2, 2); material.SetTextureOffset(f.Name, new Vector2(o[0], o[1])); break;
                    case "scale": float[] s = Numbers(t.Value, $"{at}.scale", 2, 2); material.SetTextureScale(f.Name, new Vector2(s[0], s[1])); break;
                    default: throw JsonFields.Bad($"{at}.{t.Name}", "unknown field (expected path, offset or scale)");
                }
            }
            if (!f.Value.TryGetProperty("path", out pathValue))
            {
                // An object without a path, such as { "scale": [2, 2] }, keeps the placement set
                // above and stores a null texture. The entry still exists, so HasProperty answers
                // true for this name.
                material.SetTexture(f.Name, null);
                return;
            }
            // From here errors point at the path field rather than the whole object; a plain
            // string keeps the shorter place.
            at += ".path";
        }
        if (pathValue.ValueKind != JsonValueKind.String) throw JsonFields.Bad(at, "expected a texture path");
        material.SetTexture(f.Name, file.Require<Texture2D>(pathValue.GetString()!, at));
    }

    /// <summary>
    /// An empty object is fine and yields nothing, but a JSON null is refused.
    /// </summary>
    private static JsonElement.ObjectEnumerator Section(JsonElement value, string at)
    {
        if (value.ValueKind != JsonValueKind.Object) throw JsonFields.Bad(at, "expected an object of named values");
        return value.EnumerateObject();
    }

    /// <summary>
    /// Both bounds are inclusive. The message says "min or max", which fits only bounds that are
    /// equal or one apart, as with the 3 and 4 used for colours.
    /// </summary>
    private static float[] Numbers(JsonElement value, string at, int min, int max)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < min || value.GetArrayLength() > max)
            throw JsonFields.Bad(at, min == max ? $"expected {min} numbers" : $"expected {min} or {max} numbers");
        var result = new float[value.GetArrayLength()];
        int i = 0;
        foreach (JsonElement e in value.EnumerateArray())
        {
            result[i] = JsonFields.Number(e, $"{at}[{i}]");
            i++;
        }
        return result;
    }

    /// <summary>
    /// Three numbers mean opaque: [1, 0.5, 0] gives alpha 1. No range is checked here, so
    /// components above 1 reach the Color constructor unchanged.
    /// </summary>
    private static Color ParseColor(JsonElement value, string at)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            // Color.Parse knows nothing of the file, so its FormatException is rethrown with the
            // JSON path added.
            try { return Color.Parse(value.GetString()!); }
            catch (FormatException e) { throw JsonFields.Bad(at, e.Message); }
        }
        float[] c = Numbers(value, at, 3, 4);
        return new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
    }
}
