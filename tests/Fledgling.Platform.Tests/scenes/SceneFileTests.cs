/*
 * Exercises loading scene files from disk into a running engine: binding of fields, references and
 * hierarchy, the problems reported for broken input, switching between scenes, refusal of paths
 * outside the content folder, and instantiating a template. Tests write JSON into a HeadlessRun's
 * content folder, call the loader, the validator or the scene switcher, and then inspect the live
 * scene or the returned ContentProblem list. An empty list means success; the loader reports a
 * mistake in a file through that list. Probe components record their callbacks in the static
 * Probe.Journal, which is how a test sees whether a component ever ran or was destroyed.
 */
using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;
using Fledgling.Platform.Tests.TestSupport;

namespace Fledgling.Platform.Tests.Scenes;

public class SceneFileTests
{
    /// <summary>
    /// The journal is static and outlives a test, but xUnit builds a new instance of this class for
    /// each case, so clearing here gives each one an empty journal. Without it, Assert.Empty could
    /// fail on entries from an earlier case.
    /// </summary>
    public SceneFileTests() => Probe.Journal.Clear();

    /// <summary>
    /// Loads one entity with a child and checks each kind of value. The Settings component refers
    /// to "Player/Camera", which appears further down the file than the reference, so references
    /// have to resolve after the whole hierarchy exists.
    /// </summary>
    [Fact]
    public void Fields_references_and_hierarchy_bind_from_the_file()
    {
        using var content = new HeadlessRun();
        content.Write("scenes/s.scene.json", """
            { "name": "s", "settings": { "phoneMode": true },
              "entities": [
                { "name": "Player", "tag": "Player", "layer": 3, "position": [1, 2, 3], "rotation": [0, 90, 0],
                  "components": [ { "type": "Settings", "speed": 2.5, "count": 3, "flag": true, "title": "著作权人：",
                                    "offset": [0, 1, 0], "mode": "Run", "target": "Player/Camera", "probe": "Player/Camera",
                                    "steps": [1, 2], "nested": { "a": 1.5, "b": "x" }, "secret": 9 } ],
                  "children": [ { "name": "Camera", "position": [0, 0.7, 0], "active": false, "components": [ { "type": "Probe" } ] } ] }
              ] }
            """);
        Engine engine = content.Engine;
        Assert.Empty(SceneLoader.LoadSceneFile(engine, "scenes/s.scene.json", out SceneSettings settings));

        Entity player = engine.Scene.FindWithTag("Player")!;
        var s = player.GetComponent<Settings>()!;
        Assert.True(settings.PhoneMode);
        Assert.Equal(3, player.Layer);
        Assert.Equal(new Vector3(1, 2, 3), player.Transform.Position);
        // The angle is stored as a rotation and converted back, so it is compared to three
        // decimals and not exactly.
        Assert.Equal(90f, player.Transform.EulerAngles.Y, 3);
        Assert.Equal((2.5f, 3, true, "著作权人：", Settings.Mode.Run, 9), (s.speed, s.count, s.flag, s.title, s.mode, s.Secret));
        Assert.Equal(new Vector3(0, 1, 0), s.offset);
        Assert.Equal([1f, 2f], s.steps);
        Assert.Equal((1.5f, "x"), (s.nested.a, s.nested.b));
        Entity camera = engine.Scene.FindByPath("Player/Camera")!;
        Assert.Same(camera, s.target);
        // The file gives the same entity path for target and probe. The type of the field decides
        // the result: an Entity field gets the entity, a Probe field gets that entity's Probe.
        Assert.Same(camera.GetComponent<Probe>(), s.probe);
        Assert.False(camera.ActiveInHierarchy);
        // Position is in world space: the parent's height 2 plus the local 0.7 gives 2.7. The
        // parent's 90 degree turn is about Y and so leaves the height alone.
        Assert.Equal(2.7f, camera.Transform.Position.Y, 3);
    }

    /// <summary>
    /// Each case holds one mistake and the exact JSON path expected for it. A wrong array length is
    /// reported on the field, but a bad element on its own index, as in offset[1]. The value 1e39
    /// is valid JSON yet exceeds the largest float, about 3.4e38. GetHashCode is public on every
    /// object and is still refused as a listener method.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "NoSuchThing" }""", "$.entities[0].components[0].type", "unknown component type 'NoSuchThing'")]
    [InlineData("""{ "type": "Settings", "speed": "fast" }""", "$.entities[0].components[0].speed", "expected a number")]
    [InlineData("""{ "type": "Settings", "nope": 1 }""", "$.entities[0].components[0].nope", "has no field 'nope'")]
    [InlineData("""{ "type": "Settings", "speed": null }""", "$.entities[0].components[0].speed", "null is not a number")]
    [InlineData("""{ "type": "Settings", "offset": [0, 1] }""", "$.entities[0].components[0].offset", "expected a Vector3 as an array of 3 numbers")]
    [InlineData("""{ "type": "Settings", "target": "Missing/Thing" }""", "$.entities[0].components[0].target", "no entity at 'Missing/Thing'")]
    [InlineData("""{ "type": "Settings", "onFire": [ { "target": "A:Settings", "method": "Nope" } ] }""", "$.entities[0].components[0].onFire[0].method", "no public method 'Nope'")]
    [InlineData("""{ "type": "String" }""", "$.entities[0].components[0].type", "unknown component type 'String'")]
    [InlineData("""{ "type": "Settings", "onFire": [ { "target": "A:Settings", "method": "OnDestroy" } ] }""", "$.entities[0].components[0].onFire[0].method", "no public method 'OnDestroy'")]
    [InlineData("""{ "type": "Settings", "onFire": [ { "target": "A:Settings", "method": "GetHashCode" } ] }""", "$.entities[0].components[0].onFire[0].method", "no public method 'GetHashCode'")]
    [InlineData("""{ "type": "Settings", "title": null }""", "$.entities[0].components[0].title", "null is not text")]
    [InlineData("""{ "type": "Settings", "steps": null }""", "$.entities[0].components[0].steps", "null is not")]
    [InlineData("""{ "type": "Settings", "onFire": null }""", "$.entities[0].components[0].onFire", "expected an array of listeners")]
    [InlineData("""{ "type": "Settings", "speed": 1e39 }""", "$.entities[0].components[0].speed", "beyond the range of a 32-bit float")]
    [InlineData("""{ "type": "Settings", "offset": [0, -1e39, 0] }""", "$.entities[0].components[0].offset[1]", "beyond the range of a 32-bit float")]
    public void A_broken_file_names_file_and_path_and_loads_nothing(string component, string path, string reason)
    {
        using var content = new HeadlessRun();
        // Entity B is valid and carries a Probe, so the case also proves that one bad component
        // keeps its healthy neighbours from loading.
        content.Write("scenes/bad.scene.json", $$"""{ "entities": [ { "name": "A", "components": [ {{component}} ] }, { "name": "B", "components": [ { "type": "Probe" } ] } ] }""");
        Engine engine = content.Engine;

        List<ContentProblem> problems = SceneLoader.LoadSceneFile(engine, "scenes/bad.scene.json", out _);
        // Running a frame gives anything wrongly created the chance to write to the journal before
        // it is checked.
        engine.Frame(1f / 60);

        // Single also demands that one mistake does not set off follow-on problems.
        ContentProblem p = Assert.Single(problems);
        Assert.Equal("scenes/bad.scene.json", p.File);
        Assert.Equal(path, p.JsonPath);
        Assert.Contains(reason, p.Reason);
        Assert.Empty(engine.Scene.Roots);
        Assert.Empty(Probe.Journal);
    }

