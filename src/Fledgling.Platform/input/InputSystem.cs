using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.UI;

namespace Fledgling.Platform.Input;

/// <summary>
/// The frame's input, polled once at the start of every frame from a backend (the window, or a script):
/// named axes and buttons, keys with went-down/went-up edges, the mouse, touches with phases tracked by
/// finger id, and the cursor. Screen positions are pixels with the origin at the bottom left and y up.
/// In simulated-phone mode (the scene's setting or <see cref="ForcePhoneMode"/>) the left mouse button
/// and pointer are finger 0, and cursor lock and hide requests are ignored. Nothing here allocates per frame.
/// </summary>
public sealed class InputSystem : IEngineSystem
{
    /// <summary>Polls before every other system, so the UI's pointer events see this frame's input.</summary>
    public const int SystemOrder = -1000;

    private readonly Engine engine;
    private readonly RawInput raw = new();
    private bool[] held = new bool[RawInput.KeyCount];
    private bool[] wasHeld = new bool[RawInput.KeyCount];
    // keys whose press was taken by something other than the game (the click that captures the cursor, a click
    // on a widget): hidden from game input until released
    private readonly bool[] consumed = new bool[RawInput.KeyCount];
    private readonly Dictionary<string, AxisState> axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonDefinition> buttons = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);
    private readonly List<Touch> touches = new(10);
    private readonly List<Touch> previousTouches = new(10);
    private IInputBackend backend;
    private bool escapeReleasedCursor;
    private CursorLockMode appliedMode = (CursorLockMode)(-1);
    private bool appliedVisible = true;
    private int mouseDeltaFramesToSkip;
    private int lastScreenWidth, lastScreenHeight;

    public InputSystem(Engine engine) : this(engine, new ScriptedInput()) { }

    public InputSystem(Engine engine, IInputBackend backend, InputSettings? settings = null)
    {
        this.engine = engine;
        this.backend = backend;
        Configure(settings ?? InputSettings.Load(engine.Content));
        engine.Scenes.Loading += OnSceneLoading;
    }

    /// <summary>The input polled since the current scene loaded (for a bug report's replay).</summary>
    public InputHistory History { get; } = new();

    /// <summary>
    /// Puts the input where a run was when the replayed scene loaded part-way through it, before a replay's
    /// first frame: the keys held then (hidden from the game until released) and the mouse motions still to skip.
    /// </summary>
    public void StartFrom(IReadOnlyList<KeyCode> heldKeys, int mouseFramesToSkip)
    {
        foreach (KeyCode k in heldKeys)
        {
            held[(int)k] = true;
            consumed[(int)k] = true;
        }
        mouseDeltaFramesToSkip = mouseFramesToSkip;
    }

    /// <summary>
    /// A scene starts from fresh input, whatever the one before left: keys still held are hidden until
    /// released (the P that restarted a level does not restart it again), a finger still down begins anew,
    /// smoothed axes start from 0 and the cursor from free and visible, as if newly applied. So the scene plays the same from a replay of its own input.
    /// </summary>
    private void OnSceneLoading(string scene)
    {
        History.Restart(engine.Time.Capture(), held, mouseDeltaFramesToSkip);
        for (int i = 0; i < held.Length; i++) consumed[i] |= held[i];
        foreach (AxisState axis in axes.Values) axis.Reset();
        touches.Clear();
        previousTouches.Clear();
        appliedMode = (CursorLockMode)(-1);
        appliedVisible = true;
        LockMode = CursorLockMode.None;
        CursorVisible = true;
        CursorFreeArea = null;
        escapeReleasedCursor = false;
    }

    public int Order => SystemOrder;

    /// <summary>Where input comes from; the window host sets the Raylib backend, tests a <see cref="ScriptedInput"/>.</summary>
    public IInputBackend Backend
    {
        get => backend;
        set
        {
            backend = value ?? throw new ArgumentNullException(nameof(value));
            mouseDeltaFramesToSkip = Math.Max(mouseDeltaFramesToSkip, 1);   // a new source's first motion is where the mouse was, not a move
        }
    }

    /// <summary>The scripted backend when one is in use (tests and replays), else null.</summary>
    public ScriptedInput? Script => backend as ScriptedInput ?? (backend as InputReplay)?.Script;

    /// <summary>Simulated phone for the whole run (--phone), whatever the scene says.</summary>
    public bool ForcePhoneMode { get; set; }

    /// <summary>True when the mouse acts as finger 0 (the scene's phone setting or <see cref="ForcePhoneMode"/>).</summary>
    public bool PhoneMode => ForcePhoneMode || engine.Scenes.Settings.PhoneMode;

    /// <summary>When off, only the first finger is reported.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Lock mode the game asks for; see <see cref="EffectiveLockMode"/> for what applies.</summary>
    public CursorLockMode LockMode { get; set; }

    /// <summary>Cursor visibility the game asks for.</summary>
    public bool CursorVisible { get; set; } = true;

    /// <summary>
    /// The lock mode in force: none in phone mode, and none after Escape released a locked cursor, until
    /// the next left click captures it again.
    /// </summary>
    public CursorLockMode EffectiveLockMode => PhoneMode || (escapeReleasedCursor && LockMode == CursorLockMode.Locked) ? CursorLockMode.None : LockMode;

    /// <summary>
    /// While set, a cursor freed by Escape stays free for clicks inside this screen rectangle (pixels, origin
    /// bottom left), so an open menu there can be used; a click elsewhere captures the cursor again as usual.
    /// </summary>
    public Rect? CursorFreeArea { get; set; }

    /// <summary>Captures a cursor that Escape freed, as the next click outside <see cref="CursorFreeArea"/> would.</summary>
    public void RecaptureCursor() => escapeReleasedCursor = false;

    /// <summary>Pointer position in pixels, origin bottom left, y up.</summary>
    public Vector2 MousePosition => raw.MousePosition;

    /// <summary>Mouse motion since the previous frame in pixels, y up.</summary>
    public Vector2 MouseDelta => raw.MouseDelta;

    /// <summary>Wheel steps this frame, positive away from the user.</summary>
    public float MouseScrollDelta => raw.ScrollDelta;

    public int ScreenWidth => raw.ScreenWidth;

    public int ScreenHeight => raw.ScreenHeight;

    /// <summary>Fingers this frame in the order they went down; a finger lifted this frame is still listed (ended).</summary>
    public IReadOnlyList<Touch> Touches => touches;

    public int TouchCount => touches.Count;

    public Touch GetTouch(int index) => touches[index];

    public bool GetKey(KeyCode key) => held[(int)key] && !consumed[(int)key];

    public bool GetKeyDown(KeyCode key) => held[(int)key] && !wasHeld[(int)key] && !consumed[(int)key];

    public bool GetKeyUp(KeyCode key) => !held[(int)key] && wasHeld[(int)key] && !consumed[(int)key];

    /// <summary>
    /// Takes a held key away from game input until it is released: keys, buttons and axes read it as up. For
    /// presses meant for something else (a click on a widget); the pointer routing still sees it.
    /// </summary>
    public void Consume(KeyCode key)
    {
        if (held[(int)key]) consumed[(int)key] = true;
    }

    /// <summary>The physical key state, consumed or not (for the pointer routing).</summary>
    internal bool GetKeyUnconsumed(KeyCode key) => held[(int)key];

    internal bool GetKeyDownUnconsumed(KeyCode key) => held[(int)key] && !wasHeld[(int)key];

    internal bool GetKeyUpUnconsumed(KeyCode key) => !held[(int)key] && wasHeld[(int)key];

    public bool GetMouseButton(int button) => GetKey(MouseKey(button));

    public bool GetMouseButtonDown(int button) => GetKeyDown(MouseKey(button));

    public bool GetMouseButtonUp(int button) => GetKeyUp(MouseKey(button));

    private static KeyCode MouseKey(int button) => button switch { 0 => KeyCode.Mouse0, 1 => KeyCode.Mouse1, 2 => KeyCode.Mouse2, _ => KeyCode.None };

    /// <summary>Smoothed value of a named axis; 0 (and one warning) for a name the settings do not define.</summary>
    public float GetAxis(string name) => FindAxis(name)?.Value ?? 0f;

    /// <summary>Unsmoothed value of a named axis: −1, 0 or 1 for key axes, scaled motion for mouse axes.</summary>
    public float GetAxisRaw(string name) => FindAxis(name)?.Raw ?? 0f;

    public bool GetButton(string name) => FindButton(name) is { } b && AnyHeld(b.Keys, held, consumed);

    public bool GetButtonDown(string name) => FindButton(name) is { } b && AnyHeld(b.Keys, held, consumed) && !AnyHeld(b.Keys, wasHeld, consumed);

    public bool GetButtonUp(string name) => FindButton(name) is { } b && !AnyHeld(b.Keys, held, consumed) && AnyHeld(b.Keys, wasHeld, consumed);

    /// <summary>Replaces the axes and buttons (smoothing starts again from 0).</summary>
    public void Configure(InputSettings settings)
    {
        axes.Clear();
        buttons.Clear();
        foreach (AxisDefinition a in settings.Axes) axes[a.Name] = new AxisState(a);
        foreach (ButtonDefinition b in settings.Buttons) buttons[b.Name] = b;
    }

    public void FrameStart()
    {
        (held, wasHeld) = (wasHeld, held);
        raw.Clear();
        backend.Poll(raw);
        History.Capture(raw, engine.Time.UnscaledDeltaTime);
        // the first motion after the cursor is captured, and the motion around a resize or a full-screen toggle,
        // is the cursor jumping to the window's new centre, not the player's hand
        if (raw.ScreenWidth != lastScreenWidth || raw.ScreenHeight != lastScreenHeight)
        {
            if (lastScreenWidth != 0) mouseDeltaFramesToSkip = Math.Max(mouseDeltaFramesToSkip, 2);
            lastScreenWidth = raw.ScreenWidth;
            lastScreenHeight = raw.ScreenHeight;
        }
        if (mouseDeltaFramesToSkip > 0)
        {
            raw.MouseDelta = Vector2.Zero;
            mouseDeltaFramesToSkip--;
        }
        Array.Copy(raw.Keys, held, held.Length);
        for (int i = 0; i < consumed.Length; i++)
        {
            if (consumed[i] && !wasHeld[i]) consumed[i] = false;   // released in an earlier frame
        }
        if (PhoneMode) AddMouseFinger();
        UpdateTouches();
        UpdateAxes();
        UpdateCursorCapture();
    }

    /// <summary>Hands the settled cursor state to the backend after the frame's game code ran.</summary>
    public void LateFrame()
    {
        CursorLockMode mode = EffectiveLockMode;
        bool visible = PhoneMode || CursorVisible;
        if (mode == appliedMode && visible == appliedVisible) return;
        if (mode == CursorLockMode.Locked && appliedMode != CursorLockMode.Locked) mouseDeltaFramesToSkip = Math.Max(mouseDeltaFramesToSkip, 1);
        appliedMode = mode;
        appliedVisible = visible;
        backend.ApplyCursor(mode, visible);
    }

    /// <summary>Closes the backend (a recorder writes its file).</summary>
    public void Shutdown() => (backend as IDisposable)?.Dispose();

    private void AddMouseFinger()
    {
        // The mouse becomes finger 0; a real touch screen's fingers follow it with their ids moved up by one.
        bool down = raw[KeyCode.Mouse0];
        for (int i = 0; i < raw.Contacts.Count; i++)
        {
            RawContact c = raw.Contacts[i];
            c.Id += 1;
            raw.Contacts[i] = c;
        }
        if (down) raw.Contacts.Insert(0, new RawContact { Id = 0, Position = raw.MousePosition });
    }

    private void UpdateTouches()
    {
        previousTouches.Clear();
        previousTouches.AddRange(touches);
        touches.Clear();
        // Fingers still down keep their order; lifted ones are reported once as ended.
        for (int i = 0; i < previousTouches.Count; i++)
        {
            Touch before = previousTouches[i];
            if (before.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            int now = FindContact(before.FingerId);
            if (now < 0)
            {
                touches.Add(before with { DeltaPosition = Vector2.Zero, Phase = TouchPhase.Ended });
                continue;
            }
            RawContact c = raw.Contacts[now];
            Vector2 delta = c.Position - before.Position;
            TouchPhase phase = c.Canceled ? TouchPhase.Canceled : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            touches.Add(new Touch(c.Id, c.Position, delta, phase));
        }
        for (int i = 0; i < raw.Contacts.Count; i++)
        {
            RawContact c = raw.Contacts[i];
            if (c.Canceled || WasTracked(c.Id)) continue;
            if (!MultiTouchEnabled && CountDown() > 0) continue;
            touches.Add(new Touch(c.Id, c.Position, Vector2.Zero, TouchPhase.Began));
        }
    }

    private int CountDown()
    {
        int n = 0;
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) n++;
        }
        return n;
    }

    private int FindContact(int id)
    {
        for (int i = 0; i < raw.Contacts.Count; i++)
        {
            if (raw.Contacts[i].Id == id) return i;
        }
        return -1;
    }

    private bool WasTracked(int id)
    {
        for (int i = 0; i < previousTouches.Count; i++)
        {
            Touch t = previousTouches[i];
            if (t.FingerId == id && t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return true;
        }
        return false;
    }

    private void UpdateAxes()
    {
        float dt = engine.Time.UnscaledDeltaTime;
        foreach (AxisState axis in axes.Values) axis.Update(raw, held, consumed, dt);
    }

    private void UpdateCursorCapture()
    {
        if (LockMode != CursorLockMode.Locked)
        {
            escapeReleasedCursor = false;
            return;
        }
        if (GetKeyDown(KeyCode.Escape)) escapeReleasedCursor = true;
        else if (escapeReleasedCursor && GetKeyDown(KeyCode.Mouse0) && !(CursorFreeArea is { } area && area.Contains(MousePosition)))
        {
            // the click that captures the cursor again is not a shot, a crouch or a press of a widget
            escapeReleasedCursor = false;
            Consume(KeyCode.Mouse0);
        }
    }

    private static bool AnyHeld(KeyCode[] keys, bool[] state, bool[] consumed)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            if (state[(int)keys[i]] && !consumed[(int)keys[i]]) return true;
        }
        return false;
    }

    private AxisState? FindAxis(string name)
    {
        if (axes.TryGetValue(name, out AxisState? axis)) return axis;
        ReportUnknown("axis", name);
        return null;
    }

    private ButtonDefinition? FindButton(string name)
    {
        if (buttons.TryGetValue(name, out ButtonDefinition? button)) return button;
        ReportUnknown("button", name);
        return null;
    }

    private void ReportUnknown(string kind, string name)
    {
        if (reportedUnknown.Add(kind + ":" + name)) Log.Warning($"input {kind} '{name}' is not defined in {InputSettings.ContentPath}; it reads 0");
    }

    /// <summary>One named axis: the raw value and the smoothed one that eases toward it.</summary>
    private sealed class AxisState
    {
        private readonly AxisDefinition def;

        public AxisState(AxisDefinition def) => this.def = def;

        public float Raw { get; private set; }

        public float Value { get; private set; }

        public void Reset() => Raw = Value = 0f;

        public void Update(RawInput input, bool[] held, bool[] consumed, float dt)
        {
            float stick = def.Gamepad == GamepadAxis.None ? 0f : input.GamepadAxes[(int)def.Gamepad] * def.GamepadScale;
            switch (def.Source)
            {
                case AxisSource.MouseX:
                    Value = Raw = input.MouseDelta.X * def.Sensitivity + stick;
                    return;
                case AxisSource.MouseY:
                    Value = Raw = input.MouseDelta.Y * def.Sensitivity + stick;
                    return;
                case AxisSource.MouseScroll:
                    Value = Raw = input.ScrollDelta * def.Sensitivity + stick;
                    return;
            }
            float keys = (AnyHeld(def.Positive, held, consumed) ? 1f : 0f) - (AnyHeld(def.Negative, held, consumed) ? 1f : 0f);
            if (keys == 0f && MathF.Abs(stick) > def.Dead)
            {
                // A stick is already analogue: it reads through unsmoothed.
                Raw = Value = Math.Clamp(stick, -1f, 1f);
                return;
            }
            Raw = keys;
            if (keys == 0f)
            {
                Value = MathF.Abs(Value) <= def.Gravity * dt ? 0f : Value - MathF.Sign(Value) * def.Gravity * dt;
            }
            else
            {
                if (MathF.Sign(Value) == -MathF.Sign(keys)) Value = 0f;   // reversing snaps through 0
                Value = Math.Clamp(Value + keys * def.Sensitivity * dt, -1f, 1f);
            }
        }
    }
}
