/*
 * Checks the input system with a scripted backend: a test queues finger, key, mouse or stick
 * changes on run.Script, calls Step to run a frame, then reads the result from run.Input. Queued
 * changes show at the next step at the earliest, so the order of script call, step and assert
 * matters. Cursor tests also look at AppliedLockMode and AppliedCursorVisible, the state the
 * system passed back to the backend.
 */
using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;

namespace Fledgling.Platform.Tests.Input;

/// <summary>
/// Being in the collection of AllocationTests, these tests do not run in parallel with it: xunit
/// runs the tests of one collection one after another.
/// </summary>
[Collection(AllocationTests.Collection)]
public class InputTests
{
    [Fact]
    public void A_finger_goes_through_began_moved_stationary_ended_and_keeps_its_slot()
    {
        using var run = new HeadlessRun();
        run.Script.TouchBegin(3, new Vector2(100, 200));
        run.Step();
        Assert.Equal(new Touch(3, new Vector2(100, 200), Vector2.Zero, TouchPhase.Began), run.Input.GetTouch(0));

        run.Script.TouchMove(3, new Vector2(110, 195));
        run.Script.TouchBegin(7, new Vector2(900, 500));
        run.Step();
        Assert.Equal(2, run.Input.TouchCount);
        // The delta is the new position minus the last one: (110 - 100, 195 - 200) = (10, -5).
        Assert.Equal(new Touch(3, new Vector2(110, 195), new Vector2(10, -5), TouchPhase.Moved), run.Input.GetTouch(0));
        Assert.Equal(TouchPhase.Began, run.Input.GetTouch(1).Phase);

        run.Script.TouchEnd(3);
        run.Step();
        // A lifted finger keeps its slot for the frame that reports Ended, so finger 7 is still in
        // slot 1.
        Assert.Equal(TouchPhase.Ended, run.Input.GetTouch(0).Phase);
        Assert.Equal(3, run.Input.GetTouch(0).FingerId);
        Assert.Equal(new Touch(7, new Vector2(900, 500), Vector2.Zero, TouchPhase.Stationary), run.Input.GetTouch(1));

        run.Step();
        // One frame later finger 3 is gone and the list closes up, leaving finger 7 first.
        Assert.Equal(7, Assert.Single(run.Input.Touches).FingerId);

        run.Script.TouchCancel(7);
        run.Step();
        Assert.Equal(TouchPhase.Canceled, Assert.Single(run.Input.Touches).Phase);
        run.Step();
        Assert.Equal(0, run.Input.TouchCount);
    }

    [Fact]
    public void The_cursor_jumping_to_the_centre_after_a_resize_or_a_capture_is_not_mouse_motion()
    {
        using var run = new HeadlessRun();
        run.Step();
        run.Script.AddMouseDelta(new Vector2(5, 0));
        run.Step();
        Assert.Equal(new Vector2(5, 0), run.Input.MouseDelta);

        run.Script.ScreenWidth = 1920;             // full screen: the window grows and the cursor is re-centred
        run.Script.ScreenHeight = 1080;
        run.Script.AddMouseDelta(new Vector2(320, -180));
        run.Step();
        Assert.Equal(Vector2.Zero, run.Input.MouseDelta);
        // Motion is dropped in the frame of the size change and in the one after it; the (4, 0)
        // that follows counts again.
        run.Script.AddMouseDelta(new Vector2(300, -170));
        run.Step();
        Assert.Equal(Vector2.Zero, run.Input.MouseDelta);
        run.Script.AddMouseDelta(new Vector2(4, 0));
        run.Step();
        Assert.Equal(new Vector2(4, 0), run.Input.MouseDelta);

        run.Input.LockMode = CursorLockMode.Locked;  // captured at the end of this frame
        run.Step();
        // The lock reached the backend at the end of the frame before, so the jump to drop arrives
        // here; a single frame is skipped, and (3, 0) gets through.
        run.Script.AddMouseDelta(new Vector2(640, 360));
        run.Step();
        Assert.Equal(Vector2.Zero, run.Input.MouseDelta);
        run.Script.AddMouseDelta(new Vector2(3, 0));
        run.Step();
        Assert.Equal(new Vector2(3, 0), run.Input.MouseDelta);
    }

    [Fact]
    public void A_touch_that_begins_and_ends_between_two_frames_is_still_seen()
    {
        using var run = new HeadlessRun();
        run.Script.TouchBegin(0, new Vector2(5, 5));
        run.Script.TouchEnd(0);
        run.Step();
        // The end is held back a frame: handling both at once would leave no frame in which the
        // game could see the finger begin.
        Assert.Equal(TouchPhase.Began, run.Input.GetTouch(0).Phase);
        run.Step();
        Assert.Equal(TouchPhase.Ended, run.Input.GetTouch(0).Phase);
        run.Step();
        Assert.Equal(0, run.Input.TouchCount);
    }

    [Fact]
    public void With_multi_touch_off_only_the_first_finger_counts()
    {
        using var run = new HeadlessRun();
        run.Input.MultiTouchEnabled = false;
        run.Script.TouchBegin(1, new Vector2(10, 10));
        run.Script.TouchBegin(2, new Vector2(20, 20));
        run.Step();
        Assert.Equal(1, Assert.Single(run.Input.Touches).FingerId);
    }

