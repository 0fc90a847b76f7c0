/*
 * Checks that edits to scene, material and shader files reach a running engine, and that broken or
 * unrelated edits leave it alone. Start loads a small room and begins watching; a test then
 * overwrites a file and calls StepUntil, which steps the engine until the change shows. Scene
 * edits build new entities, while material and shader edits alter the objects already in use, so
 * the tests hold on to references from before the edit and compare identities.
 */
using System.Diagnostics;
using System.Numerics;
using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.Scenes;
using Fledgling.Platform.Tests.TestSupport;

namespace Fledgling.Platform.Tests.App;

/// <summary>
/// Edits to a running scene's files on a content folder of the test's own. The watcher works in real time, so
/// these step the game until the edit shows, for at most the second a designer is promised.
/// </summary>
public class LiveReloadTests
{
    private const string Material = """{ "colors": { "_Color": [1, 0, 0, 1] } }""";

    /// <summary>
    /// With two dollar signs only double braces are filled in, so the JSON's single braces stay as
    /// text. The extra text follows the last entity directly and must therefore begin with its own
    /// comma.
    /// </summary>
    private static string Room(float speed, string extra = "") => $$"""
        { "entities": [
            { "name": "Player", "tag": "Player", "position": [0, 1, 0], "components": [ { "type": "Settings", "speed": {{speed}}, "count": 1 } ] },
            { "name": "Crate", "position": [2, 0.5, 0], "components": [ { "type": "MeshRenderer", "material": "materials/red.material.json" } ] }{{extra}}
        ] }
        """;

    /// <summary>
    /// The files are written before the load, and watching starts after it, so that writing the
    /// fixture does not count as an edit. The caller owns the returned run and must dispose it.
    /// </summary>
    private static (HeadlessRun Run, LiveReload Reload) Start()
    {
        var run = new HeadlessRun();
        run.Write("materials/red.material.json", Material);
        run.Write("scenes/room.scene.json", Room(1));
        run.Engine.Scenes.Source = new SceneFileSource(run.Engine);
        Assert.True(run.Engine.Scenes.LoadNow("room"), string.Join("\n", run.Log.Problems));
        LiveReload reload = run.Engine.GetSystem<LiveReload>();
        // Entities with this tag carry their place and run-time values over a scene reload, which
        // the first test relies on.
        reload.KeptTags.Add("Player");
        reload.Start();
        run.Step();
        return (run, reload);
    }

    /// <summary>Steps frames until the condition holds; false when a second of real time went by first.</summary>
    private static bool StepUntil(HeadlessRun run, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        // The condition is looked at only after a step, because the edit is applied while the
        // engine steps, not on the watcher's thread.
        while (clock.Elapsed < TimeSpan.FromSeconds(1))
        {
            run.Step();
            if (done()) return true;
            Thread.Sleep(2);   // a frame's worth of real time for the watcher's thread
        }
        return false;
    }

    [Fact]
    public void A_sound_scene_edit_reloads_within_a_second_and_keeps_the_player_and_its_run_time_values()
    {
        (HeadlessRun run, LiveReload reload) = Start();
        using var _ = run;
        Entity player = run.Find("Player");
        // Position, angle and count now all differ from the file (position 0, 1, 0 and count 1),
        // so a reload that simply took the file's values would be noticed.
        player.Transform.Position = new Vector3(5, 1, 3);
        player.Transform.EulerAngles = new Vector3(0, 90, 0);
        player.GetComponent<Settings>()!.count = 7;   // run-time state the file does not change

        // Changes speed from 1 to 2.5 and adds a Lamp but leaves count at 1, which separates
        // values the edit touched from those it did not.
        run.Write("scenes/room.scene.json", Room(2.5f, """, { "name": "Lamp", "position": [0, 3, 0] }"""));

        // The Lamp exists only in the edited file, so finding it means the new scene is in place.
        Assert.True(StepUntil(run, () => run.Scene.FindByPath("Lamp") != null), "the edited scene was not loaded within a second");
        Entity reloaded = run.Find("Player");
        // The reload makes a new Player and copies the kept state to it, so references from before
        // the edit are stale.
        Assert.NotSame(player, reloaded);
        Assert.Equal(new Vector3(5, 1, 3), reloaded.Transform.Position);
        Assert.Equal(90f, reloaded.Transform.EulerAngles.Y, 3);
        Settings settings = reloaded.GetComponent<Settings>()!;
        Assert.Equal(2.5f, settings.speed);   // the edit's new value
        Assert.Equal(7, settings.count);      // the run's, which the edit left alone
        Assert.Equal(1, reload.SceneReloads);
        Assert.Empty(run.Log.Errors);
    }

