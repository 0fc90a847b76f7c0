/*
 * Feeds scripted touches, keys and mouse motion to the input source components and checks what
 * they write to the InputManager. A source works with the hub in its parents, so HubWith puts the
 * source on a child of the hub's entity. Scripted input reaches the components at the next Step,
 * which is why tests alternate between changing the script, stepping and asserting. The touch
 * tests use a screen 1080 wide, so its halves meet at x = 540.
 */
using System.Numerics;
using Fledgling.Input;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;

namespace Fledgling.Tests.Input;

public class InputSourceTests
{
    /// <summary>
    /// Returns before any step, so a test can still assign keys to the source ahead of its first
    /// frame.
    /// </summary>
    private static InputManager HubWith<T>(HeadlessRun run, out T source) where T : Component, new()
    {
        Entity hubEntity = run.Spawn("Hub", tag: "InputManager");
        var hub = hubEntity.AddComponent<InputManager>();
        source = run.Spawn("Source", hubEntity).AddComponent<T>();
        return hub;
    }

    /// <summary>
    /// The size is set before the first frame because the touch source divides drags by it. The
    /// caller disposes the run.
    /// </summary>
    private static HeadlessRun PhoneScreen()
    {
        var run = new HeadlessRun();
        run.Script.ScreenWidth = 1080;
        run.Script.ScreenHeight = 1920;
        return run;
    }

    /// <summary>
    /// The horizontal part is divided by the width and the vertical part by the height: -27 / 1080
    /// × 200 and -48 / 1920 × 200 both give -5.
    /// </summary>
    [Theory]
    [InlineData(54f, 0f, 10f, 0f)]          // a twentieth of the width, times 200
    [InlineData(0f, 96f, 0f, 10f)]          // upwards is positive
    [InlineData(-27f, -48f, -5f, -5f)]
    [InlineData(0.02f, 0f, 0f, 0f)]         // shorter than the dead zone
    public void A_drag_on_the_right_half_gives_the_screen_fraction_times_200(float dx, float dy, float x, float y)
    {
        using var run = PhoneScreen();
        InputManager hub = HubWith(run, out TouchSwipeInput _);
        var start = new Vector2(800, 900);
        run.Script.TouchBegin(3, start);
        run.Step();
        // The touch that takes control gives no look by itself; it only sets the point from which
        // the next move is measured.
        Assert.Equal(Vector2.Zero, hub.cameraInput);

        run.Script.TouchMove(3, start + new Vector2(dx, dy));
        run.Step();

        Assert.Equal(x, hub.cameraInput.X, 2);
        Assert.Equal(y, hub.cameraInput.Y, 2);
    }

    [Fact]
    public void A_finger_that_begins_on_the_left_half_never_takes_the_look()
    {
        using var run = PhoneScreen();
        InputManager hub = HubWith(run, out TouchSwipeInput _);
        run.Script.TouchBegin(0, new Vector2(300, 900));
        run.Step();
        run.Script.TouchMove(0, new Vector2(700, 900));
        run.Step();
        // This move lies wholly in the right half and would turn the camera if the finger had
        // control, so zero proves that where a touch begins decides.
        run.Script.TouchMove(0, new Vector2(900, 900));
        run.Step();

        Assert.Equal(Vector2.Zero, hub.cameraInput);
    }

    [Fact]
    public void The_controlling_finger_loses_the_look_in_the_left_half_and_a_new_right_touch_takes_it()
    {
        using var run = PhoneScreen();
        InputManager hub = HubWith(run, out TouchSwipeInput _);
        run.Script.TouchBegin(0, new Vector2(600, 900));
        run.Step();
        // 500 is left of the middle at 540, so control ends here although the finger stays down.
        run.Script.TouchMove(0, new Vector2(500, 900));   // into the left half
        run.Step();
        run.Script.TouchMove(0, new Vector2(1000, 900));  // back right: no longer in control
        run.Step();
        Assert.Equal(Vector2.Zero, hub.cameraInput);

        // The first finger is still on the screen, so the new one gets control without waiting for
        // it to lift. Its 54 pixels give the usual 10.
        run.Script.TouchBegin(1, new Vector2(800, 900));
        run.Step();
        run.Script.TouchMove(1, new Vector2(854, 900));
        run.Step();
        Assert.Equal(10f, hub.cameraInput.X, 2);
    }