    [Fact]
    public void Keys_report_down_held_and_up_on_the_right_frames_and_a_tap_is_not_lost()
    {
        using var run = new HeadlessRun();
        run.Script.Press(KeyCode.V);
        run.Step();
        Assert.True(run.Input.GetKeyDown(KeyCode.V) && run.Input.GetKey(KeyCode.V));
        run.Step();
        Assert.True(run.Input.GetKey(KeyCode.V) && !run.Input.GetKeyDown(KeyCode.V));
        run.Script.Release(KeyCode.V);
        run.Step();
        Assert.True(run.Input.GetKeyUp(KeyCode.V) && !run.Input.GetKey(KeyCode.V));

        run.Script.Press(KeyCode.P);
        run.Script.Release(KeyCode.P);   // within one frame
        run.Step();
        Assert.True(run.Input.GetKeyDown(KeyCode.P));
        // The release waits for the frame after the press, so a tap inside one frame still gives a
        // down and then an up.
        run.Step();
        Assert.True(run.Input.GetKeyUp(KeyCode.P));
    }

    [Theory]
    [InlineData("Jump", KeyCode.Space)]
    [InlineData("Jump", KeyCode.GamepadA)]
    [InlineData("Fire1", KeyCode.LeftControl)]
    [InlineData("Fire1", KeyCode.Mouse0)]
    [InlineData("Fire1", KeyCode.GamepadB)]
    [InlineData("Fire3", KeyCode.LeftShift)]
    [InlineData("Fire3", KeyCode.Mouse2)]
    [InlineData("Cancel", KeyCode.Escape)]
    public void Named_buttons_follow_their_keys(string button, KeyCode key)
    {
        using var run = new HeadlessRun();
        run.Script.Press(key);
        run.Step();
        Assert.True(run.Input.GetButtonDown(button) && run.Input.GetButton(button));
        run.Script.Release(key);
        run.Step();
        Assert.True(run.Input.GetButtonUp(button) && !run.Input.GetButton(button));
    }

    /// <summary>
    /// A button is down while at least one of its keys is. Fire1 has both Mouse0 and LeftControl,
    /// so adding the second key or lifting the first leaves it held, and no down or up is raised.
    /// </summary>
    [Fact]
    public void Holding_a_second_key_of_a_button_does_not_raise_a_second_down()
    {
        using var run = new HeadlessRun();
        run.Script.Press(KeyCode.Mouse0);
        run.Step();
        run.Script.Press(KeyCode.LeftControl);
        run.Step();
        Assert.False(run.Input.GetButtonDown("Fire1"));
        run.Script.Release(KeyCode.Mouse0);
        run.Step();
        Assert.False(run.Input.GetButtonUp("Fire1"));
    }

