/*
 * Covers scene entries that instantiate an entity template and adjust it: overriding fields,
 * appending components and children, nesting templates, and the problems reported for mistakes and
 * cycles. Most tests write the shared Slot template and a scene that uses it into a HeadlessRun's
 * content folder, load the scene and look entities up by path. An override key has the form
 * "Child/Path:Type", with nothing before the colon for the instance's root. Failing cases expect a
 * single problem whose path points into the file that was loaded, and an empty scene.
 */
using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;
using Fledgling.Platform.Tests.TestSupport;

namespace Fledgling.Platform.Tests.Scenes;

public class TemplateInstanceTests
{
    /// <summary>
    /// Several details are relied on by the tests. The root is inactive, so an instance must set
    /// active itself. Its references start with the template's own name "Slot", which must keep
    /// working after an instance is renamed. Label has one Settings and one Probe to override,
    /// while Twin has two Probes so that "Twin:Probe" is ambiguous.
    /// </summary>
    private const string Slot = """
        { "name": "Slot", "tag": "Slot", "active": false,
          "components": [
            { "type": "Settings", "speed": 1, "count": 2, "target": "Slot/Label", "onFire": [ { "target": "Slot:Settings", "method": "Fire" } ] } ],
          "children": [
            { "name": "Label", "components": [ { "type": "Settings", "title": "old" }, { "type": "Probe" } ] },
            { "name": "Twin", "components": [ { "type": "Probe" }, { "type": "Probe" } ] } ] }
        """;

    /// <summary>
    /// Runs before each case, since xUnit creates the class anew for every one, and keeps entries
    /// in the static journal from leaking between cases.
    /// </summary>
    public TemplateInstanceTests() => Probe.Journal.Clear();

    /// <summary>
    /// Places the same template twice, overriding only Left, so that Right shows whether an
    /// override leaks into the template or into another instance.
    /// </summary>
    [Fact]
    public void Overrides_change_only_the_named_fields_of_that_instance()
    {
        using var content = new HeadlessRun();
        content.Write("templates/slot.entity.json", Slot);
        content.Write("scenes/s.scene.json", """
            { "entities": [
                { "template": "templates/slot.entity.json", "name": "Left", "tag": "Instance", "active": true, "position": [1, 2, 3],
                  "overrides": {
                    ":Settings": { "speed": 5, "target": "Right", "onFire": [ { "target": "Left:Settings", "method": "FireWith", "argument": 7 } ] },
                    "Label:Settings": { "title": "new" },
                    "Label:Probe": { "enabled": false, "label": "quiet" } } },
                { "template": "templates/slot.entity.json", "name": "Right", "active": true } ] }
            """);
        Engine engine = content.Engine;

        Assert.Empty(SceneLoader.LoadSceneFile(engine, "scenes/s.scene.json", out _));

        Entity left = engine.Scene.FindByPath("Left")!, right = engine.Scene.FindByPath("Right")!;
        Settings l = left.GetComponent<Settings>()!, r = right.GetComponent<Settings>()!;
        Assert.Equal(("Instance", new Vector3(1, 2, 3), true), (left.Tag, left.Transform.Position, left.ActiveInHierarchy));
        // speed comes from the override, while count keeps the template's 2 because the override
        // does not mention it.
        Assert.Equal((5f, 2), (l.speed, l.count));
        Assert.Same(right, l.target);   // a forward path from the scene root
        Assert.Equal("new", engine.Scene.FindByPath("Left/Label")!.GetComponent<Settings>()!.title);
        Assert.False(engine.Scene.FindByPath("Left/Label")!.GetComponent<Probe>()!.Enabled);

        Assert.Equal(("Slot", 1f, "old"), (right.Tag, r.speed, engine.Scene.FindByPath("Right/Label")!.GetComponent<Settings>()!.title));
        // The template's "Slot/Label" leads to Right's own Label even though no entity in this
        // scene is called Slot.
        Assert.Same(engine.Scene.FindByPath("Right/Label"), r.target);

        // Left's override lists only FireWith with argument 7, so fired stays 0 and lastValue
        // becomes 7. Right keeps the template's Fire listener, found through "Slot:Settings", and
        // so counts 1.
        l.onFire.Invoke();
        r.onFire.Invoke();
        Assert.Equal((0, 7), (l.fired, l.lastValue));   // the instance's listeners replace the template's
        Assert.Equal(1, r.fired);
    }