    /// <summary>
    /// The rows break a scene with an unknown component type, a material with a colour of two
    /// numbers, and a scene whose name is not text. Each must be reported with its JSON path.
    /// </summary>
    [Theory]
    [InlineData("scenes/room.scene.json", "{ \"entities\": [ { \"name\": \"Player\", \"components\": [ { \"type\": \"NoSuchThing\" } ] } ] }", "$.entities[0].components[0].type")]
    [InlineData("materials/red.material.json", "{ \"colors\": { \"_Color\": [1, 0] } }", "$.colors._Color")]
    [InlineData("scenes/room.scene.json", "{ \"name\": 5, \"entities\": [] }", "$.name")]
    public void A_broken_edit_keeps_the_old_version_running_and_names_the_file_and_path(string file, string broken, string jsonPath)
    {
        (HeadlessRun run, LiveReload reload) = Start();
        using var _ = run;
        Entity player = run.Find("Player");
        Material before = run.Find("Crate").GetComponent<MeshRenderer>()!.material!;

        run.Write(file, broken);

        Assert.True(StepUntil(run, () => run.Log.Errors.Count > 0), "the broken edit was not reported within a second");
        string line = Assert.Single(run.Engine.GetSystem<OverlayLines>().Lines);
        Assert.Contains(file, line);
        Assert.Contains(jsonPath, line);
        Assert.Contains(run.Log.Errors, e => e.Contains(file, StringComparison.Ordinal) && e.Contains(jsonPath, StringComparison.Ordinal));
        // Further frames give a wrongly accepted edit time to appear before the old objects are
        // checked.
        run.Step(5);
        Assert.Same(player, run.Find("Player"));
        Assert.True(player.IsAlive);
        Assert.Equal(new Color(1, 0, 0, 1), before.Color);
        Assert.Equal(0, reload.SceneReloads + reload.AssetReloads);
    }

    [Fact]
    public void A_material_edit_changes_the_material_in_use_without_a_scene_load()
    {
        (HeadlessRun run, LiveReload reload) = Start();
        using var _ = run;
        Entity player = run.Find("Player");
        // Taken before the edit: waiting on this very object proves that it was changed in place
        // and not replaced by a new material.
        Material inUse = run.Find("Crate").GetComponent<MeshRenderer>()!.material!;
        int loads = run.Engine.Scenes.LoadCount;

        run.Write("materials/red.material.json", """{ "colors": { "_Color": [0, 0, 1, 1] } }""");

        Assert.True(StepUntil(run, () => inUse.Color == new Color(0, 0, 1, 1)), "the material did not change within a second");
        Assert.Same(inUse, run.Find("Crate").GetComponent<MeshRenderer>()!.material);
        Assert.Same(player, run.Find("Player"));
        Assert.Equal(loads, run.Engine.Scenes.LoadCount);
        Assert.Equal(1, reload.AssetReloads);
    }

    [Fact]
    public void A_shader_edit_changes_the_shader_in_use_without_a_scene_load()
    {
        // Sets up its own run instead of calling Start, because the material has to name a shader
        // file and both must exist before the scene loads.
        var run = new HeadlessRun();
        using var _ = run;
        run.Write("shaders/tint.fs", "void main() { /* first */ }");
        run.Write("materials/red.material.json", """{ "shader": "shaders/tint.fs", "colors": { "_Color": [1, 0, 0, 1] } }""");
        run.Write("scenes/room.scene.json", Room(1));
        run.Engine.Scenes.Source = new SceneFileSource(run.Engine);
        Assert.True(run.Engine.Scenes.LoadNow("room"));
        LiveReload reload = run.Engine.GetSystem<LiveReload>();
        reload.Start();
        Shader inUse = run.Find("Crate").GetComponent<MeshRenderer>()!.material!.Shader!;
        int version = inUse.Version;

        run.Write("shaders/tint.fs", "void main() { /* second */ }");

        Assert.True(StepUntil(run, () => inUse.FragmentSource.Contains("second", StringComparison.Ordinal)), "the shader did not change within a second");
        Assert.NotEqual(version, inUse.Version);   // the renderer compiles it again
        Assert.Same(inUse, run.Find("Crate").GetComponent<MeshRenderer>()!.material!.Shader);
        Assert.Equal(0, reload.SceneReloads);
    }

    [Fact]
    public void A_file_the_scene_does_not_use_changes_nothing()
    {
        (HeadlessRun run, LiveReload reload) = Start();
        using var _ = run;
        run.Write("materials/unused.material.json", Material);
        // This would fail to parse if it were loaded, so the empty error list shows that the edit
        // was never read as a scene.
        run.Write("scenes/other.scene.json", "{ broken");
        // The condition never holds, so this waits out the full second, giving the watcher time to
        // react wrongly; the false result is expected and ignored.
        StepUntil(run, () => false);
        Assert.Equal(0, reload.SceneReloads + reload.AssetReloads);
        Assert.Empty(run.Log.Errors);
    }
}
