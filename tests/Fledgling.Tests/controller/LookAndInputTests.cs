/*
 * Feeds the controller through its input routes and checks what it makes of them: scripted keys,
 * mouse and touches, values written into the hub, and direct calls. A test sets an input, steps
 * one or more frames of 0.01 s, then reads the transforms, the probe's last record or the log.
 * Expected look angles come from input × 10 × 0.01, in degrees. Tests that pass realTimeScale:
 * false keep the time scale the controller sets, because that scale is what they check.
 */
using System.Numerics;
using Fledgling.Controller;
using Fledgling.Input;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;

namespace Fledgling.Tests.Controller;

public class LookAndInputTests
{
    /// <summary>
    /// Upward pitch reads as 360 minus its angle, so with a limit of 80 the value 85 falls back to
    /// 80 while 275 is raised to 280. 180 lies outside both bands and comes back as it was, and so
    /// does a negative angle.
    /// </summary>
    [Theory]
    [InlineData(85f, 80f)]
    [InlineData(275f, 280f)]
    [InlineData(300f, 300f)]
    [InlineData(10f, 10f)]
    [InlineData(-5f, -5f)]
    [InlineData(180f, 180f)]
    [InlineData(80f, 80f)]
    public void The_pitch_limit_clamps_only_the_forbidden_bands(float computed, float kept) =>
        Assert.Equal(kept, FPSController.LimitPitch(computed, 80f));

    [Fact]
    public void Look_input_from_the_hub_turns_the_body_right_and_the_view_up()
    {
        using var p = new PlayerRun(hub: true);
        p.Hub!.cameraInput = new Vector2(3f, 2f);   // the touch pairing: x yaws, y pitches
        p.Step();

        Assert.Equal(3f * 10f * 0.01f, p.Player.Transform.EulerAngles.Y, 3);
        // Looking up lowers the X angle, and the reading wraps below zero: 0.2 degrees up shows as
        // 359.8.
        Assert.Equal(360f - 2f * 10f * 0.01f, p.Camera.LocalEulerAngles.X, 3);

        // Levels the view first, so that the 85 degrees of the next frame count from zero.
        p.Camera.LocalRotation = System.Numerics.Quaternion.Identity;
        p.Hub.cameraInput = new Vector2(0f, -850f);   // 85° down in one frame: held at the limit
        p.Step();
        Assert.Equal(80f, p.Camera.LocalEulerAngles.X, 3);
    }

    [Fact]
    public void A_swipe_right_turns_the_body_right_and_a_swipe_up_looks_up()
    {
        using var p = new PlayerRun(hub: true);
        p.Run.Spawn("Swipe", p.Hub!.Entity).AddComponent<TouchSwipeInput>();
        (p.Script.ScreenWidth, p.Script.ScreenHeight) = (1080, 1920);
        p.Script.TouchBegin(0, new Vector2(800, 900));
        // The touch needs a frame to register before it moves, because a swipe is measured from an
        // earlier position.
        p.Step();
        p.Script.TouchMove(0, new Vector2(854, 900));   // (10, 0) of look input for one frame
        p.Step();
        Assert.Equal(10f, p.Hub.cameraInput.X, 2);      // the critically damped follow lands practically on target
        Assert.Equal(0f, p.Hub.cameraInput.Y);
        p.Step(2);                                       // held still: the look stops, whichever updates first
        // One frame of input at 10 turns the body by 1 degree; the two idle frames must add
        // nothing to it.
        Assert.Equal(10f * 10f * 0.01f, p.Player.Transform.EulerAngles.Y, 2);

        // 96 pixels are 5% of the screen height, just as 54 were 5% of its width, so both swipes
        // give 10.
        p.Script.TouchMove(0, new Vector2(854, 996));   // (0, 10)
        p.Step(3);
        Assert.Equal(1f, p.Player.Transform.EulerAngles.Y, 2);
        Assert.Equal(360f - 1f, p.Camera.LocalEulerAngles.X, 2);   // pitched up, above the horizon
    }

    /// <summary>
    /// The sign does not matter: -0.1 moves as 0.1 does, while 0.05 on both axes is still too
    /// little.
    /// </summary>
    [Theory]
    [InlineData(0.0999f, 0f, false)]
    [InlineData(0.1f, 0f, true)]     // the float 0.1 is a hair above the double 0.1
    [InlineData(0f, -0.1f, true)]
    [InlineData(-0.05f, 0.05f, false)]
    public void Moving_needs_input_beyond_a_tenth(float x, float y, bool moving)
    {
        using var p = new PlayerRun(hub: true);
        p.Hub!.moveInput = new Vector2(x, y);
        p.Step();
        Assert.Equal(moving, p.Controller.moving);
    }

