/*
 * Fills a RawInput frame from Raylib on each Poll and passes cursor lock and visibility back to
 * the window through ApplyCursor. Two static tables pair KeyCode values with Raylib's keys and pad
 * buttons, and Poll walks them to write held states by key. Poll overwrites screen size, keys and
 * mouse but appends fingers, and it skips the pad when none is connected. The frame must therefore
 * be cleared before each poll, or old fingers pile up and an unplugged pad's last state stays
 * held.
 */
using System.Numerics;
using Raylib_cs;

namespace Fledgling.Platform.Input;

/// <summary>
/// The window's keyboard, mouse, touch screen and first gamepad through Raylib, with y flipped to point up.
/// Only for windowed runs: Raylib must have a window before it is polled.
/// </summary>
public sealed class RaylibInput : IInputBackend
{
    private static readonly (KeyCode Code, KeyboardKey Key)[] keyMap = BuildKeyMap();

    /// <summary>
    /// Face buttons pair by place on the pad, so GamepadA is the bottom one. Raylib's Trigger1
    /// names are the upper shoulder buttons; Trigger2 would be the analog triggers.
    /// </summary>
    private static readonly (KeyCode Code, GamepadButton Button)[] padMap =
    [
        (KeyCode.GamepadA, GamepadButton.RightFaceDown),
        (KeyCode.GamepadB, GamepadButton.RightFaceRight),
        (KeyCode.GamepadX, GamepadButton.RightFaceLeft),
        (KeyCode.GamepadY, GamepadButton.RightFaceUp),
        (KeyCode.GamepadLeftShoulder, GamepadButton.LeftTrigger1),
        (KeyCode.GamepadRightShoulder, GamepadButton.RightTrigger1),
        (KeyCode.GamepadStart, GamepadButton.MiddleRight),
        (KeyCode.GamepadBack, GamepadButton.MiddleLeft),
    ];

    /// <summary>Stick readings below this count as centred.</summary>
    public float StickDeadZone { get; set; } = 0.15f;

    public void Poll(RawInput frame)
    {
        int height = Raylib.GetRenderHeight();   // the drawn size: it follows a full-screen toggle
        frame.ScreenWidth = Raylib.GetRenderWidth();
        frame.ScreenHeight = height;
        foreach ((KeyCode code, KeyboardKey key) in keyMap)
        {
            // A tap inside one frame is missed by IsKeyDown; the pressed edge still shows it.
            frame[code] = Raylib.IsKeyDown(key) || Raylib.IsKeyPressed(key);
        }
        frame[KeyCode.Mouse0] = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        frame[KeyCode.Mouse1] = Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonPressed(MouseButton.Right);
        frame[KeyCode.Mouse2] = Raylib.IsMouseButtonDown(MouseButton.Middle) || Raylib.IsMouseButtonPressed(MouseButton.Middle);
        Vector2 mouse = Raylib.GetMousePosition();
        Vector2 delta = Raylib.GetMouseDelta();
        // Raylib measures y down from the top edge: at height 720, a mouse at y 100 becomes 620.
        // The delta below needs only its sign turned, since the height cancels out between two
        // positions.
        frame.MousePosition = new Vector2(mouse.X, height - mouse.Y);
        frame.MouseDelta = new Vector2(delta.X, 0f - delta.Y);   // 0 - y, not -y: no "-0" in recordings
        frame.ScrollDelta = Raylib.GetMouseWheelMove();

        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            Vector2 p = Raylib.GetTouchPosition(i);
            // Canceled stays false here: a finger the system takes away is just missing from the
            // next poll.
            frame.Contacts.Add(new RawContact { Id = Raylib.GetTouchPointId(i), Position = new Vector2(p.X, height - p.Y) });
        }

        if (!Raylib.IsGamepadAvailable(0)) return;
        frame.GamepadAxes[(int)GamepadAxis.LeftX] = Stick(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX));
        // Raylib reports a stick pushed down as positive y, so both y axes are negated to point
        // up.
        frame.GamepadAxes[(int)GamepadAxis.LeftY] = -Stick(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY));
        frame.GamepadAxes[(int)GamepadAxis.RightX] = Stick(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX));
        frame.GamepadAxes[(int)GamepadAxis.RightY] = -Stick(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY));
        foreach ((KeyCode code, GamepadButton button) in padMap) frame[code] = Raylib.IsGamepadButtonDown(0, button);
    }

    public void ApplyCursor(CursorLockMode mode, bool visible)
    {
        // Raylib cannot confine the pointer to the window; confined behaves as free.
        if (mode == CursorLockMode.Locked)
        {
            // This both hides and captures the pointer, so visible has no effect while locked.
            Raylib.DisableCursor();
            return;
        }
        // Comes before the visibility calls because enabling also shows the cursor; after
        // HideCursor it would undo the hiding.
        Raylib.EnableCursor();
        if (visible) Raylib.ShowCursor();
        else Raylib.HideCursor();
    }

    /// <summary>
    /// Cuts without rescaling: at the default zone 0.1 gives 0, while 0.15 and -0.5 pass unchanged,
    /// so output jumps from 0 straight to the zone's edge.
    /// </summary>
    private float Stick(float value) => MathF.Abs(value) < StickDeadZone ? 0f : value;

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>();
        // These three runs count up both enums together, so i = 3 pairs D with D. Letters, digits
        // and function keys must stay consecutive in KeyCode; a member inserted inside a run would
        // shift the later pairs without an error.
        for (int i = 0; i < 26; i++) map.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyCode.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        map.AddRange(
        [
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.LeftBracket, KeyboardKey.LeftBracket),
            (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.BackQuote, KeyboardKey.Grave),
        ]);
        return map.ToArray();
    }
}
