using System.Numerics;

namespace Fledgling.Platform.Input;

/// <summary>
/// Input from code (tests) or a replay: keys stay held until released, the pointer stays where it was put,
/// motion and wheel steps count for the next frame only, fingers stay down until lifted. A key or finger
/// pressed and released before a frame polled it still shows as down for that one frame.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly bool[] keys = new bool[RawInput.KeyCount];
    private readonly bool[] releaseAfterPoll = new bool[RawInput.KeyCount];
    private readonly bool[] polledSincePress = new bool[RawInput.KeyCount];
    private readonly List<Finger> fingers = new(10);
    private readonly float[] sticks = new float[5];
    private Vector2 pointer;
    private Vector2 pendingDelta;
    private float pendingScroll;

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    /// <summary>The cursor state the input system last applied.</summary>
    public CursorLockMode AppliedLockMode { get; private set; }

    public bool AppliedCursorVisible { get; private set; } = true;

    public Vector2 PointerPosition => pointer;

    public void Press(KeyCode key)
    {
        keys[(int)key] = true;
        releaseAfterPoll[(int)key] = false;
        polledSincePress[(int)key] = false;
    }

    public void Release(KeyCode key)
    {
        if (!keys[(int)key]) return;
        if (polledSincePress[(int)key]) keys[(int)key] = false;
        else releaseAfterPoll[(int)key] = true;
    }

    /// <summary>Press now, release after the next frame has seen it.</summary>
    public void Tap(KeyCode key)
    {
        Press(key);
        releaseAfterPoll[(int)key] = true;
    }

    public bool IsHeld(KeyCode key) => keys[(int)key];

    /// <summary>Puts the pointer at a position (pixels, y up) without mouse motion.</summary>
    public void SetPointer(Vector2 position) => pointer = position;

    /// <summary>Adds mouse motion for the next frame (pixels, y up); the pointer moves with it.</summary>
    public void MoveMouse(Vector2 delta)
    {
        pendingDelta += delta;
        pointer += delta;
    }

    /// <summary>Adds mouse motion for the next frame without moving the pointer (a locked cursor).</summary>
    public void AddMouseDelta(Vector2 delta) => pendingDelta += delta;

    public void Scroll(float steps) => pendingScroll += steps;

    public void SetStick(GamepadAxis axis, float value) => sticks[(int)axis] = value;

    /// <summary>Left button down at a position (the mouse moves there first).</summary>
    public void MouseDown(Vector2 position, KeyCode button = KeyCode.Mouse0)
    {
        pointer = position;
        Press(button);
    }

    public void MouseUp(Vector2 position, KeyCode button = KeyCode.Mouse0)
    {
        pointer = position;
        Release(button);
    }

    public void TouchBegin(int fingerId, Vector2 position)
    {
        int i = FindFinger(fingerId);
        var f = new Finger { Id = fingerId, Position = position };
        if (i >= 0) fingers[i] = f;
        else fingers.Add(f);
    }

    public void TouchMove(int fingerId, Vector2 position)
    {
        int i = FindFinger(fingerId);
        if (i < 0) return;
        Finger f = fingers[i];
        f.Position = position;
        fingers[i] = f;
    }

    public void TouchEnd(int fingerId)
    {
        int i = FindFinger(fingerId);
        if (i < 0) return;
        Finger f = fingers[i];
        if (f.Polled) fingers.RemoveAt(i);
        else { f.EndAfterPoll = true; fingers[i] = f; }
    }

    /// <summary>The system takes the finger away: it is reported cancelled once, then gone.</summary>
    public void TouchCancel(int fingerId)
    {
        int i = FindFinger(fingerId);
        if (i < 0) return;
        Finger f = fingers[i];
        f.Canceled = true;
        fingers[i] = f;
    }

    /// <summary>Releases every key and finger and stops the sticks.</summary>
    public void ReleaseAll()
    {
        Array.Clear(keys);
        Array.Clear(releaseAfterPoll);
        Array.Clear(sticks);
        fingers.Clear();
    }

    public void Poll(RawInput frame)
    {
        Array.Copy(keys, frame.Keys, keys.Length);
        Array.Copy(sticks, frame.GamepadAxes, sticks.Length);
        frame.MousePosition = pointer;
        frame.MouseDelta = pendingDelta;
        frame.ScrollDelta = pendingScroll;
        frame.ScreenWidth = ScreenWidth;
        frame.ScreenHeight = ScreenHeight;
        pendingDelta = Vector2.Zero;
        pendingScroll = 0f;
        for (int i = 0; i < keys.Length; i++)
        {
            polledSincePress[i] = true;
            if (releaseAfterPoll[i]) keys[i] = releaseAfterPoll[i] = false;
        }
        for (int i = 0; i < fingers.Count; i++)
        {
            Finger f = fingers[i];
            frame.Contacts.Add(new RawContact { Id = f.Id, Position = f.Position, Canceled = f.Canceled });
        }
        for (int i = fingers.Count - 1; i >= 0; i--)
        {
            Finger f = fingers[i];
            if (f.EndAfterPoll || f.Canceled) fingers.RemoveAt(i);
            else { f.Polled = true; fingers[i] = f; }
        }
    }

    public void ApplyCursor(CursorLockMode mode, bool visible)
    {
        AppliedLockMode = mode;
        AppliedCursorVisible = visible;
    }

    private int FindFinger(int id)
    {
        for (int i = 0; i < fingers.Count; i++)
        {
            if (fingers[i].Id == id) return i;
        }
        return -1;
    }

    private struct Finger
    {
        public int Id;
        public Vector2 Position;
        public bool Polled;
        public bool EndAfterPoll;
        public bool Canceled;
    }
}
