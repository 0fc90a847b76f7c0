/*
 * Plays the fsm-demo scene from the repository's own content, with scripted taps of V and frames
 * of 0.02 s. The test validates the scene and its machine file, then follows the machine's state,
 * the cube's material colour, the hint text and two variables through red, green, blue and back to
 * red. Editing the demo's names, texts or timing means editing this test.
 */
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.Scenes;
using Fledgling.Platform.StateMachines;
using Fledgling.Platform.UI;

namespace Fledgling.Platform.Tests.StateMachines;

public class DemoSceneTests
{
    [Fact]
    public void The_colour_cube_steps_through_three_colours_on_V_and_returns_to_red_after_two_seconds()
    {
        RenderAssets.RegisterLoaders();
        using var run = HeadlessRun.OnRepositoryContent(0.02f);
        Engine engine = run.Engine;
        ScriptedInput keys = run.Script;
        Assert.Empty(SceneLoader.LoadSceneFile(engine, "scenes/fsm-demo.scene.json", out _));
        Assert.Empty(MachineFile.Validate(engine.Content, "machines/fsm-demo.machine.json"));
        Entity cube = engine.Scene.FindByPath("Cube")!;
        var machine = cube.GetComponent<StateMachine>()!;
        var renderer = cube.GetComponent<MeshRenderer>()!;
        var hint = engine.Scene.FindByPath("HUD/Hint")!.GetComponent<Text>()!;
        void Frames(int n) { for (int i = 0; i < n; i++) engine.Frame(0.02f); }
        // The tap is followed by two frames, so each call moves the demo's clock on by 0.04 s.
        void PressV() { keys.Tap(KeyCode.V); Frames(2); }

        Frames(2);
        Assert.Equal(("Red", "Red — press V"), (machine.activeStateName, hint.text));
        Color red = renderer.material!.Color;
        PressV();
        Assert.Equal("Green", machine.CurrentStateName);
        PressV();
        Assert.Equal("Blue", machine.CurrentStateName);
        Color blue = renderer.material!.Color;
        Assert.True(blue.B > 0.9f && blue.R < 0.3f);
        Assert.Equal(2, machine.FindIntVariable("presses")!.Value);

        PressV();                                  // blue does not listen to V
        // Blue was entered during the second tap's two frames. With the third tap's two and these
        // 94, it has lasted at most 98 frames, or 1.96 s, still under two seconds; the 6 frames
        // below bring it to at least 2.04 s.
        Frames(94);
        Assert.Equal("Blue", machine.CurrentStateName);
        Frames(6);
        Assert.Equal("Red", machine.CurrentStateName);
        Assert.Equal(red, renderer.material!.Color);
        Assert.True(machine.FindBoolVariable("cycled")!.Value);
    }
}