    /// <summary>
    /// Places a line comment before the root object, another inside an array, and a block comment
    /// in an otherwise empty array. The instance gives no name, so it keeps the template's "Group",
    /// which the lookup path depends on.
    /// </summary>
    [Fact]
    public void Comments_inside_a_template_load_like_comments_inside_a_scene()
    {
        using var content = new HeadlessRun();
        content.Write("templates/commented.entity.json", """
            // a header comment
            { "name": "Group",
              "children": [
                // a note between children
                { "name": "First" },
                { "name": "Second", "components": [ /* none yet */ ] } ] }
            """);
        content.Write("scenes/s.scene.json", """{ "entities": [ { "template": "templates/commented.entity.json" } ] }""");

        Assert.Empty(SceneLoader.LoadSceneFile(content.Engine, "scenes/s.scene.json", out _));

        Assert.NotNull(content.Engine.Scene.FindByPath("Group/Second"));
    }

    /// <summary>
    /// Nests two levels: the scene uses the row template, which itself holds two slot instances.
    /// Titles are overridden at both levels, for A inside the row template and for B from the
    /// scene.
    /// </summary>
    [Fact]
    public void An_instance_appends_components_and_children_and_templates_nest()
    {
        using var content = new HeadlessRun();
        content.Write("templates/slot.entity.json", Slot);
        content.Write("templates/row.entity.json", """
            { "name": "Row",
              "children": [
                { "template": "templates/slot.entity.json", "name": "A", "active": true, "overrides": { "Label:Settings": { "title": "a" } } },
                { "template": "templates/slot.entity.json", "name": "B", "active": true } ] }
            """);
        // The key "B/Label:Settings" reaches through the row into a nested slot instance. The
        // added component's "Row/Extra" refers to a child that this same entry appends, so it can
        // resolve only after the children are in place.
        content.Write("scenes/s.scene.json", """
            { "entities": [
                { "template": "templates/row.entity.json",
                  "components": [ { "type": "Settings", "target": "Row/Extra" } ],
                  "children": [ { "name": "Extra", "components": [ { "type": "Probe" } ] } ],
                  "overrides": { "B/Label:Settings": { "title": "b" } } } ] }
            """);
        Engine engine = content.Engine;

        Assert.Empty(SceneLoader.LoadSceneFile(engine, "scenes/s.scene.json", out _));

        Entity row = engine.Scene.FindByPath("Row")!;
        // The template's children come first, and those of the instance are appended after them.
        Assert.Equal(["A", "B", "Extra"], row.Transform.Children.Select(c => c.Entity.Name));
        Assert.Same(engine.Scene.FindByPath("Row/Extra"), row.GetComponent<Settings>()!.target);
        Assert.Equal(("a", "b"), (engine.Scene.FindByPath("Row/A/Label")!.GetComponent<Settings>()!.title,
                                  engine.Scene.FindByPath("Row/B/Label")!.GetComponent<Settings>()!.title));
    }

