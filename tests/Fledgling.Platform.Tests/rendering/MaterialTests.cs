/*
 * Checks how material files turn into materials, and how materials behave once they are shared or
 * copied. The loading tests write one JSON text into a temporary content folder and read it back
 * through the resource loader; broken texts must give null plus a log line that names file and
 * field. The remaining tests build materials in code or take them from a scene, and check default
 * values and that changing a copy leaves its source alone.
 */
using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;

namespace Fledgling.Platform.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "fledgling-materials-" + Guid.NewGuid().ToString("N"));
    private readonly ContentRoot root;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder. It holds
    /// one small shader and one real texture, which the JSON texts refer to by paths relative to
    /// that folder.
    /// </summary>
    public MaterialTests()
    {
        Directory.CreateDirectory(Path.Combine(dir, "shaders"));
        Directory.CreateDirectory(Path.Combine(dir, "materials"));
        Directory.CreateDirectory(Path.Combine(dir, "textures"));
        File.WriteAllText(Path.Combine(dir, "shaders", "plain.fs"), "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0); }\n");
        File.Copy(Path.Combine(HeadlessRun.RepositoryContent, "textures", "checker.png"), Path.Combine(dir, "textures", "checker.png"));
        root = new ContentRoot(dir);
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Writes the text over the same file name and loads it through a new Resources, so no earlier
    /// load can answer from a cache. The fixed name matters: the tests look for it in log lines,
    /// and one broken case refers to it to make a material that contains itself.
    /// </summary>
    private Material? Load(string json)
    {
        string path = Path.Combine(dir, "materials", "m.material.json");
        File.WriteAllText(path, json);
        return new Resources(root).Load<Material>("materials/m.material.json");
    }

    [Fact]
    public void A_material_file_sets_shader_and_every_property_kind()
    {
        Material m = Load("""
            { "shader": "shaders/plain.fs",
              "floats": { "_Amount": 0.5 }, "ints": { "_StencilComp": 6 },
              "vectors": { "_ColorStepsA": [7, 7, 3, 0] },
              "colors": { "_Color": "#FF800080", "_Tint": [0.1, 0.2, 0.3] }, "worldTiling": 2.5,
              "textures": { "_MainTex": { "path": "textures/checker.png", "offset": [0.25, 0], "scale": [2, 3] } } }
            """)!;

        Assert.Equal("shaders/plain.fs", m.Shader!.Name);
        Assert.True(m.IsShaderSupported);
        Assert.Equal(0.5f, m.GetFloat("_Amount"));
        Assert.Equal(6, m.GetInt("_StencilComp"));
        Assert.Equal(new Vector4(7, 7, 3, 0), m.GetVector("_ColorStepsA"));
        // The Color property reads the "_Color" entry: FF, 80, 00, 80 become 1, 128 / 255, 0, 128
        // / 255.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 128 / 255f), m.Color);
        // Three numbers leave alpha at 1.
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), m.GetColor("_Tint"));
        Assert.Equal(64, m.MainTexture!.Width);
        Assert.Equal(new Vector2(0.25f, 0), m.MainTextureOffset);
        Assert.Equal(new Vector2(2, 3), m.GetTextureScale("_MainTex"));
        Assert.Equal(2.5f, m.WorldTiling);
    }

    /// <summary>
    /// Each case pairs a broken text with a part of the expected message, mostly the JSON path of
    /// the bad field. The text that lacks its closing brace has no field to name, so only the file
    /// and the start of a line position are checked.
    /// </summary>
    [Theory]
    [InlineData("""{ "shader": "shaders/none.fs" }""", "$.shader: shaders/none.fs: $: file not found")]
    [InlineData("""{ "shader": "../outside.fs" }""", "$.shader: '../outside.fs': not a path inside the content folder")]
    [InlineData("""{ "floats": { "_A": "high" } }""", "$.floats._A: expected a number")]
    [InlineData("""{ "ints": { "_B": 1.5 } }""", "$.ints._B: expected a whole number")]
    [InlineData("""{ "vectors": { "_V": [1, 2] } }""", "$.vectors._V: expected 4 numbers")]
    [InlineData("""{ "colors": { "_C": "#12" } }""", "$.colors._C: '#12' is not a colour")]
    [InlineData("""{ "colors": { "_Color": [1, 0.5] } }""", "$.colors._Color: expected 3 or 4 numbers")]
    [InlineData("""{ "textures": { "_MainTex": "textures/missing.png" } }""", "$.textures._MainTex: textures/missing.png: $: file not found")]
    [InlineData("""{ "textures": { "_MainTex": { "path": "textures/checker.png", "tile": [1, 1] } } }""", "$.textures._MainTex.tile: unknown field")]
    [InlineData("""{ "colour": {} }""", "$.colour: unknown field")]
    [InlineData("""{ "textures": { "_MainTex": "shaders/plain.fs" } }""", "$.textures._MainTex: 'shaders/plain.fs' is a Shader, not a Texture2D")]
    [InlineData("""{ "textures": { "_MainTex": "materials/m.material.json" } }""", "$.textures._MainTex: materials/m.material.json: $: refers to itself")]
    [InlineData("""{ "floats": { "_A": 1 }""", "materials/m.material.json: line ")]
    [InlineData("""{ "floats": { "_A": 1, "_A": 2 } }""", "$.floats._A: key given twice")]
    [InlineData("""{ "worldTiling": 0 }""", "$.worldTiling: expected metres per tile, a number above 0")]
    [InlineData("""{ "worldTiling": -2 }""", "$.worldTiling: expected metres per tile, a number above 0")]
    [InlineData("""{ "worldTiling": "2m" }""", "$.worldTiling: expected a number")]
    public void A_broken_material_file_loads_nothing_and_names_the_file_and_field(string json, string expected)
    {
        // The capture has to begin before the load, or the message would be missed.
        using var log = new CapturedLog();
        Assert.Null(Load(json));
        // One and the same log line must hold both the file name and the field message.
        Assert.Contains(log.Lines.Select(l => l.Text), m => m.Contains("materials/m.material.json") && m.Contains(expected));
    }

    [Fact]
    public void Unset_properties_read_as_neutral_values()
    {
        var m = new Material(shader: null);
        Assert.Equal(Color.White, m.Color);
        Assert.Equal(Vector2.One, m.MainTextureScale);
        Assert.Equal(Vector2.Zero, m.GetTextureOffset("_Other"));
        Assert.Equal(0f, m.GetFloat("_X"));
        // Zero stands for "not set" here, while a file that writes worldTiling 0 is refused.
        Assert.Equal(0f, m.WorldTiling);
        Assert.False(m.HasProperty("_X"));
        Assert.False(m.IsShaderSupported);
    }

    [Fact]
    public void A_copy_is_independent_of_its_source()
    {
        var source = new Material(shader: null);
        source.SetInt("_StencilComp", 3);
        source.MainTextureOffset = new Vector2(0.5f, 0.5f);
        source.WorldTiling = 2f;

        // The copy is changed after it is made, in both an int and a texture offset, so a shared
        // table of either kind would show up in the source values below.
        var copy = new Material(source);
        copy.SetInt("_StencilComp", 6);
        copy.MainTextureOffset = new Vector2(0, 1);

        Assert.Equal(3, source.GetInt("_StencilComp"));
        Assert.Equal(new Vector2(0.5f, 0.5f), source.MainTextureOffset);
        Assert.Equal(6, copy.GetInt("_StencilComp"));
        Assert.Equal(2f, copy.WorldTiling);
    }

    [Fact]
    public void A_renderer_instance_material_is_a_private_copy_made_once()
    {
        using var f = RenderScene.Start();
        Material shared = f.Engine.Resources.Load<Material>("materials/checker.material.json")!;
        MeshRenderer a = f.AddShape("A", PrimitiveType.Quad, Vector3.Zero, shared);
        MeshRenderer b = f.AddShape("B", PrimitiveType.Quad, Vector3.Zero, shared);

        // Reading InstanceMaterial is what makes the copy and puts it on renderer A; later reads
        // return that same object. B still holds the shared material, whose offset stays zero.
        Material own = a.InstanceMaterial!;
        own.MainTextureOffset = new Vector2(0, 0.3f);

        Assert.Same(own, a.InstanceMaterial);
        Assert.Same(own, a.material);
        Assert.Same(shared, b.material);
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
    }
}
