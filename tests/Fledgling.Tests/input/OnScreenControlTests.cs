/*
 * Tests the on-screen stick and buttons from end to end: a scripted touch or mouse press goes
 * through the event system to the widget under it, and the widget's component calls or writes to
 * the InputManager. The nested Screen class builds the hub and canvas and places widgets; on its
 * unscaled canvas one unit is one pixel, so touch positions can be read off the widget rectangles.
 * Controls need one step after they are added before input is sent, and each change of the script
 * needs a step to take effect.
 */
using System.Numerics;
using Fledgling.Input;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using Fledgling.Platform.UI;

namespace Fledgling.Tests.Input;

public class OnScreenControlTests
{
    /// <summary>A 1080×1920 phone screen with a hub, an overlay canvas and the event system.</summary>
    private sealed class Screen : IDisposable
    {
        public readonly HeadlessRun Run = new();
        public readonly InputManager Hub;
        public readonly Canvas Canvas;

        public Screen()
        {
            Run.Script.ScreenWidth = 1080;
            Run.Script.ScreenHeight = 1920;
            // The result is dropped; the call is there so that the engine has an event system to
            // deliver pointers.
            Run.Engine.GetSystem<EventSystem>();
            Hub = Run.Spawn("Hub", tag: "InputManager").AddComponent<InputManager>();
            Entity canvas = Run.Spawn("Canvas");
            canvas.AddComponent<RectTransform>();
            Canvas = canvas.AddComponent<Canvas>();
            Run.Step();
        }

        /// <summary>A widget with its bottom-left corner at (x, y) and an image that takes pointers.</summary>
        public Entity Widget(string name, float x, float y, float w, float h, Entity? parent = null)
        {
            Entity e = Run.Spawn(name, parent ?? Canvas.Entity);
            RectTransform rt = e.AddComponent<RectTransform>();
            // With both anchors on one point, sizeDelta is the full size, and the zero pivot makes
            // the position the bottom-left corner. For the knob these are relative to the ring,
            // its parent.
            rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
            rt.anchoredPosition = new Vector2(x, y);
            rt.sizeDelta = new Vector2(w, h);
            e.AddComponent<Image>();
            return e;
        }

        /// <summary>A stick ring 800 wide centred at (400, 400), so it reaches past the middle of the screen.</summary>
        public Joystick Stick()
        {
            Entity ring = Widget("Ring", 400, 400, 800, 800);
            ring.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0.5f);   // the stick centres its pivot anyway
            Entity knob = Widget("Knob", 0, 0, 200, 200, ring);
            // The knob lies on top of the ring and would otherwise catch the presses meant for it.
            knob.GetComponent<Image>()!.raycastTarget = false;
            var stick = ring.AddComponent<Joystick>();
            Run.Step();   // set up before its first frame
            return stick;
        }

        /// <summary>
        /// Relies on the knob being the ring's first child. The result is in canvas units and zero
        /// when the stick is at rest.
        /// </summary>
        public Vector2 Knob(Joystick stick) => stick.Transform.GetChild(0).Entity.GetComponent<RectTransform>()!.anchoredPosition;

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// At 540 the offset from the centre is 140, and 140 / 400 = 0.35. One pixel further is still
    /// inside the ring, yet the press is refused.
    /// </summary>
    [Theory]
    [InlineData(540f, 0.35f)]   // half of 1080: still the stick's half
    [InlineData(541f, 0f)]
    public void The_stick_takes_presses_up_to_half_the_screen_width(float x, float expectedX)
    {
        using var s = new Screen();
        s.Stick();
        s.Run.Script.TouchBegin(1, new Vector2(x, 400));
        s.Run.Step();

        Assert.Equal(expectedX, s.Hub.moveInput.X, 3);
        Assert.Equal(0f, s.Hub.moveInput.Y, 3);
    }

    [Fact]
    public void Dragging_past_the_ring_saturates_and_the_knob_stops_at_its_range()
    {
        using var s = new Screen();
        Joystick stick = s.Stick();
        stick.HandleRange = -0.5f;                  // stored as its size
        s.Run.Script.TouchBegin(1, new Vector2(400, 400));
        s.Run.Step();
        // 800 / 400 would be 2, so the input is cut to length 1.
        s.Run.Script.TouchMove(1, new Vector2(400, 1200));   // twice the radius, straight up
        s.Run.Step();

        Assert.Equal(0.5f, stick.HandleRange);
        Assert.Equal(new Vector2(0, 1), s.Hub.moveInput);
        Assert.Equal(new Vector2(0, 200), s.Knob(stick));   // 1 × radius 400 × range 0.5

        // This point is outside the ring and in the right half: the limit of half the screen
        // applies to the press, not to the drag. 600 / 400 is cut to 1.
        s.Run.Script.TouchMove(1, new Vector2(1000, 400));  // control follows the finger anywhere
        s.Run.Step();
        Assert.Equal(1f, s.Hub.moveInput.X, 3);
    }

