using System.Text.Json;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Rendering;

/// <summary>
/// Geometry an entity renders: a built-in shape, geometry made in code, or a model file (OBJ or glTF under
/// content/meshes/). Model files are read by the window renderer, so headless runs know only their path.
/// A mesh file "NAME.mesh.json" holding { "primitive": "cube" } names a built-in shape for scene files.
/// Model files keep their own right-handed axes: the file's +z side faces the entity's back, so a model
/// exported "−z forward" looks along the entity's forward.
/// </summary>
public sealed class Mesh : IAsset
{
    private static readonly Dictionary<PrimitiveType, Mesh> primitives = new();

    public Mesh(MeshData data, string name = "")
    {
        Data = data;
        Name = name;
    }

    private Mesh(string modelFile, string name)
    {
        ModelFile = modelFile;
        Name = name;
    }

    public string AssetPath { get; set; } = "";

    public string Name { get; }

    /// <summary>CPU geometry; null for a model file until the window renderer has read it.</summary>
    public MeshData? Data { get; internal set; }

    /// <summary>Absolute path of the model file this mesh comes from, or null.</summary>
    public string? ModelFile { get; }

    /// <summary>The shared instance of a built-in shape.</summary>
    public static Mesh Primitive(PrimitiveType type)
    {
        lock (primitives)
        {
            if (!primitives.TryGetValue(type, out Mesh? mesh))
            {
                mesh = new Mesh(Primitives.Create(type), type.ToString().ToLowerInvariant());
                primitives[type] = mesh;
            }
            return mesh;
        }
    }

    internal static Mesh? Load(ContentRoot root, string fullPath)
    {
        string lower = fullPath.ToLowerInvariant();
        if (!File.Exists(fullPath)) return null;
        if (lower.EndsWith(".obj") || lower.EndsWith(".gltf") || lower.EndsWith(".glb"))
            return new Mesh(fullPath, Path.GetFileNameWithoutExtension(fullPath));
        if (!lower.EndsWith(".mesh.json")) return null;
        using JsonDocument doc = ParseFile(root, fullPath);
        if (!doc.RootElement.TryGetProperty("primitive", out JsonElement p) || p.ValueKind != JsonValueKind.String)
            throw new InvalidDataException($"{root.Relative(fullPath)}: field 'primitive' must name a shape (cube, sphere, capsule, cylinder, plane, quad)");
        if (!Enum.TryParse(p.GetString(), ignoreCase: true, out PrimitiveType type) || !Enum.IsDefined(type))
            throw new InvalidDataException($"{root.Relative(fullPath)}: field 'primitive': unknown shape '{p.GetString()}'");
        return Primitive(type);
    }

    internal static JsonDocument ParseFile(ContentRoot root, string fullPath)
    {
        try
        {
            return JsonDocument.Parse(File.ReadAllBytes(fullPath), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{root.Relative(fullPath)}: {e.Message}");
        }
    }

    public override string ToString() => Name;
}
