/*
 * Checks how layer names, collision pairs, gravity and thread limits are read from the physics
 * settings JSON, and what a world makes of them. Some tests parse text directly, while others
 * write the settings file into a headless run and let the loader or the engine pick it up from
 * there. Because of that path, the file has to be written before Load or GetSystem is called. The
 * last test runs two engines at once to show that their layer tables stay apart.
 */
using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;
using Fledgling.Platform.Tests.TestSupport;

namespace Fledgling.Platform.Tests.Physics;

public sealed class PhysicsSettingsTests
{
    [Fact]
    public void The_project_file_names_the_reserved_and_game_layers()
    {
        PhysicsSettings s = PhysicsSettings.Load(ContentRoot.Locate(null));
        Assert.Equal("Default", s.LayerNames[Layers.Default]);
        Assert.Equal("Ignore Raycast", s.LayerNames[Layers.IgnoreRaycast]);
        Assert.Contains("FPS Arms", s.LayerNames);
        Assert.Equal(32, s.LayerNames.Length);
        // The index is looked up by name, so the project may move this layer to another slot
        // without breaking the test.
        int arms = Array.IndexOf(s.LayerNames, "FPS Arms");
        Assert.False(s.LayersCollide(arms, Layers.Default));
        Assert.True(s.LayersCollide(Layers.Default, Layers.Default));
    }

    [Fact]
    public void Parsing_reads_gravity_substeps_names_and_ignored_pairs_both_ways()
    {
        // Pairs may be given by name or by index: Player and Water are layers 3 and 1, and [3, 3]
        // makes a layer ignore itself.
        PhysicsSettings s = PhysicsSettings.Parse("""
            { "gravity": [0, -20, 0], "substeps": 2, "threads": 8,
              "layers": ["Default", "Water", "Ignore Raycast", "Player"],
              "ignoreCollisions": [["Player", "Water"], [3, 3]] }
            """);
        Assert.Equal(new Vector3(0, -20, 0), s.Gravity);
        Assert.Equal(2, s.Substeps);
        Assert.Equal(8, s.Threads);
        Assert.Equal("Player", s.LayerNames[3]);
        // Four names were given, yet slot 31 reads as an empty string, so a short list is padded
        // rather than left short.
        Assert.Equal("", s.LayerNames[31]);
        Assert.False(s.LayersCollide(1, 3));
        Assert.False(s.LayersCollide(3, 1));
        Assert.False(s.LayersCollide(3, 3));
        Assert.True(s.LayersCollide(1, 1));
        // Layer 3 loses bit 1 for Water and bit 3 for itself, so the mask is ~(2 | 8) = ~10 = -11,
        // with the other 30 bits set.
        Assert.Equal(~((1 << 1) | (1 << 3)), s.CollisionMask(3));
    }

    /// <summary>
    /// Each row pairs one broken input with a fragment the warning must contain. The thread rows
    /// sit just outside both ends of 1..8.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": ["Ground"] }""", "layers[0]")]
    [InlineData("""{ "layers": ["Default", "A", "Ignore Raycast", "A"] }""", "used twice")]
    [InlineData("""{ "ignoreCollisions": [["Default", "Nowhere"]] }""", "unknown layer \"Nowhere\"")]
    [InlineData("""{ "gravity": [0, "down", 0] }""", "gravity[1]")]
    [InlineData("""{ "substeps": 0 }""", "substeps")]
    [InlineData("""{ "threads": 0 }""", "$.threads: must be 1..8")]
    [InlineData("""{ "threads": 9 }""", "$.threads: must be 1..8")]
    [InlineData("""{ "threads": 2.5 }""", "$.threads: expected a whole number")]
    [InlineData("""{ "threads": "auto" }""", "$.threads: expected a whole number")]
    [InlineData("""[1, 2]""", "object")]
    public void A_broken_file_names_the_field_and_falls_back_to_defaults(string json, string expected)
    {
        using var content = new HeadlessRun();
        content.Write(PhysicsSettings.ContentPath, json);
        using var log = new CapturedLog();

        PhysicsSettings s = PhysicsSettings.Load(content.Content);

        string warning = Assert.Single(log.Of(LogLevel.Warning));
        Assert.Contains("settings/physics.json", warning);
        Assert.Contains(expected, warning);
        // One bad field discards the whole file: in the row that uses "A" twice, the valid names
        // are dropped too.
        Assert.Equal(Layers.StandardNames(), s.LayerNames);
        Assert.Equal((4, 4), (s.Substeps, s.Threads));
    }

    [Fact]
    public void Layer_helpers_look_names_up_and_build_masks()
    {
        using var run = new HeadlessRun();
        run.Write(PhysicsSettings.ContentPath, """{ "layers": ["Default", "Water", "Ignore Raycast", "Player"] }""");
        PhysicsWorld world = run.Engine.GetSystem<PhysicsWorld>();

        Assert.Equal(3, world.NameToLayer("Player"));
        // Lookup is case-sensitive, and a miss gives -1 instead of throwing.
        Assert.Equal(-1, world.NameToLayer("player"));
        Assert.Equal(-1, world.NameToLayer(""));
        Assert.Equal("Water", world.LayerToName(1));
        Assert.Equal("", world.LayerToName(40));
        // Player and Default give 8 | 1 = 9; the unknown name adds no bit.
        Assert.Equal((1 << 3) | 1, world.GetMask("Player", "Default", "Missing"));
        Assert.Equal(1 << 31, Layers.Mask(31));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Mask(32));
        Assert.True(Layers.Contains(Layers.DefaultRaycastLayers, 3));
        Assert.False(Layers.Contains(Layers.DefaultRaycastLayers, Layers.IgnoreRaycast));
    }

    [Fact]
    public void Each_engine_loads_scenes_with_its_own_layer_names()
    {
        const string scene = """{ "entities": [ { "name": "Pond", "layer": "Water" } ] }""";
        using var first = new HeadlessRun();
        first.Write(PhysicsSettings.ContentPath, """{ "layers": ["Default", "Water", "Ignore Raycast"] }""");
        first.Write("scenes/pond.scene.json", scene);
        using var second = new HeadlessRun();
        // Water sits in slot 5 here and slot 1 in the first engine, so the same scene text must
        // resolve to different numbers.
        second.Write(PhysicsSettings.ContentPath, """{ "layers": ["Default", "", "Ignore Raycast", "", "", "Water"] }""");
        second.Write("scenes/pond.scene.json", scene);
        second.Engine.GetSystem<PhysicsWorld>();   // the later engine's table must not replace the first one's

        Assert.Empty(Platform.Scenes.SceneLoader.LoadSceneFile(first.Engine, "scenes/pond.scene.json", out _));
        Assert.Empty(Platform.Scenes.SceneLoader.LoadSceneFile(second.Engine, "scenes/pond.scene.json", out _));

        Assert.Equal(1, first.Find("Pond").Layer);
        Assert.Equal(5, second.Find("Pond").Layer);
    }
}
