/*
 * Presses scripted keys in a headless engine with DebugKeys installed and checks what they switch:
 * the window's full-screen request, the state machine panel and the collider view. Each press
 * takes effect in the next stepped frame. The GameWindow only records a pending request here, so
 * no real window is needed.
 */
using Fledgling.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using Fledgling.Platform.Physics;
using Fledgling.Platform.StateMachines;

namespace Fledgling.Tests.App;

public class DebugKeysTests
{
    [Theory]
    [InlineData(new[] { KeyCode.F11 }, true)]
    [InlineData(new[] { KeyCode.LeftAlt, KeyCode.Return }, true)]
    [InlineData(new[] { KeyCode.RightAlt, KeyCode.Return }, true)]
    [InlineData(new[] { KeyCode.Return }, false)]
    [InlineData(new[] { KeyCode.LeftAlt }, false)]
    public void F11_or_alt_enter_asks_the_window_for_full_screen_once_per_press(KeyCode[] keys, bool toggles)
    {
        using var run = new HeadlessRun();
        DebugKeys.Install(run.Engine);
        run.Engine.Window = new GameWindow();
        foreach (KeyCode k in keys) run.Script.Press(k);
        run.Step();
        Assert.Equal(toggles, run.Engine.Window.FullscreenTogglePending);
        // Clearing the first request lets the next assertion tell a repeated toggle from one still
        // waiting.
        run.Engine.Window.ClearPending();
        run.Step();   // still held: no second toggle
        Assert.False(run.Engine.Window.FullscreenTogglePending);
    }

    [Fact]
    public void F3_switches_the_machine_panel_and_F4_the_collider_view_and_headless_runs_ignore_the_window_keys()
    {
        using var run = new HeadlessRun();
        var overlay = run.Engine.GetSystem<StateMachineOverlay>();
        var physics = run.Engine.GetSystem<PhysicsWorld>();
        DebugKeys.Install(run.Engine);

        run.Script.Press(KeyCode.F3);
        run.Script.Press(KeyCode.F4);
        // No window is attached in this test, so the frame has to get through this key without
        // one.
        run.Script.Press(KeyCode.F11);
        run.Step();
        Assert.True(overlay.Visible);
        Assert.True(physics.ShowColliders);

        run.Script.Release(KeyCode.F3);
        // The frame between release and press lets F3 count as newly pressed. F4 stays held
        // throughout, which shows that holding it does not switch the view back.
        run.Step();
        run.Script.Press(KeyCode.F3);
        run.Step();
        Assert.False(overlay.Visible);
        Assert.True(physics.ShowColliders);
        Assert.Null(run.Engine.Window);
    }
}
