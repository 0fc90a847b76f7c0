/*
 * Checks how the navigation block of a scene file is read, validated and used. Scene wraps a JSON
 * fragment in a minimal scene, and the tests write it to the run's content before handing it to
 * the scene loader or the content validator. The bake test writes its own scene, because it needs
 * an entity with a collider.
 */
using Fledgling.Platform.Core;
using Fledgling.Platform.Navigation;
using Fledgling.Platform.Physics;
using Fledgling.Platform.Scenes;

namespace Fledgling.Platform.Tests.Navigation;

public sealed class NavigationSettingsTests
{
    /// <summary>
    /// The fragment goes in as raw JSON, without quoting or checks, which lets a test put an array
    /// or a wrong type where the object belongs.
    /// </summary>
    private static string Scene(string navigation) =>
        $$"""{ "name": "x", "settings": { "navigation": {{navigation}} }, "entities": [] }""";

    [Fact]
    public void A_scene_file_sets_the_navigation_settings_and_leaves_the_rest_at_their_defaults()
    {
        using var run = new HeadlessRun();
        run.Write("scenes/x.scene.json", Scene("""{ "cellSize": 0.25, "walkableLayers": ["Default"], "stepHeight": 0.45, "bounds": { "min": [-5, -1, -5], "max": [5, 3, 5] } }"""));

        List<ContentProblem> problems = SceneLoader.LoadSceneFile(run.Engine, "scenes/x.scene.json", out SceneSettings settings);

        Assert.Empty(problems);
        NavigationSettings nav = settings.Navigation!;
        Assert.Equal(0.25f, nav.CellSize);
        Assert.Equal(Layers.Mask(Layers.Default), nav.WalkableLayers);
        Assert.Equal(0.45f, nav.StepHeight);
        // Radius and slope are absent from the JSON above, so these two values are the defaults.
        Assert.Equal(0.4f, nav.AgentRadius);
        Assert.Equal(45f, nav.MaxSlope);
        Assert.Equal(new System.Numerics.Vector3(5, 3, 5), nav.Bounds!.Value.Max);
    }

    [Fact]
    public void A_static_collider_too_big_to_bake_over_is_a_warning_not_a_failed_load()
    {
        using var run = new HeadlessRun();
        // LoadNow is given only the name x; this source is what leads it to the scene file.
        run.Engine.Scenes.Source = new SceneFileSource(run.Engine);
        run.Engine.GetSystem<NavigationWorld>();
        // so long in z that its cell count passes every whole-number type
        run.Write("scenes/x.scene.json", """
            { "settings": { "navigation": {} },
              "entities": [ { "name": "Floor", "scale": [10, 1, 9223372036854775808], "components": [ { "type": "BoxCollider" } ] } ] }
            """);

        Assert.True(run.Engine.Scenes.LoadNow("x"));

        Assert.Contains(run.Log.Warnings, w => w.StartsWith("navigation: the baked box would hold", StringComparison.Ordinal));
    }

    /// <summary>
    /// Several rows sit right on a limit: a stepHeight equal to agentHeight and a max equal to min
    /// in y are both refused. In the 2000 × 2000 m row, the default 0.5 m cells would make 16
    /// million, against the 1000000 allowed.
    /// </summary>
    [Theory]
    [InlineData("""{ "cellSize": 0.1 }""", "$.settings.navigation.cellSize", "must be 0.25..0.5, not 0.1")]
    [InlineData("""{ "cellSize": "fine" }""", "$.settings.navigation.cellSize", "expected a number")]
    [InlineData("""{ "agentRadius": 0 }""", "$.settings.navigation.agentRadius", "must be 0.01..10")]
    [InlineData("""{ "maxSlope": 90 }""", "$.settings.navigation.maxSlope", "must be 0..89")]
    [InlineData("""{ "agentHeight": 1, "stepHeight": 1 }""", "$.settings.navigation.stepHeight", "must be below agentHeight")]
    [InlineData("""{ "walkableLayers": ["Default", "Water"] }""", "$.settings.navigation.walkableLayers[1]", "unknown layer 'Water'")]
    [InlineData("""{ "walkableLayers": "Default" }""", "$.settings.navigation.walkableLayers", "expected an array")]
    [InlineData("""{ "bounds": { "min": [0, 0, 0], "max": [4, 0, 4] } }""", "$.settings.navigation.bounds.max", "must be above min")]
    [InlineData("""{ "bounds": { "min": [0, 0, 0] } }""", "$.settings.navigation.bounds.max", "missing")]
    [InlineData("""{ "bounds": { "min": [-1000, 0, -1000], "max": [1000, 1, 1000] } }""", "$.settings.navigation.bounds", "at most 1000000")]
    [InlineData("""{ "bounds": { "min": [-1e30, 0, -1e30], "max": [1e30, 1, 1e30] } }""", "$.settings.navigation.bounds", "at most 1000000")]   // whole numbers would wrap
    [InlineData("""{ "cellsize": 0.5 }""", "$.settings.navigation.cellsize", "unknown key")]
    [InlineData("""[0.5]""", "$.settings.navigation", "expected an object")]
    public void Validation_names_the_json_path_of_a_bad_navigation_setting(string navigation, string path, string reason)
    {
        using var run = new HeadlessRun();
        run.Write("scenes/x.scene.json", Scene(navigation));

        // Single also rules out follow-up reports: one bad setting must give exactly one problem.
        ContentProblem problem = Assert.Single(ContentValidator.ValidateFile(run.Content, "scenes/x.scene.json"));

        Assert.Equal("scenes/x.scene.json", problem.File);
        Assert.Equal(path, problem.JsonPath);
        Assert.Contains(reason, problem.Reason);
    }
}