    /// <summary>
    /// Opposite keys cancel: A and D held together give -1 + 1 = 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.D }, 1f, 0f)]
    [InlineData(new[] { KeyCode.LeftArrow }, -1f, 0f)]
    [InlineData(new[] { KeyCode.A, KeyCode.D }, 0f, 0f)]
    [InlineData(new[] { KeyCode.W }, 0f, 1f)]
    [InlineData(new[] { KeyCode.DownArrow, KeyCode.RightArrow }, 1f, -1f)]
    public void Raw_movement_axes_are_minus_one_zero_or_one(KeyCode[] keys, float horizontal, float vertical)
    {
        using var run = new HeadlessRun();
        foreach (KeyCode k in keys) run.Script.Press(k);
        run.Step();
        Assert.Equal(horizontal, run.Input.GetAxisRaw("Horizontal"));
        Assert.Equal(vertical, run.Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Smoothed_axes_ease_toward_the_keys_and_snap_through_zero_when_reversed()
    {
        using var run = new HeadlessRun();
        run.Script.Press(KeyCode.D);
        run.Step();
        // Horizontal gains 3 a second, so one frame at 60 fps gives 3 / 60 = 0.05 and full
        // deflection takes 20 frames; the 30 below run past that and the value stops at 1.
        Assert.Equal(3f / 60f, run.Input.GetAxis("Horizontal"), 4);
        run.Step(30);
        Assert.Equal(1f, run.Input.GetAxis("Horizontal"));
        run.Script.Release(KeyCode.D);
        run.Script.Press(KeyCode.A);
        run.Step();
        // Reversing drops the old value to zero before the step, so the result is -0.05; easing
        // down from 1 would give 0.95.
        Assert.Equal(-3f / 60f, run.Input.GetAxis("Horizontal"), 4);
        run.Script.Release(KeyCode.A);
        run.Step(30);
        Assert.Equal(0f, run.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Mouse_axes_are_motion_times_sensitivity_with_up_positive_and_last_one_frame()
    {
        using var run = new HeadlessRun();
        run.Script.MoveMouse(new Vector2(20, 30));
        run.Step();
        // The sensitivity works out at 0.1: 20 px gives 2 and 30 px gives 3. The smoothed read has
        // its full value in the first frame, so mouse axes are not eased.
        Assert.Equal(2f, run.Input.GetAxisRaw("Mouse X"), 4);
        Assert.Equal(3f, run.Input.GetAxis("Mouse Y"), 4);
        run.Step();
        Assert.Equal(0f, run.Input.GetAxisRaw("Mouse X"));
        Assert.Equal(new Vector2(20, 30), run.Input.MousePosition);
    }

    [Fact]
    public void Gamepad_sticks_add_to_the_movement_and_look_axes()
    {
        using var run = new HeadlessRun();
        run.Script.SetStick(GamepadAxis.LeftX, 0.5f);
        run.Script.SetStick(GamepadAxis.RightY, 0.5f);
        run.Step();
        Assert.Equal(0.5f, run.Input.GetAxisRaw("Horizontal"));
        // A half-pushed stick gives 0.5 in the smoothed axis at once; key easing would have given
        // 0.05 after one frame.
        Assert.Equal(0.5f, run.Input.GetAxis("Horizontal"));
        Assert.Equal(1.5f, run.Input.GetAxisRaw("Mouse Y"), 4);
    }

    [Fact]
    public void An_unknown_axis_reads_zero_and_warns_once()
    {
        using var run = new HeadlessRun();
        using var log = new CapturedLog();
        run.Step();
        Assert.Equal(0f, run.Input.GetAxis("Strafe"));
        // A second read, by the other method, adds no second warning for the same name.
        Assert.Equal(0f, run.Input.GetAxisRaw("Strafe"));
        Assert.Contains("'Strafe'", Assert.Single(log.Warnings));
    }

    [Fact]
    public void In_phone_mode_a_mouse_drag_is_finger_zero_and_cursor_requests_are_ignored()
    {
        using var run = new HeadlessRun();
        run.Input.ForcePhoneMode = true;
        run.Input.LockMode = CursorLockMode.Locked;
        run.Input.CursorVisible = false;
        run.Script.MouseDown(new Vector2(900, 300));
        run.Step();
        Assert.Equal(new Touch(0, new Vector2(900, 300), Vector2.Zero, TouchPhase.Began), Assert.Single(run.Input.Touches));
        run.Script.MoveMouse(new Vector2(40, 10));
        run.Step();
        // The drag becomes a moved touch: its position is (900 + 40, 300 + 10) and the mouse
        // motion is its delta.
        Assert.Equal(new Touch(0, new Vector2(940, 310), new Vector2(40, 10), TouchPhase.Moved), Assert.Single(run.Input.Touches));
        run.Script.MouseUp(new Vector2(940, 310));
        run.Step();
        Assert.Equal(TouchPhase.Ended, Assert.Single(run.Input.Touches).Phase);
        // Neither cursor request reached the backend, which still has an unlocked, visible cursor.
        Assert.Equal(CursorLockMode.None, run.Script.AppliedLockMode);
        Assert.True(run.Script.AppliedCursorVisible);

        run.Script.Press(KeyCode.W);   // the keyboard still works
        run.Step();
        Assert.Equal(1f, run.Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void The_scene_setting_switches_phone_mode_on()
    {
        using var run = new HeadlessRun();
        // ForcePhoneMode is left alone here, so the scene setting by itself turns the mouse into a
        // finger.
        run.Engine.Scenes.Settings.PhoneMode = true;
        run.Script.MouseDown(new Vector2(1, 1));
        run.Step();
        Assert.Equal(1, run.Input.TouchCount);
    }

    [Fact]
    public void Escape_releases_a_locked_cursor_until_the_next_click()
    {
        using var run = new HeadlessRun();
        run.Input.LockMode = CursorLockMode.Locked;
        run.Step();
        Assert.Equal(CursorLockMode.Locked, run.Script.AppliedLockMode);
        run.Script.Tap(KeyCode.Escape);
        run.Step();
        Assert.Equal(CursorLockMode.None, run.Script.AppliedLockMode);
        run.Step(3);   // the game keeps asking for a lock; the player's escape wins
        // LockMode still holds the game's request; EffectiveLockMode is what remains of it once
        // escape has overridden it.
        Assert.Equal(CursorLockMode.None, run.Input.EffectiveLockMode);
        // The click ends the override, and the lock returns in the same frame without the game
        // asking again.
        run.Script.Tap(KeyCode.Mouse0);
        run.Step();
        Assert.Equal(CursorLockMode.Locked, run.Script.AppliedLockMode);
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var run = new HeadlessRun();
        run.Script.Press(KeyCode.W);
        run.Script.TouchBegin(0, new Vector2(10, 10));
        // Sixty frames run first so that one-time work, such as JIT compiling, is done before the
        // count starts.
        run.Step(60);
        AllocationTests.Settle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            run.Script.MoveMouse(new Vector2(1, 1));
            // The x position swings between 10 and 11, so from the second pass on the finger is a
            // moving one and that path is measured too.
            run.Script.TouchMove(0, new Vector2(10 + i % 2, 10));
            run.Step();
            _ = run.Input.GetAxis("Horizontal") + run.Input.GetAxisRaw("Mouse X");
            _ = run.Input.GetButtonDown("Jump");
        }
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
