using Fledgling.Platform.Core;

namespace Fledgling.Platform.Rendering;

/// <summary>
/// A GLSL 330 program: a fragment file "NAME.fs" under content/shaders/ and, when it exists, the vertex file
/// "NAME.vs" beside it (otherwise the renderer's default vertex stage, which suits full-screen effects).
/// </summary>
public sealed class Shader : IAsset
{
    private static readonly Dictionary<string, Shader> cache = new(StringComparer.Ordinal);

    public Shader(string name, string? vertexSource, string fragmentSource)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
    }

    public string AssetPath { get; set; } = "";

    public string Name { get; }

    /// <summary>Vertex stage source, or null for the default one.</summary>
    public string? VertexSource { get; }

    public string FragmentSource { get; }

    /// <summary>
    /// Whether the shader can be used: with a window, whether it compiled and linked; headless, whether its
    /// sources were found (nothing is compiled without a GPU).
    /// </summary>
    public bool IsSupported => Graphics.ShaderCompiler?.Invoke(this) ?? FragmentSource.Contains("main", StringComparison.Ordinal);

    internal static Shader? Load(ContentRoot root, string fullPath)
    {
        if (!fullPath.EndsWith(".fs", StringComparison.OrdinalIgnoreCase) || !File.Exists(fullPath)) return null;
        lock (cache)
        {
            if (cache.TryGetValue(fullPath, out Shader? known)) return known;
            string vertexPath = Path.ChangeExtension(fullPath, ".vs");
            string? vertex = File.Exists(vertexPath) ? File.ReadAllText(vertexPath) : null;
            var shader = new Shader(root.Relative(fullPath), vertex, File.ReadAllText(fullPath));
            cache[fullPath] = shader;
            return shader;
        }
    }

    public override string ToString() => Name;
}