    [Fact]
    public void A_finger_held_still_snaps_the_look_to_zero_and_keeps_control_and_lifting_resets_it()
    {
        using var run = PhoneScreen();
        InputManager hub = HubWith(run, out TouchSwipeInput _);
        run.Script.TouchBegin(0, new Vector2(800, 900));
        run.Step();
        run.Script.TouchMove(0, new Vector2(854, 900));
        run.Step();
        Assert.Equal(10f, hub.cameraInput.X, 2);

        // A frame without movement reports the finger as stationary, and the look falls to zero at
        // once instead of fading.
        run.Step();                                       // stationary
        Assert.Equal(Vector2.Zero, hub.cameraInput);
        // The drag is measured from the previous position: 854 to 908 is 54 pixels and gives 10,
        // whereas from the start at 800 it would give 20.
        run.Script.TouchMove(0, new Vector2(908, 900));   // still the controlling finger
        run.Step();
        Assert.Equal(10f, hub.cameraInput.X, 2);

        run.Script.TouchEnd(0);
        run.Step();                                       // reported once as ended
        run.Step();                                       // no touches at all
        Assert.Equal(Vector2.Zero, hub.cameraInput);
    }

    [Fact]
    public void The_keyboard_writes_its_axes_every_frame_and_its_keys_call_the_hub()
    {
        using var run = new HeadlessRun();
        InputManager hub = HubWith(run, out KeyboardInput keyboard);
        keyboard.jump = KeyCode.Space;
        keyboard.crouch = KeyCode.C;
        keyboard.interact = KeyCode.E;
        // A leftover value that no key explains; the source must overwrite it with zero even when
        // nothing is pressed.
        hub.moveInput = new Vector2(5, 5);
        run.Step();
        Assert.Equal(Vector2.Zero, hub.moveInput);

        run.Script.Press(KeyCode.D);
        run.Script.Press(KeyCode.S);
        run.Script.Press(KeyCode.Space);
        run.Script.Press(KeyCode.C);
        run.Script.Press(KeyCode.E);
        run.Step();
        // Each axis is written on its own and the diagonal is not shortened to length 1.
        Assert.Equal(new Vector2(1, -1), hub.moveInput);
        Assert.True(hub.jump && hub.crouch && hub.interact);

        run.Script.ReleaseAll();
        run.Step();
        Assert.Equal(Vector2.Zero, hub.moveInput);
        Assert.False(hub.jump || hub.interact);
        Assert.True(hub.crouch);                          // crouch toggles: the release does nothing
    }

    [Fact]
    public void The_mouse_puts_vertical_motion_in_x_and_holds_aim_with_its_key()
    {
        using var run = new HeadlessRun();
        InputManager hub = HubWith(run, out MouseCameraInput mouse);
        mouse.ADS = KeyCode.Mouse1;
        mouse.fire = KeyCode.Mouse0;
        mouse.inventory = KeyCode.Tab;
        int inventory = 0;
        hub.toggleInventoryUI.AddListener(() => inventory++);

        // Vertical motion turns the camera about its x axis, so it lands in X. Only the sign is
        // checked, which leaves the sensitivity free to change.
        run.Script.MoveMouse(new Vector2(0, 30));
        // The tap counts as down in the first step and up in the second: aim is true after the one
        // and false after the other. The fire key is pressed and released explicitly instead.
        run.Script.Tap(KeyCode.Mouse1);
        run.Script.Press(KeyCode.Mouse0);
        run.Script.Tap(KeyCode.Tab);
        run.Step();
        Assert.True(hub.cameraInput.X > 0);
        Assert.Equal(0f, hub.cameraInput.Y);
        Assert.True(hub.aim && hub.fire);
        Assert.Equal(1, inventory);

        run.Script.Release(KeyCode.Mouse0);
        run.Script.MoveMouse(new Vector2(30, 0));
        run.Step();
        Assert.Equal(0f, hub.cameraInput.X);
        Assert.True(hub.cameraInput.Y > 0);
        Assert.False(hub.aim);   // the release reached the hub
        Assert.False(hub.fire);
    }

    [Fact]
    public void Sources_without_a_hub_in_their_parent_do_nothing()
    {
        using var run = new HeadlessRun();
        run.Spawn("Loose").AddComponent<KeyboardInput>();
        run.Spawn("Loose2").AddComponent<MouseCameraInput>();
        run.Spawn("Loose3").AddComponent<TouchSwipeInput>();
        run.Script.Press(KeyCode.W);
        run.Script.TouchBegin(0, new Vector2(1000, 300));
        // Three frames cover both the setup and later updates with input present; a source that
        // complained about its missing hub would leave a warning or worse in the log.
        run.Step(3);

        Assert.DoesNotContain(run.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_menu_cursor_component_leaves_the_cursor_free()
    {
        using var run = new HeadlessRun();
        run.Spawn("Menu").AddComponent<mouselock>();
        // Locked after the component is added but before its first frame, so the step itself has
        // to free the cursor, both in the input system and on the scripted device.
        run.Input.LockMode = CursorLockMode.Locked;
        run.Step();

        Assert.Equal(CursorLockMode.None, run.Input.LockMode);
        Assert.Equal(CursorLockMode.None, run.Script.AppliedLockMode);
    }
}