    [Fact]
    public void Without_a_hub_the_named_axes_and_buttons_drive_it_and_run_comes_from_the_run_button()
    {
        using var p = new PlayerRun(c => { c.sprintEnabled = true; c.sprintMult = 2f; });
        p.Step(5);
        p.Script.Press(KeyCode.W);
        p.Script.Press(KeyCode.LeftShift);
        p.Step();

        Assert.True(p.Probe.Last.moving && p.Probe.Last.running);
        Assert.Equal(1f, p.Probe.Last.yIn);
        // The base speed of 4 times the sprint multiplier of 2.
        Assert.Equal(8f, p.Controller.currentMoveSpeed);
    }

    [Fact]
    public void Toggle_crouch_flips_once_per_press_and_logs_it()
    {
        using var p = new PlayerRun(c => c.crouchToggleStyle = true);
        p.Script.Press(KeyCode.LeftControl);
        // Ten frames with the key held must flip the crouch once; flipping on each frame would end
        // with the player standing.
        p.Step(10);
        Assert.True(p.Probe.Last.crouching);
        p.Script.Release(KeyCode.LeftControl);
        p.Step();
        p.Script.Tap(KeyCode.LeftControl);
        p.Step();

        Assert.False(p.Probe.Last.crouching);
        Assert.Equal(2, p.Run.Log.Of(LogLevel.Info).Count(l => l == "Crouch Toggle"));
    }

    [Theory]
    [InlineData(false, 0.2f - 0.01f)]   // set to the coyote time, then one airborne frame off
    [InlineData(true, 0.2f)]            // on the ground without the right to jump it keeps its value
    public void A_jump_press_is_buffered_for_the_coyote_time_on_the_ground_and_in_the_air(bool grounded, float left)
    {
        // With jumping disabled the press cannot be spent on a take-off, so the buffer itself can
        // be read. A null start leaves the player at the default place by the floor.
        using var p = new PlayerRun(c => c.jumpEnabled = false, start: grounded ? null : new Vector3(0, 20, 0));
        if (grounded) p.StepUntil(d => d.grounded);
        p.Script.Tap(KeyCode.Space);
        p.Step();

        Assert.Equal(grounded, p.Probe.Last.grounded);
        Assert.Equal(left, p.Probe.Last.jumpPressed, 4);
        Assert.Contains("Jump", p.Run.Log.Of(LogLevel.Info));
    }

    [Fact]
    public void The_cursor_stays_locked_until_an_extension_clears_the_lock_then_look_stops()
    {
        using var p = new PlayerRun(hub: true);
        p.Step();
        Assert.Equal(CursorLockMode.Locked, p.Run.Input.LockMode);
        Assert.False(p.Run.Input.CursorVisible);

        // The hook stays installed and clears the lock on each later frame as well.
        p.Probe.BeforeMove = (ref KestData d, KestInfo _) => d.mouseLocked = false;
        p.Step();
        // The test frees the cursor itself. A controller that still enforced the lock would have
        // captured it again within the three frames below.
        p.Run.Input.LockMode = CursorLockMode.None;
        float yaw = p.Player.Transform.EulerAngles.Y;
        p.Hub!.cameraInput = new Vector2(50f, 50f);
        p.Step(3);

        Assert.Equal(CursorLockMode.None, p.Run.Input.LockMode);
        // Exact equality is fair, as the hub input of 50 would have turned the body by 5 degrees a
        // frame.
        Assert.Equal(yaw, p.Player.Transform.EulerAngles.Y);
    }

    [Fact]
    public void Creating_it_runs_the_game_five_times_faster_and_a_second_one_removes_itself()
    {
        using var p = new PlayerRun(realTimeScale: false);
        Assert.Equal(5f, p.Run.Engine.Time.TimeScale);
        Assert.Same(p.Controller, FPSController.instance);

        // Set back to 1 so that the later 5 can only come from creating the second controller,
        // which sets the scale even though it removes itself.
        p.Run.Engine.Time.TimeScale = 1f;
        Entity second = p.Run.Spawn("Second");
        second.AddComponent<FPSController>();

        Assert.False(second.IsAlive);
        Assert.Equal(5f, p.Run.Engine.Time.TimeScale);
        Assert.Same(p.Controller, FPSController.instance);
    }