    [Fact]
    public void A_second_finger_is_ignored_and_so_is_a_press_in_the_frame_the_first_one_lifts()
    {
        using var s = new Screen();
        Joystick stick = s.Stick();
        // Finger 1 stands at 100 / 400 = 0.25. Finger 2, moved to x = 100, would give -0.75 if the
        // stick listened to it.
        s.Run.Script.TouchBegin(1, new Vector2(500, 400));
        s.Run.Step();
        s.Run.Script.TouchBegin(2, new Vector2(300, 400));
        s.Run.Step();
        s.Run.Script.TouchMove(2, new Vector2(100, 400));
        s.Run.Step();
        Assert.Equal(0.25f, s.Hub.moveInput.X, 3);

        s.Run.Script.TouchEnd(2);
        // With the controlling finger gone, both the hub's input and the knob must return to zero
        // in this one frame.
        s.Run.Script.TouchEnd(1);
        s.Run.Step();
        Assert.Equal(Vector2.Zero, s.Hub.moveInput);
        Assert.Equal(Vector2.Zero, s.Knob(stick));

        // Finger 3 comes and goes without a check of its own. After the idle frames finger 4 gives
        // (300 - 400) / 400 = -0.25, so the stick has not stayed tied to a finger that left.
        s.Run.Script.TouchBegin(3, new Vector2(300, 400));
        s.Run.Step();
        s.Run.Script.TouchEnd(3);
        s.Run.Step(2);
        s.Run.Script.TouchBegin(4, new Vector2(300, 400));
        s.Run.Step();
        Assert.Equal(-0.25f, s.Hub.moveInput.X, 3);
    }

    [Fact]
    public void A_press_in_the_frame_the_finger_lifts_is_ignored()
    {
        using var s = new Screen();
        s.Stick();
        s.Run.Script.TouchBegin(1, new Vector2(500, 400));
        s.Run.Step();
        s.Run.Script.TouchEnd(1);
        // The lift and the new press arrive in the same frame. The second step shows that the
        // finger still held is not picked up later either, which would give -0.25.
        s.Run.Script.TouchBegin(2, new Vector2(300, 400));
        s.Run.Step(2);

        Assert.Equal(Vector2.Zero, s.Hub.moveInput);
    }

    [Theory]
    [InlineData(true, 0f)]     // the idle stick updates after the keyboard and wins
    [InlineData(false, 1f)]
    public void With_keyboard_and_stick_the_last_writer_of_the_frame_wins(bool keyboardFirst, float forward)
    {
        using var s = new Screen();
        // Components update in the order they were added here, and both sources write moveInput
        // every frame. A stick added last overwrites the keyboard's 1 with its idle 0; a keyboard
        // added last keeps its 1.
        if (keyboardFirst) s.Run.Spawn("Keys", s.Hub.Entity).AddComponent<KeyboardInput>();
        s.Stick();
        if (!keyboardFirst) s.Run.Spawn("Keys", s.Hub.Entity).AddComponent<KeyboardInput>();
        s.Run.Script.Press(KeyCode.W);
        s.Run.Step();

        Assert.Equal(forward, s.Hub.moveInput.Y);
    }

    /// <summary>
    /// Buttons are 100 × 100 with their lower edge at y = 1500, so (x + 50, 1550) is the centre
    /// that Click and the tests aim at.
    /// </summary>
    private static UIButton Button<T>(Screen s, string name, float x) where T : Component, new()
    {
        Entity e = s.Widget(name, x, 1500, 100, 100);
        UIButton button = e.AddComponent<UIButton>();
        e.AddComponent<T>();
        return button;
    }

    /// <summary>
    /// Press and release get a frame each, so the button sees both.
    /// </summary>
    private static void Click(Screen s, float x)
    {
        s.Run.Script.MouseDown(new Vector2(x + 50, 1550));
        s.Run.Step();
        s.Run.Script.MouseUp(new Vector2(x + 50, 1550));
        s.Run.Step();
    }

    [Fact]
    public void The_crouch_button_switches_crouch_on_then_off_and_the_jump_button_holds()
    {
        using var s = new Screen();
        Button<CrouchButton>(s, "Crouch", 700);
        Button<JumpButton>(s, "Jump", 900);
        s.Run.Step();

        // Each click includes a release, so crouch can only stay on after the first and go off
        // after the second if the release is ignored.
        Click(s, 700);
        Assert.True(s.Hub.crouch);
        Click(s, 700);
        Assert.False(s.Hub.crouch);

        s.Run.Script.MouseDown(new Vector2(950, 1550));
        s.Run.Step();
        Assert.True(s.Hub.jump);
        s.Run.Script.MouseUp(new Vector2(950, 1550));
        s.Run.Step();
        Assert.False(s.Hub.jump);
    }

