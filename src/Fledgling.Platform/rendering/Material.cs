using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Rendering;

/// <summary>
/// A shader plus named properties (floats, ints, 4-vectors, colours, textures with offset and scale) that the
/// renderer hands to the shader as uniforms of the same names. "_MainTex" is the main texture (sampled as
/// texture0, its offset and scale as texOffset / texTiling) and "_Color" the main colour (colDiffuse).
/// Loaded from "*.material.json" or made in code; copies are independent.
/// </summary>
public sealed partial class Material : IAsset
{
    public const string MainTex = "_MainTex";
    public const string MainColor = "_Color";

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextureTransform> placements = new(StringComparer.Ordinal);
    private float worldTiling;

    public Material(Shader? shader, string name = "")
    {
        Shader = shader;
        Name = name;
    }

    /// <summary>An independent copy: same shader, same property values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Assign(source);
    }

    /// <summary>Takes the shader and every property value of another material (an edited file read again), dropping its own.</summary>
    internal void Assign(Material source)
    {
        floats.Clear();
        ints.Clear();
        vectors.Clear();
        colors.Clear();
        textures.Clear();
        placements.Clear();
        Shader = source.Shader;
        foreach (var p in source.floats) floats[p.Key] = p.Value;
        foreach (var p in source.ints) ints[p.Key] = p.Value;
        foreach (var p in source.vectors) vectors[p.Key] = p.Value;
        foreach (var p in source.colors) colors[p.Key] = p.Value;
        foreach (var p in source.textures) textures[p.Key] = p.Value;
        foreach (var p in source.placements) placements[p.Key] = p.Value;
        worldTiling = source.worldTiling;
    }

    public string AssetPath { get; set; } = "";

    public string Name { get; set; }

    public Shader? Shader { get; set; }

    /// <summary>The shader is assigned and reports itself supported.</summary>
    public bool IsShaderSupported => Shader != null && Shader.IsSupported;

    /// <summary>True after <see cref="Destroy"/>; renderers skip destroyed materials.</summary>
    public bool IsDestroyed { get; private set; }

    public void Destroy() => IsDestroyed = true;

    /// <summary>"_Color"; white when unset.</summary>
    public Color Color
    {
        get => GetColor(MainColor);
        set => SetColor(MainColor, value);
    }

    /// <summary>"_MainTex"; null when unset.</summary>
    public Texture? MainTexture
    {
        get => GetTexture(MainTex);
        set => SetTexture(MainTex, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTex);
        set => SetTextureOffset(MainTex, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTex);
        set => SetTextureScale(MainTex, value);
    }

    /// <summary>
    /// Metres of world one tile of the main texture covers when its UVs come from world position (projected
    /// along each face's strongest normal axis, so boxes of any size share one texel density); the main
    /// texture's offset and scale still apply on top. 0 (the default) keeps the mesh's own UVs.
    /// </summary>
    public float WorldTiling
    {
        get => worldTiling;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "metres per tile must be 0 (off) or a positive number");
            worldTiling = value;
        }
    }

    public void SetFloat(string name, float value) => floats[name] = value;

    /// <summary>The float property, or 0 when unset.</summary>
    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public void SetInt(string name, int value) => ints[name] = value;

    public int GetInt(string name) => ints.GetValueOrDefault(name);

    public void SetVector(string name, Vector4 value) => vectors[name] = value;

    public Vector4 GetVector(string name) => vectors.GetValueOrDefault(name);

    public void SetColor(string name, Color value) => colors[name] = value;

    /// <summary>The colour property, or white when unset.</summary>
    public Color GetColor(string name) => colors.TryGetValue(name, out Color c) ? c : Color.White;

    public void SetTexture(string name, Texture? value) => textures[name] = value;

    public Texture? GetTexture(string name) => textures.GetValueOrDefault(name);

    public void SetTextureOffset(string name, Vector2 offset) => placements[name] = Placement(name) with { Offset = offset };

    /// <summary>Offset of a texture property in texture units; (0, 0) when unset.</summary>
    public Vector2 GetTextureOffset(string name) => Placement(name).Offset;

    public void SetTextureScale(string name, Vector2 scale) => placements[name] = Placement(name) with { Scale = scale };

    /// <summary>Tiling of a texture property; (1, 1) when unset.</summary>
    public Vector2 GetTextureScale(string name) => Placement(name).Scale;

    /// <summary>True when a property of any kind has this name.</summary>
    public bool HasProperty(string name) =>
        floats.ContainsKey(name) || ints.ContainsKey(name) || vectors.ContainsKey(name) || colors.ContainsKey(name) || textures.ContainsKey(name);

    // concrete types, so the renderer's foreach uses the struct enumerators (no garbage per draw)
    internal Dictionary<string, float> Floats => floats;
    internal Dictionary<string, int> Ints => ints;
    internal Dictionary<string, Vector4> Vectors => vectors;
    internal Dictionary<string, Color> Colors => colors;
    internal Dictionary<string, Texture?> Textures => textures;

    private TextureTransform Placement(string name) => placements.TryGetValue(name, out TextureTransform t) ? t : TextureTransform.Identity;

    private readonly record struct TextureTransform(Vector2 Offset, Vector2 Scale)
    {
        public static readonly TextureTransform Identity = new(Vector2.Zero, Vector2.One);
    }

    public override string ToString() => Name.Length > 0 ? Name : AssetPath;
}