    [Fact]
    public void Going_home_without_a_menu_scene_logs_it_and_keeps_the_course_running()
    {
        using var p = new PlayerRun(realTimeScale: false);
        // Only the course is registered, so loading "MenuScreen" has to fail.
        p.Run.Engine.Scenes.Register("Course", _ => { });
        p.Controller.CHICK_BACKHOME();
        p.Step();

        Assert.Contains(p.Run.Log.Of(LogLevel.Warning), w => w.Contains("'MenuScreen'"));
        Assert.True(p.Player.IsAlive);
        // A failed load must not leave the course running at the menu's speed of 1.
        Assert.Equal(5f, p.Run.Engine.Time.TimeScale);
    }

    [Fact]
    public void Going_home_loads_the_menu_at_real_time_speed_and_P_reloads_the_scene()
    {
        using var p = new PlayerRun(realTimeScale: false);
        int courseLoads = 0;
        p.Run.Engine.Scenes.Register("Course", scene =>
        {
            courseLoads++;
            Entity e = scene.CreateEntity("Player");
            e.AddComponent<FPSController>();
        });
        p.Run.Engine.Scenes.Register("MenuScreen", scene => scene.CreateEntity("Menu"));
        p.Run.Engine.Scenes.LoadNow("Course");
        // Lowered by hand, so the 5 after the reload shows that the newly created controller set
        // it.
        p.Run.Engine.Time.TimeScale = 1f;

        p.Script.Tap(KeyCode.P);
        p.Step();
        // The first load came from LoadNow, the second from the P key.
        Assert.Equal(2, courseLoads);
        Assert.Equal(5f, p.Run.Engine.Time.TimeScale);

        // Read through the static instance because the reload replaced the player; p.Controller
        // belongs to the scene before it.
        FPSController.instance!.CHICK_BACKHOME();
        p.Step();
        Assert.Equal("MenuScreen", p.Run.Engine.Scenes.ActiveSceneName);
        Assert.Equal(1f, p.Run.Engine.Time.TimeScale);
    }

    [Fact]
    public void Open_actives_are_switched_on_before_the_first_frame()
    {
        Entity? hud = null;
        using var p = new PlayerRun(c =>
        {
            hud = c.Scene.CreateEntity("HUD");
            hud.SetActive(false);
            c.OpenActives = [hud];
        });
        // Still off once the set-up is over, so the switch happens within the first step.
        Assert.False(hud!.ActiveSelf);
        p.Step();
        Assert.True(hud.ActiveSelf);
    }

    [Fact]
    public void After_escape_frees_the_cursor_the_view_holds_still_until_a_click_captures_it_again()
    {
        using var p = new PlayerRun(c => c.Extensions = [c.Entity.AddComponent<CursorRelease>(), c.GetComponent<StateProbe>()!]);
        p.Step(2);
        Assert.Equal(CursorLockMode.Locked, p.Script.AppliedLockMode);

        p.Script.Tap(KeyCode.Escape);
        p.Step(2);
        Assert.Equal(CursorLockMode.None, p.Script.AppliedLockMode);
        Assert.False(p.Probe.Last.mouseLocked);
        // A movement that would turn the view if the cursor were captured; while it is free the
        // body has to stay at 0.
        p.Script.MoveMouse(new Vector2(200, 0));
        p.Step();
        Assert.Equal(0f, p.Player.Transform.EulerAngles.Y);

        p.Script.Tap(KeyCode.Mouse0);
        p.Step();
        Assert.True(p.Probe.Last.mouseLocked);
        Assert.Equal(CursorLockMode.Locked, p.Script.AppliedLockMode);
        Assert.False(p.Probe.Last.crouching);   // Fire1 holds the left button: the capturing click is not a crouch
        // This jump arrives on the frame after the capture and must be dropped, or the view would
        // swing on each click back into the window.
        p.Script.MoveMouse(new Vector2(320, -180));   // the window reports the cursor's jump to its centre
        p.Step();
        Assert.Equal(0f, p.Player.Transform.EulerAngles.Y);
        Assert.Equal(0f, p.Camera.LocalEulerAngles.X);
        // Only that one frame is skipped: the next movement turns the body again.
        p.Script.MoveMouse(new Vector2(200, 0));
        p.Step();
        Assert.True(p.Player.Transform.EulerAngles.Y > 1f);
    }
}