    [Fact]
    public void Each_binding_calls_its_pair_of_hub_operations()
    {
        using var s = new Screen();
        // The buttons stand 120 apart and are 100 wide, so no touch can hit two of them.
        Button<RunButton>(s, "Run", 0);
        Button<InteractButton>(s, "Interact", 120);
        Button<ReloadButton>(s, "Reload", 240);
        Button<ADSButton>(s, "ADS", 360);
        Button<PointAimButton>(s, "PointAim", 480);
        Button<GunSwitchButton>(s, "GunSwitch", 600);
        Button<InventoryButton>(s, "Inventory", 720);
        int inventory = 0;
        s.Hub.toggleInventoryUI.AddListener(() => inventory++);
        s.Run.Step();

        // Six fingers go down in one frame, one per button, so the buttons must follow their own
        // pointers separately. The seventh button is left for the mouse click below.
        for (int i = 0; i < 6; i++) s.Run.Script.TouchBegin(i + 1, new Vector2(i * 120 + 50, 1550));
        s.Run.Step();
        Assert.True(s.Hub.run && s.Hub.interact && s.Hub.reload && s.Hub.aim && s.Hub.pointAim && s.Hub.gunSwitch);

        for (int i = 0; i < 6; i++) s.Run.Script.TouchEnd(i + 1);
        s.Run.Step();
        Assert.False(s.Hub.run || s.Hub.interact || s.Hub.reload || s.Hub.aim);   // aim is held, not toggled
        Assert.True(s.Hub.pointAim);
        Click(s, 720);
        Assert.True(s.Hub.gunSwitch);   // toggles ignore the release
        Assert.Equal(1, inventory);
    }

    [Fact]
    public void The_fire_button_fires_on_each_click_and_never_lifts_the_trigger()
    {
        using var s = new Screen();
        Entity e = s.Widget("Fire", 900, 1500, 100, 100);
        // This control sits on a Button, which reacts to a completed click, not on the UIButton
        // that the other bindings use.
        e.AddComponent<Button>();
        e.AddComponent<FireButton>();
        int fired = 0;
        s.Hub.onFireInputDown.AddListener(() => fired++);
        s.Run.Step();

        s.Run.Script.MouseDown(new Vector2(950, 1550));
        s.Run.Step();
        Assert.Equal(0, fired);                  // a click, not a press
        s.Run.Script.MouseUp(new Vector2(950, 1550));
        s.Run.Step();
        Click(s, 900);

        Assert.Equal(2, fired);
        // The flag stays set after both releases, since the button calls only the down operation;
        // clearing fire is left to other callers of the hub.
        Assert.True(s.Hub.fire);
    }

    [Fact]
    public void A_button_without_listeners_still_tracks_its_pointer()
    {
        using var s = new Screen();
        Entity e = s.Widget("Plain", 100, 1500, 100, 100);
        // No binding is added, so the two properties must come from the button itself. They swap:
        // down while held, up after the release.
        UIButton button = e.AddComponent<UIButton>();
        s.Run.Script.MouseDown(new Vector2(150, 1550));
        s.Run.Step();
        Assert.True(button.PointerDown && !button.PointerUp);
        s.Run.Script.MouseUp(new Vector2(150, 1550));
        s.Run.Step();
        Assert.True(!button.PointerDown && button.PointerUp);
    }

    [Fact]
    public void On_a_scaled_canvas_the_stick_measures_in_screen_pixels()
    {
        using var s = new Screen();
        s.Canvas.referenceResolution = new Vector2(540, 960);   // two pixels per canvas unit on this screen
        // The pivot is left at the corner here; the stick centres it itself, so 200 units × 2
        // pixels puts the centre at 400.
        Entity ring = s.Widget("Ring", 200, 200, 400, 400);       // centre at (400, 400) px, radius 400 px
        s.Widget("Knob", 0, 0, 100, 100, ring).GetComponent<Image>()!.raycastTarget = false;
        Joystick stick = ring.AddComponent<Joystick>();
        s.Run.Step();
        s.Run.Script.TouchBegin(1, new Vector2(400, 600));
        s.Run.Step();

        // The touch is 200 pixels above the centre, and 200 / 400 = 0.5. Dividing pixels by the
        // radius of 200 units would give 1 instead.
        Assert.Equal(new Vector2(0, 0.5f), s.Hub.moveInput);
        Assert.Equal(new Vector2(0, 100), s.Knob(stick));         // half of the 200-unit radius
    }
}