    [Fact]
    public void Invalid_json_reports_the_line()
    {
        using var content = new HeadlessRun();
        content.Write("scenes/bad.scene.json", "{ \"entities\": [\n  { \"name\": \"A\", }\n  oops ] }");
        ContentProblem p = Assert.Single(ContentValidator.ValidateAll(content.Content));
        Assert.Equal("scenes/bad.scene.json", p.File);
        // Text that does not parse has no JSON path to point at, so JsonPath carries the line
        // instead.
        Assert.StartsWith("line 3", p.JsonPath);
    }

    /// <summary>
    /// Covers a scene change from request to result. LoadNow takes effect at once, whereas
    /// LoadScene only queues the change until the frame ends.
    /// </summary>
    [Fact]
    public void Loading_another_scene_keeps_only_survivors_and_an_unknown_name_stays()
    {
        using var log = new CapturedLog();
        using var content = new HeadlessRun();
        content.Write("scenes/one.scene.json", """{ "entities": [ { "name": "Keep", "survivesSceneLoads": true }, { "name": "Drop", "components": [ { "type": "Probe" } ] } ] }""");
        content.Write("scenes/two.scene.json", """{ "entities": [ { "name": "New" } ] }""");
        Engine engine = content.Engine;
        // The source turns scene names into files, so it has to be set before the first load by
        // name.
        engine.Scenes.Source = new SceneFileSource(engine);
        Assert.True(engine.Scenes.LoadNow("one"));

        // The unknown name only logs a warning; it neither unloads the current scene nor blocks
        // the valid request that follows.
        engine.Scenes.LoadScene("nowhere");
        engine.Scenes.LoadScene("two");
        Assert.NotNull(engine.Scene.FindByName("Drop"));   // applied at the end of the frame
        engine.Frame(1f / 60);

        Assert.Equal("two", engine.Scenes.ActiveSceneName);
        // Order counts here: the survivor stays ahead of the newly loaded root.
        Assert.Equal(["Keep", "New"], engine.Scene.Roots.Select(r => r.Name));
        Assert.Contains("Drop:Destroy", Probe.Journal);
        Assert.Contains(log.Of(LogLevel.Warning), w => w.Contains("'nowhere'"));
    }

    /// <summary>
    /// Covers climbing out directly, an absolute path, and a climb hidden behind a real folder:
    /// "scenes/../../x" enters scenes, returns to the content root and then goes one level above
    /// it. Resolve answers null and Has answers false, so neither throws.
    /// </summary>
    [Theory]
    [InlineData("../secrets.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("scenes/../../x")]
    [InlineData("")]
    public void Content_paths_that_leave_the_folder_are_refused(string path)
    {
        using var content = new HeadlessRun();
        Assert.Null(content.Content.Resolve(path));
        Assert.False(new SceneFileSource(content.Engine).Has(path));
    }

    [Fact]
    public void A_template_is_instantiated_under_a_parent_with_local_references()
    {
        using var content = new HeadlessRun();
        content.Write("templates/slot.entity.json", """
            { "name": "Slot", "components": [ { "type": "Settings", "target": "Slot/Label" } ], "children": [ { "name": "Label" } ] }
            """);
        Engine engine = content.Engine;
        Entity holder = engine.Scene.CreateEntity("Holder");
        // An existing child makes the position meaningful: the new instance must be appended at
        // index 1, not put in place of First.
        engine.Scene.CreateEntity("First", holder);

        Entity slot = SceneLoader.Instantiate(engine, "templates/slot.entity.json", holder)!;

        Assert.Same(holder.Transform.GetChild(1).Entity, slot);
        // The template says "Slot/Label", although the full scene path is now "Holder/Slot/Label".
        // The reference is resolved from the template's own root, so it still finds the label of
        // this instance.
        Assert.Same(slot.Transform.Find("Label")!.Entity, slot.GetComponent<Settings>()!.target);
    }
}
