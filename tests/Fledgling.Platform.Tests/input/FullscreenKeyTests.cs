/*
 * Checks that the full-screen shortcut answers true in the frame its keys go down and false in the
 * next frame, though the keys are still held.
 */
using Fledgling.Platform.App;
using Fledgling.Platform.Input;

namespace Fledgling.Platform.Tests.Input;

public class FullscreenKeyTests
{
    [Theory]
    [InlineData(new[] { KeyCode.F11 }, true)]
    [InlineData(new[] { KeyCode.LeftAlt, KeyCode.Return }, true)]
    [InlineData(new[] { KeyCode.RightAlt, KeyCode.Return }, true)]
    [InlineData(new[] { KeyCode.Return }, false)]
    [InlineData(new[] { KeyCode.LeftAlt }, false)]
    public void F11_or_alt_enter_toggles_full_screen_once_per_press(KeyCode[] keys, bool toggles)
    {
        using var run = new InputRun();
        foreach (KeyCode k in keys) run.Script.Press(k);
        run.Step();
        // The check reads key state that the step has just taken in, so it has to follow the step.
        Assert.Equal(toggles, WindowHost.ToggleFullscreenPressed(run.Engine));
        run.Step();   // still held: no second toggle
        Assert.False(WindowHost.ToggleFullscreenPressed(run.Engine));
    }
}
