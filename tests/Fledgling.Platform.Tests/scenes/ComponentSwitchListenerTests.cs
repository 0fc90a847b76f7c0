/*
 * Drives a component's on/off switch from button listeners written in scene JSON. One test loads a
 * scene, invokes the buttons' onClick directly and counts the Probe's updates; the other loads a
 * scene with a bad argument and reads the logged error.
 */
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;
using Fledgling.Platform.Tests.TestSupport;
using Fledgling.Platform.UI;

namespace Fledgling.Platform.Tests.Scenes;

public class ComponentSwitchListenerTests
{
    private const string Scene = """
        { "entities": [
          { "name": "Lamp", "components": [ { "type": "Probe" } ] },
          { "name": "Off", "components": [ { "type": "Button", "onClick": [ { "target": "Lamp:Probe", "method": "SetEnabled", "argument": false } ] } ] },
          { "name": "On", "components": [ { "type": "Button", "onClick": [ { "target": "Lamp:Probe", "method": "SetEnabled", "argument": true } ] } ] } ] }
        """;

    [Fact]
    public void A_button_switches_a_component_off_and_on()
    {
        using var run = new HeadlessRun();
        run.Write("scenes/lamp.scene.json", Scene);
        run.Engine.Scenes.Source = new SceneFileSource(run.Engine);
        Assert.True(run.Engine.Scenes.LoadNow("lamp"));
        run.Step();
        Probe lamp = run.Find("Lamp").GetComponent<Probe>()!;

        run.Find("Off").GetComponent<Button>()!.onClick.Invoke();
        Assert.False(lamp.Enabled);
        // Taken after switching off, so any later rise would mean a disabled component still
        // updates.
        int updates = lamp.updates;
        run.Step(3);
        Assert.Equal(updates, lamp.updates);

        run.Find("On").GetComponent<Button>()!.onClick.Invoke();
        run.Step();
        Assert.True(lamp.Enabled);
        // One step adds one update: the component resumes at once and does not catch up on the
        // three missed steps.
        Assert.Equal(updates + 1, lamp.updates);
    }

    /// <summary>
    /// The first case leaves the argument out, the second gives text instead of a boolean.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(""", "argument": "yes" """)]
    public void Switching_needs_true_or_false_and_the_scene_says_where(string argument)
    {
        using var run = new HeadlessRun();
        run.Write("scenes/bad.scene.json", $$"""
            { "entities": [ { "name": "Lamp", "components": [ { "type": "Probe" } ] },
              { "name": "Switch", "components": [ { "type": "Button", "onClick": [ { "target": "Lamp:Probe", "method": "SetEnabled"{{argument}} } ] } ] } ] }
            """);
        run.Engine.Scenes.Source = new SceneFileSource(run.Engine);

        Assert.False(run.Engine.Scenes.LoadNow("bad"));

        // The load must log a single error, naming the file, the JSON path and the rule.
        string error = Assert.Single(run.Log.Errors);
        Assert.Contains("bad.scene.json", error);
        Assert.Contains("onClick[0].argument", error);
        Assert.Contains("SetEnabled needs true or false", error);
    }
}
