using System.Text.Json;
using System.Globalization;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;

namespace Fledgling.Platform.Rendering;

/// <summary>
/// Geometry an entity renders: a built-in shape, geometry made in code, or a model file (OBJ or glTF under
/// content/meshes/). Model files are read by the window renderer, so headless runs know only their path.
/// A mesh file "NAME.mesh.json" holding { "primitive": "cube" } names a built-in shape for scene files; each
/// engine loads it as its own mesh sharing the shape's geometry.
/// Model files keep their own right-handed axes: the file's +z side faces the entity's back, so a model
/// exported "−z forward" looks along the entity's forward.
/// </summary>
public sealed class Mesh : IAsset
{
    // Shared by every engine in the process: built once under the lock, never changed afterwards (their
    // geometry is read-only and they cannot be given an asset path).
    private static readonly Dictionary<PrimitiveType, Mesh> primitives = new();
    private readonly bool builtIn;
    private string assetPath = "";

    public Mesh(MeshData data, string name = "")
    {
        Data = data;
        Name = name;
    }

    private Mesh(MeshData data, string name, bool builtIn)
        : this(data, name) => this.builtIn = builtIn;

    private Mesh(string modelFile, string name)
    {
        ModelFile = modelFile;
        Name = name;
    }

    public string AssetPath
    {
        get => assetPath;
        set
        {
            if (builtIn) throw new InvalidOperationException("a built-in shape is shared by every engine; load a mesh file to give a shape a path");
            assetPath = value;
        }
    }

    public string Name { get; }

    /// <summary>CPU geometry; null for a model file until the window renderer has read it.</summary>
    public MeshData? Data { get; }

    /// <summary>Absolute path of the model file this mesh comes from, or null.</summary>
    public string? ModelFile { get; }

    /// <summary>The shared instance of a built-in shape.</summary>
    public static Mesh Primitive(PrimitiveType type)
    {
        lock (primitives)
        {
            if (!primitives.TryGetValue(type, out Mesh? mesh))
            {
                mesh = new Mesh(Primitives.Create(type), type.ToString().ToLowerInvariant(), builtIn: true);
                primitives[type] = mesh;
            }
            return mesh;
        }
    }

    /// <summary>Reads { "primitive": "cube" }: a mesh of this engine with the built-in shape's geometry.</summary>
    internal static Mesh ReadShapeFile(AssetFile file)
    {
        using JsonDocument doc = file.ParseJson();
        JsonElement root = JsonFields.Object(doc.RootElement, "$");
        JsonFields.Keys(root, "$", "primitive");
        string name = JsonFields.String(root, "primitive", "$");
        if (!Enum.TryParse(name, ignoreCase: true, out PrimitiveType type) || !Enum.IsDefined(type) || int.TryParse(name, out _))
            throw JsonFields.Bad("$.primitive", $"unknown shape '{name}' (cube, sphere, capsule, cylinder, plane or quad)");
        Mesh shape = Primitive(type);
        return new Mesh(shape.Data!, shape.Name);
    }

    /// <summary>
    /// Checks a Wavefront OBJ file (vertices are numbers, faces have three or more corners that name existing
    /// vertices); the window renderer reads the geometry.
    /// </summary>
    internal static Mesh ReadObj(AssetFile file)
    {
        int vertices = 0, faces = 0, lineNumber = 0;
        foreach (string raw in file.ReadText().Split('\n'))
        {
            lineNumber++;
            string[] parts = raw.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            string at = $"line {lineNumber}";
            switch (parts[0])
            {
                case "v":
                    if (parts.Length < 4) throw new ContentException(at, "a vertex needs x, y and z");
                    for (int i = 1; i < 4; i++)
                    {
                        if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f))
                            throw new ContentException(at, $"'{parts[i]}' is not a number");
                    }
                    vertices++;
                    break;
                case "f":
                    if (parts.Length < 4) throw new ContentException(at, "a face needs at least three corners");
                    for (int i = 1; i < parts.Length; i++)
                    {
                        string index = parts[i].Split('/')[0];
                        if (!int.TryParse(index, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n == 0 || Math.Abs(n) > vertices)
                            throw new ContentException(at, $"corner '{parts[i]}' names no vertex (there are {vertices} so far)");
                    }
                    faces++;
                    break;
            }
        }
        if (faces == 0) throw new ContentException("$", "no faces");
        return new Mesh(file.FullPath, Path.GetFileNameWithoutExtension(file.Path));
    }

    /// <summary>Checks a glTF file is a JSON object with an "asset" entry; the window renderer reads the geometry.</summary>
    internal static Mesh ReadGltf(AssetFile file)
    {
        using JsonDocument doc = file.ParseJson();
        if (!JsonFields.Has(JsonFields.Object(doc.RootElement, "$"), "asset", out _)) throw JsonFields.Bad("$.asset", "missing");
        return new Mesh(file.FullPath, Path.GetFileNameWithoutExtension(file.Path));
    }

    /// <summary>Checks a binary glTF file starts with its magic; the window renderer reads the geometry.</summary>
    internal static Mesh ReadGlb(AssetFile file)
    {
        Span<byte> magic = stackalloc byte[4];
        using (FileStream s = File.OpenRead(file.FullPath))
        {
            if (s.ReadAtLeast(magic, 4, throwOnEndOfStream: false) < 4 || !magic.SequenceEqual("glTF"u8)) throw new ContentException("$", "not a binary glTF file");
        }
        return new Mesh(file.FullPath, Path.GetFileNameWithoutExtension(file.Path));
    }

    public override string ToString() => Name;
}
