/*
 * Feeds broken and unusual content files to the validator and loaders and checks that a problem
 * comes back as a report with file, JSON path and reason, not as a crash. Most tests write a few
 * files into a HeadlessRun's own content and call ContentValidator directly, for one file or for
 * all. The first test instead copies the repository's content to a temporary directory and goes
 * through the command-line host, capturing its console output. ProbeAsset and TemplateSpawner are
 * small types that exist to exercise asset registration and template references.
 */
using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;
using Fledgling.Platform.Tests.TestSupport;

namespace Fledgling.Platform.Tests.Scenes;

public sealed class ContentValidationTests
{
    /// <summary>
    /// Well-formed JSON whose sensitivity has the wrong type, so the failure comes from checking
    /// the value and not from parsing.
    /// </summary>
    private const string BrokenAxis = """
        { "axes": [ { "name": "Horizontal", "positive": ["D"], "sensitivity": "fast" } ], "buttons": [] }
        """;

    [Fact]
    public void Validate_fails_on_broken_settings_an_unreferenced_material_and_a_scene_naming_a_broken_material()
    {
        string dir = Directory.CreateTempSubdirectory("fledgling-content-").FullName;
        try
        {
            // Starting from the full content shows that the broken files are found among many
            // others.
            CopyDirectory(HeadlessRun.RepositoryContent, dir);
            File.WriteAllText(Path.Combine(dir, "settings", "input.json"), BrokenAxis);
            File.WriteAllText(Path.Combine(dir, "settings", "physics.json"), """{ "gravity": [0, -9.81, 0], "substeps": "four" }""");
            // No scene names this material, so it can only be reported if validation goes through
            // the files themselves and does not just follow references.
            File.WriteAllText(Path.Combine(dir, "materials", "unused.material.json"), """{ "colors": { "_Color": [1, 0.5] } }""");
            File.WriteAllText(Path.Combine(dir, "materials", "bad.material.json"), """{ "shader": "shaders/lit.fs", "colors": { "_Color": [1] } }""");
            // The scene is sound apart from its reference. The material's error is therefore
            // expected twice: under the material's own path, and under the scene's path with the
            // JSON path of the component that names it.
            File.WriteAllText(Path.Combine(dir, "scenes", "x.scene.json"), """
                { "entities": [ { "name": "Box", "components": [ { "type": "MeshRenderer", "material": "materials/bad.material.json" } ] } ] }
                """);

            (int code, string output) = RunHost("--validate", "--content", dir);

            Assert.Equal(1, code);
            Assert.Contains("settings/input.json: $.axes[0].sensitivity: expected a number", output);
            Assert.Contains("settings/physics.json: $.substeps: expected a whole number", output);
            Assert.Contains("materials/unused.material.json: $.colors._Color: expected 3 or 4 numbers", output);
            Assert.Contains("materials/bad.material.json: $.colors._Color: expected 3 or 4 numbers", output);
            Assert.Contains("scenes/x.scene.json: $.entities[0].components[0].material: materials/bad.material.json: $.colors._Color: expected 3 or 4 numbers", output);
            Assert.DoesNotContain("content OK", output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("meshes/m.mesh.json", "[]", "$: expected an object")]
    [InlineData("settings/input.json", """{ "axes": [], "buttons": [], "axes": [] }""", "$.axes: key given twice")]
    [InlineData("settings/physics.json", """{ "gravity": [0, -9.81, 0], "substeps": 2, "substeps": 3 }""", "$.substeps: key given twice")]
    [InlineData("settings/physics.json", """{ "substep": 2 }""", "$.substep: unknown key")]
    [InlineData("settings/build.json", """{ "firstScene": 3 }""", "$.firstScene: expected text")]
    [InlineData("settings/build.json", """{ "first": "x" }""", "$.first: unknown key")]
    [InlineData("settings/input.json", """{ "axes": [ { "name": "A", "gamepad": "1" } ], "buttons": [ { "name": "B", "keys": ["Nope"] } ] }""", "$.axes[0].gamepad: unknown value '1'")]
    [InlineData("shaders/x.fs", "out vec4 c;", "$: a shader stage needs a main() function")]
    [InlineData("meshes/m.obj", "v 0 0 0\nv 1 0 0\nf 1 2 3\n", "line 3: corner '3' names no vertex")]
    [InlineData("meshes/m.glb", "not binary", "$: not a binary glTF file")]
    [InlineData("meshes/m.gltf", "{ \"scenes\": [] }", "$.asset: missing")]
    [InlineData("textures/t.png", "GIF89a and more bytes than that", "$: not a PNG image")]
    [InlineData("animation/a.clip.json", """{ "name": "A", "name": "B" }""", "$.name: key given twice")]
    [InlineData("scenes/s.scene.json", """{ "settings": { "skybox": "materials/missing.material.json" }, "entities": [] }""", "$.settings.skybox: ")]
    [InlineData("scenes/s.scene.json", """{ "settings": { "skybox": "../outside.material.json" }, "entities": [] }""", "$.settings.skybox: ")]
    [InlineData("scenes/s.scene.json", """{ "settings": { "fogDensity": -0.1 }, "entities": [] }""", "$.settings.fogDensity: expected a fog density")]
    [InlineData("scenes/s.scene.json", """{ "settings": { "groundAmbient": [1, 2] }, "entities": [] }""", "$.settings.groundAmbient: ")]
    public void A_broken_file_of_each_kind_is_one_problem_with_its_json_path(string path, string text, string expected)
    {
        using var content = new HeadlessRun();
        content.Write(path, text);

        List<ContentProblem> problems = ContentValidator.ValidateFile(content.Content, path);

        // Only the start is compared, so rows ending in a colon leave the rest of the reason open.
        // Other problems may be present: the row with gamepad "1" also has an unknown key name.
        Assert.Contains(problems, p => p.ToString().StartsWith($"{path}: {expected}", StringComparison.Ordinal));
    }

    [Fact]
    public void A_template_nested_as_deep_as_a_file_may_be_is_checked_not_a_crash()
    {
        using var content = new HeadlessRun();
        // 64 levels in all (the file's object and 63 below it): the reader's limit, reached inside the overrides
        string nested = string.Concat(Enumerable.Repeat("{\"a\":", 63)) + "1" + new string('}', 63);
        content.Write("templates/base.entity.json", """{ "name": "Base" }""");
        // The file's own object is level 1 and the 63 nested ones bring it to 64, so the template
        // can still be parsed but code that walks or merges it works right at the limit.
        content.Write("templates/t.entity.json", $$"""{ "template": "templates/base.entity.json", "overrides": {{nested}} }""");
        content.Write("scenes/s.scene.json", """{ "entities": [ { "template": "templates/t.entity.json" } ] }""");

        List<ContentProblem> problems = ContentValidator.ValidateAll(content.Content);

        // Ordinary problems are allowed here; what must not appear is the wording used for an
        // exception that no reader expected.
        Assert.DoesNotContain(problems, p => p.Reason.StartsWith("unexpected failure", StringComparison.Ordinal));
        // The report has to point at the scene entry that uses the template, so that its author
        // can find it.
        Assert.Contains(problems, p => p.File == "scenes/s.scene.json" && p.JsonPath.StartsWith("$.entities[0]", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_broken_entry_of_the_input_settings_is_reported()
    {
        using var content = new HeadlessRun();
        content.Write("settings/input.json", """{ "axes": [ { "name": "A", "gamepad": "Wheel" }, { "name": "B", "dead": [] } ], "buttons": [ { "name": "C", "keys": ["Nope"] } ] }""");

        List<ContentProblem> problems = ContentValidator.ValidateFile(content.Content, "settings/input.json");

        // The whole list is compared, so checking must go on after the first bad entry and keep
        // the order of the file.
        Assert.Equal(["$.axes[0].gamepad", "$.axes[1].dead", "$.buttons[0].keys[0]"], problems.Select(p => p.JsonPath));
    }

    [Theory]
    [InlineData("settings/input.json")]
    [InlineData("materials/m.material.json")]
    [InlineData("scenes/s.scene.json")]
    public void Invalid_utf8_is_a_problem_of_its_file_not_a_crash(string path)
    {
        using var content = new HeadlessRun();
        // Write creates the file and returns its full path, so that raw bytes can replace the
        // text; a string could not carry the invalid sequence.
        string full = content.Write(path, "");
        // 0xC3 starts a two-byte UTF-8 character and needs a second byte from 0x80 to 0xBF, but
        // 0x28 follows. The rest is well-formed JSON, so the encoding is the only thing wrong.
        File.WriteAllBytes(full, [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}']);

        List<ContentProblem> problems = ContentValidator.ValidateAll(content.Content);

        // One problem in total, so the bad bytes must not set off further reports.
        ContentProblem p = Assert.Single(problems);
        Assert.Equal(path, p.File);
        Assert.Contains("UTF-8", p.Reason);
    }

    [Fact]
    public void A_bad_build_file_falls_back_to_the_first_scene_with_one_warning()
    {
        using var content = new HeadlessRun();
        content.Write(BuildSettings.ContentPath, """{ "firstScene": ["Course"] }""");
        using var log = new CapturedLog();

        // Loading does not throw on the bad file; it returns settings without a first scene, and
        // the caller picks its own.
        Assert.Null(BuildSettings.Load(content.Content).FirstScene);
        string warning = Assert.Single(log.Of(LogLevel.Warning));
        Assert.Contains("settings/build.json: $.firstScene: expected text", warning);
    }

    [Fact]
    public void A_test_only_kind_plugs_in_with_one_registration_for_loading_and_validation()
    {
        // The kind is chosen by file name ending, and this one call has to serve both
        // Resources.Load and the validator below.
        ContentKinds.Register<ProbeAsset>(".probe.json", ProbeAsset.Read);
        using var content = new HeadlessRun();
        content.Write("probes/good.probe.json", """{ "label": "ok" }""");
        // The number makes the reader throw a ContentException, which carries its own JSON path;
        // the next file makes it throw an exception of another type.
        content.Write("probes/bad.probe.json", """{ "label": 5 }""");
        content.Write("probes/throws.probe.json", """{ "label": "boom" }""");
        var resources = new Resources(content.Content);
        using var log = new CapturedLog();

        Assert.Equal("ok", resources.Load<ProbeAsset>("probes/good.probe.json")!.Label);
        // A second load returns the same object, even when it is asked for through the interface.
        Assert.Same(resources.Load<ProbeAsset>("probes/good.probe.json"), resources.Load<IAsset>("probes/good.probe.json"));
        // A file that fails to read gives null and a warning, not an exception.
        Assert.Null(resources.Load<ProbeAsset>("probes/bad.probe.json"));
        Assert.Contains(log.Of(LogLevel.Warning), w => w.Contains("probes/bad.probe.json: $.label: expected text"));

        // An exception other than ContentException is reported at the root path with its type and
        // message. The exact list also shows that the good file adds no problem and that one
        // failing reader does not stop the rest.
        Assert.Equal(
            ["probes/bad.probe.json: $.label: expected text", "probes/throws.probe.json: $: unexpected failure: InvalidOperationException: boom"],
            ContentValidator.ValidateAll(content.Content).Select(p => p.ToString()));
    }

    [Fact]
    public void A_template_that_spawns_copies_of_itself_loads_and_validates()
    {
        using var content = new HeadlessRun();
        // The template's component refers to the file it is written in, so a loader that followed
        // the reference without noticing the cycle would never finish.
        content.Write("templates/seed.entity.json", """{ "name": "Seed", "components": [ { "type": "TemplateSpawner", "template": "templates/seed.entity.json" } ] }""");
        content.Write("scenes/s.scene.json", """{ "entities": [ { "name": "Root", "components": [ { "type": "TemplateSpawner", "template": "templates/seed.entity.json" } ] } ] }""");
        Engine engine = content.Engine;

        Assert.Empty(ContentValidator.ValidateAll(content.Content));
        Assert.Empty(SceneLoader.LoadSceneFile(engine, "scenes/s.scene.json", out _));
        EntityTemplate seed = engine.Scene.FindByPath("Root")!.GetComponent<TemplateSpawner>()!.template!;
        // The reference in the scene resolves to the one shared template object, not to a copy
        // read again.
        Assert.Same(engine.Resources.Load<EntityTemplate>("templates/seed.entity.json"), seed);
        // Creating one copy ends there, because TemplateSpawner only holds its template and does
        // not instantiate it.
        Assert.Equal("Seed", seed.Instantiate(engine)!.Name);
    }

    private static (int, string) RunHost(params string[] args)
    {
        // Console output is shared by the whole process, so the old writer is put back even when
        // the host throws.
        TextWriter before = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        // Tuple elements are evaluated from left to right, so the host has finished writing before
        // the text is read.
        try { return (GameHost.Run(args, typeof(ContentValidationTests).Assembly, new GameInfo("Test", "Test.", "test-game", "first", "fallback")), output.ToString()); }
        finally { Console.SetOut(before); }
    }

    private static void CopyDirectory(string from, string to)
    {
        // Creates the folders first, because File.Copy does not create missing ones.
        foreach (string d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        // File.Copy refuses to overwrite, so the target must not already hold files of the same
        // names.
        foreach (string f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }

    /// <summary>A kind only these tests know: { "label": "text" }; the label "boom" makes its reader throw.</summary>
    private sealed class ProbeAsset : IAsset
    {
        public string AssetPath { get; set; } = "";
        /// <summary>
        /// Set only by Read, so a ProbeAsset made there keeps its label unchanged.
        /// </summary>
        public string Label { get; private init; } = "";

        public static ProbeAsset Read(AssetFile file)
        {
            using var doc = file.ParseJson();
            // The label is an ordinary string of its own, so it stays valid after the document is
            // disposed at the end of the method.
            string label = JsonFieldsOf(doc.RootElement);
            if (label == "boom") throw new InvalidOperationException("boom");
            return new ProbeAsset { Label = label };
        }

        /// <summary>
        /// A label that is not a string becomes a ContentException with its path; a missing one
        /// makes GetProperty throw KeyNotFoundException.
        /// </summary>
        private static string JsonFieldsOf(System.Text.Json.JsonElement root) =>
            root.GetProperty("label") is { ValueKind: System.Text.Json.JsonValueKind.String } v ? v.GetString()! : throw new ContentException("$.label", "expected text");
    }

    /// <summary>Holds a template, as a spawner would.</summary>
    public sealed class TemplateSpawner : Component
    {
        /// <summary>
        /// Filled from the "template" key in the scene or template JSON; it stays null when that
        /// key is absent.
        /// </summary>
        public EntityTemplate? template;
    }
}
