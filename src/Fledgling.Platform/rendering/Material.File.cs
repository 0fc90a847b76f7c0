using System.Numerics;
using System.Text.Json;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Rendering;

/// <summary>
/// Reading "*.material.json":
/// { "shader": "shaders/lit.fs", "floats": { "_Glossiness": 0.5 }, "ints": { "_Mode": 2 },
///   "vectors": { "_Steps": [7, 7, 3, 0] }, "colors": { "_Color": [1, 0.5, 0, 1] or "#FF8000FF" },
///   "textures": { "_MainTex": "textures/checker.png" or { "path": "…", "offset": [0, 0], "scale": [2, 2] } } }
/// A broken file names the file and the field and loads nothing.
/// </summary>
public sealed partial class Material
{
    internal static Material? Load(ContentRoot root, string fullPath)
    {
        if (!fullPath.EndsWith(".material.json", StringComparison.OrdinalIgnoreCase) || !File.Exists(fullPath)) return null;
        string file = root.Relative(fullPath);
        using JsonDocument doc = Mesh.ParseFile(root, fullPath);
        JsonElement json = doc.RootElement;
        if (json.ValueKind != JsonValueKind.Object) throw Bad(file, "$", "expected an object");
        var material = new Material(null, Path.GetFileName(file)[..^".material.json".Length]);
        foreach (JsonProperty p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "shader":
                    material.Shader = LoadShader(root, file, p.Value);
                    break;
                case "floats":
                    foreach (JsonProperty f in Section(file, p)) material.SetFloat(f.Name, Number(file, $"floats.{f.Name}", f.Value));
                    break;
                case "ints":
                    foreach (JsonProperty f in Section(file, p))
                    {
                        if (f.Value.ValueKind != JsonValueKind.Number || !f.Value.TryGetInt32(out int i)) throw Bad(file, $"ints.{f.Name}", "expected a whole number");
                        material.SetInt(f.Name, i);
                    }
                    break;
                case "vectors":
                    foreach (JsonProperty f in Section(file, p))
                    {
                        float[] v = Numbers(file, $"vectors.{f.Name}", f.Value, 4, 4);
                        material.SetVector(f.Name, new Vector4(v[0], v[1], v[2], v[3]));
                    }
                    break;
                case "colors":
                    foreach (JsonProperty f in Section(file, p)) material.SetColor(f.Name, ParseColor(file, $"colors.{f.Name}", f.Value));
                    break;
                case "textures":
                    foreach (JsonProperty f in Section(file, p)) ReadTexture(root, file, material, f);
                    break;
                default:
                    throw Bad(file, p.Name, "unknown field (expected shader, floats, ints, vectors, colors or textures)");
            }
        }
        return material;
    }

    private static Shader LoadShader(ContentRoot root, string file, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.String) throw Bad(file, "shader", "expected a path like \"shaders/lit.fs\"");
        string path = value.GetString()!;
        string? full = root.Resolve(path);
        if (full == null) throw Bad(file, "shader", $"'{path}' is not inside the content folder");
        if (!path.EndsWith(".fs", StringComparison.OrdinalIgnoreCase)) throw Bad(file, "shader", $"'{path}' is not a fragment shader file (.fs)");
        return Shader.Load(root, full) ?? throw Bad(file, "shader", $"missing shader '{path}'");
    }

    private static void ReadTexture(ContentRoot root, string file, Material material, JsonProperty f)
    {
        string field = $"textures.{f.Name}";
        JsonElement pathValue = f.Value;
        if (f.Value.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty t in f.Value.EnumerateObject())
            {
                switch (t.Name)
                {
                    case "path": break;
                    case "offset": float[] o = Numbers(file, $"{field}.offset", t.Value, 2, 2); material.SetTextureOffset(f.Name, new Vector2(o[0], o[1])); break;
                    case "scale": float[] s = Numbers(file, $"{field}.scale", t.Value, 2, 2); material.SetTextureScale(f.Name, new Vector2(s[0], s[1])); break;
                    default: throw Bad(file, $"{field}.{t.Name}", "unknown field (expected path, offset or scale)");
                }
            }
            if (!f.Value.TryGetProperty("path", out pathValue))
            {
                material.SetTexture(f.Name, null);
                return;
            }
        }
        if (pathValue.ValueKind != JsonValueKind.String) throw Bad(file, field, "expected a texture path");
        string path = pathValue.GetString()!;
        string? full = root.Resolve(path);
        if (full == null) throw Bad(file, field, $"'{path}' is not inside the content folder");
        Texture2D texture = Texture2D.Load(root, full) ?? throw Bad(file, field, $"missing texture '{path}'");
        texture.AssetPath = path;
        material.SetTexture(f.Name, texture);
    }

    private static JsonElement.ObjectEnumerator Section(string file, JsonProperty p)
    {
        if (p.Value.ValueKind != JsonValueKind.Object) throw Bad(file, p.Name, "expected an object of named values");
        return p.Value.EnumerateObject();
    }

    private static float Number(string file, string field, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number) throw Bad(file, field, "expected a number");
        return value.GetSingle();
    }

    private static float[] Numbers(string file, string field, JsonElement value, int min, int max)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < min || value.GetArrayLength() > max)
            throw Bad(file, field, min == max ? $"expected an array of {min} numbers" : $"expected an array of {min} to {max} numbers");
        var result = new float[value.GetArrayLength()];
        int i = 0;
        foreach (JsonElement e in value.EnumerateArray()) result[i++] = Number(file, field, e);
        return result;
    }

    private static Color ParseColor(string file, string field, JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            try { return Color.Parse(value.GetString()!); }
            catch (FormatException e) { throw Bad(file, field, e.Message); }
        }
        float[] c = Numbers(file, field, value, 3, 4);
        return new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
    }

    private static InvalidDataException Bad(string file, string field, string reason) => new($"{file}: field '{field}': {reason}");
}