    /// <summary>
    /// A mistake in the key or in the component it addresses is reported on the key itself, a
    /// mistake in a field on that field below it. An empty object does not skip the checks:
    /// "Label:Thrower" fails although it would set nothing. "type" counts as an unknown field here,
    /// so an override cannot change what a component is.
    /// </summary>
    [Theory]
    [InlineData("""{ "Nope/Label:Settings": { "speed": 1 } }""", "$.entities[0].overrides['Nope/Label:Settings']", "no entity at 'Nope/Label'")]
    [InlineData("""{ "Label:Thrower": { } }""", "$.entities[0].overrides['Label:Thrower']", "'Label' has no Thrower")]
    [InlineData("""{ ":NoSuchType": { } }""", "$.entities[0].overrides[':NoSuchType']", "unknown component type 'NoSuchType'")]
    [InlineData("""{ "Label": { } }""", "$.entities[0].overrides['Label']", "\"Child/Path:Type\"")]
    [InlineData("""{ ":Settings": { "nope": 1 } }""", "$.entities[0].overrides[':Settings'].nope", "has no field 'nope'")]
    [InlineData("""{ ":Settings": { "type": "Probe" } }""", "$.entities[0].overrides[':Settings'].type", "has no field 'type'")]
    [InlineData("""{ ":Settings": { "speed": "fast" } }""", "$.entities[0].overrides[':Settings'].speed", "expected a number")]
    [InlineData("""{ ":Settings": { "target": "Missing" } }""", "$.entities[0].overrides[':Settings'].target", "no entity at 'Missing'")]
    [InlineData("""{ ":Settings": 5 }""", "$.entities[0].overrides[':Settings']", "expected an object of field values")]
    [InlineData("""{ "Twin:Probe": { "label": "x" } }""", "$.entities[0].overrides['Twin:Probe']", "more than one Probe")]
    [InlineData("""[ ]""", "$.entities[0].overrides", "expected an object")]
    public void An_override_mistake_names_its_path_and_loads_nothing(string overrides, string path, string reason)
    {
        using var content = new HeadlessRun();
        content.Write("templates/slot.entity.json", Slot);
        // The instance is switched on because Slot is inactive by default; together with B's
        // Probe, that gives a wrongly loaded entity a chance to show up in the journal.
        content.Write("scenes/bad.scene.json", $$"""
            { "entities": [ { "template": "templates/slot.entity.json", "active": true, "overrides": {{overrides}} },
                            { "name": "B", "components": [ { "type": "Probe" } ] } ] }
            """);
        Engine engine = content.Engine;

        List<ContentProblem> problems = SceneLoader.LoadSceneFile(engine, "scenes/bad.scene.json", out _);
        // The frame comes before the journal check, so callbacks of anything left in the scene
        // would already be recorded.
        engine.Frame(1f / 60);

        ContentProblem p = Assert.Single(problems);
        Assert.Equal(("scenes/bad.scene.json", path), (p.File, p.JsonPath));
        Assert.Contains(reason, p.Reason);
        Assert.Empty(engine.Scene.Roots);
        Assert.Empty(Probe.Journal);
    }

    /// <summary>
    /// Overrides are refused on a plain entity even when empty. A slash in a name is refused
    /// because it separates the steps of an entity path, so "A/B" could not be told apart from a
    /// child B of A.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "overrides": { } }""", "$.entities[0].overrides", "only a template instance has overrides")]
    [InlineData("""{ "template": "templates/slot.entity.json", "name": "A/B" }""", "$.entities[0].name", "cannot contain '/'")]
    public void Instance_fields_out_of_place_are_problems(string entity, string path, string reason)
    {
        using var content = new HeadlessRun();
        content.Write("templates/slot.entity.json", Slot);
        content.Write("scenes/bad.scene.json", $$"""{ "entities": [ {{entity}} ] }""");
        Engine engine = content.Engine;

        ContentProblem p = Assert.Single(SceneLoader.LoadSceneFile(engine, "scenes/bad.scene.json", out _));
        Assert.Equal(path, p.JsonPath);
        Assert.Contains(reason, p.Reason);
        Assert.Empty(engine.Scene.Roots);
    }

    /// <summary>
    /// Template a contains b, and b contains a again two levels down, under C. The loop is entered
    /// once through a scene and once by validating b directly, and the reported chain must begin at
    /// whichever file was the starting point.
    /// </summary>
    [Fact]
    public void A_template_cycle_is_reported_with_its_chain()
    {
        using var content = new HeadlessRun();
        content.Write("templates/a.entity.json", """{ "name": "A", "children": [ { "template": "templates/b.entity.json" } ] }""");
        content.Write("templates/b.entity.json", """{ "name": "B", "children": [ { "name": "C", "children": [ { "template": "templates/a.entity.json" } ] } ] }""");
        content.Write("scenes/s.scene.json", """{ "entities": [ { "template": "templates/a.entity.json" } ] }""");
        Engine engine = content.Engine;

        ContentProblem fromScene = Assert.Single(SceneLoader.LoadSceneFile(engine, "scenes/s.scene.json", out _));
        ContentProblem fromTemplate = Assert.Single(ContentValidator.ValidateFile(content.Content, "templates/b.entity.json"));

        // The problem is placed on the scene's own template entry, since that is the file being
        // loaded. The place inside the template is given in the reason: children[0] is C, and its
        // children[0] is the entry that closes the loop.
        Assert.Equal("$.entities[0].template", fromScene.JsonPath);
        Assert.Contains("$.children[0].children[0].template: template cycle: " +
                        "scenes/s.scene.json → templates/a.entity.json → templates/b.entity.json → templates/a.entity.json", fromScene.Reason);
        // Started from b, the chain has no scene in it and ends when b comes round again.
        Assert.Contains("template cycle: templates/b.entity.json → templates/a.entity.json → templates/b.entity.json", fromTemplate.Reason);
        Assert.Empty(engine.Scene.Roots);
    }
}
