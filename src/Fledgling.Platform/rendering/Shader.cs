using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;

namespace Fledgling.Platform.Rendering;

/// <summary>
/// A GLSL 330 program: a fragment file "NAME.fs" under content/shaders/ and, when it exists, the vertex file
/// "NAME.vs" beside it (otherwise the renderer's default vertex stage, which suits full-screen effects).
/// </summary>
public sealed class Shader : IAsset
{
    public Shader(string name, string? vertexSource, string fragmentSource)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
    }

    public string AssetPath { get; set; } = "";

    public string Name { get; }

    /// <summary>Vertex stage source, or null for the default one.</summary>
    public string? VertexSource { get; private set; }

    public string FragmentSource { get; private set; }

    /// <summary>Counts source changes: the renderer compiles again when it differs from the one it compiled.</summary>
    public int Version { get; private set; }

    /// <summary>Takes the sources of another shader (its files edited and read again); materials using this one follow.</summary>
    internal void Assign(Shader source)
    {
        VertexSource = source.VertexSource;
        FragmentSource = source.FragmentSource;
        Version++;
    }

    /// <summary>
    /// Whether the shader can be used: with a window, whether it compiled and linked; headless, whether its
    /// sources were found (nothing is compiled without a GPU).
    /// </summary>
    public bool IsSupported => Graphics.ShaderCompiler?.Invoke(this) ?? FragmentSource.Contains("main", StringComparison.Ordinal);

    /// <summary>Reads a fragment file and the vertex file beside it; a stage that is not UTF-8 text or has no main() stops the read.</summary>
    internal static Shader Read(AssetFile file)
    {
        string fragment = Stage(file.ReadText(), "$");
        string vertexPath = Path.ChangeExtension(file.Path, ".vs");
        string? vertex = file.Content.Exists(vertexPath) ? ReadVertex(file, vertexPath) : null;
        return new Shader(file.Path, vertex, fragment);
    }

    /// <summary>A vertex file on its own: checked the way its fragment file reads it.</summary>
    internal static void CheckVertex(AssetFile file) => Stage(file.ReadText(), "$");

    /// <summary>The vertex file's text once its own kind (<see cref="CheckVertex"/>) finds nothing wrong with it.</summary>
    private static string ReadVertex(AssetFile fragment, string vertexPath)
    {
        IReadOnlyList<ContentProblem> problems = fragment.Resources.Check(vertexPath);
        if (problems.Count > 0) throw new ContentException("$", $"vertex stage {problems[0]}");
        return File.ReadAllText(fragment.Content.Resolve(vertexPath)!);
    }

    private static string Stage(string source, string where) =>
        source.Contains("main", StringComparison.Ordinal) ? source : throw new ContentException(where, "a shader stage needs a main() function");

    public override string ToString() => Name;
}
