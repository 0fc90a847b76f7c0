using System.Numerics;

namespace Fledgling.Platform.Input;

/// <summary>
/// Turns each poll's <see cref="RawInput"/> into the recording events that changed since the previous poll
/// (keys, buttons, pointer, mouse motion, wheel, sticks, fingers, screen size). Allocates nothing once its
/// finger table has seen the fingers in use; the caller's event list must have room.
/// </summary>
internal sealed class InputDiff
{
    private readonly RawInput previous = new();
    private readonly Dictionary<int, Vector2> fingers = new();
    private readonly List<int> lifted = new(10);

    public InputDiff() => Reset();

    /// <summary>Forgets what was seen: the next poll is written out in full, as if everything went down then.</summary>
    public void Reset()
    {
        previous.Clear();
        previous.ScreenWidth = 0;
        previous.ScreenHeight = 0;
        fingers.Clear();
    }

    /// <summary>Appends the changes of poll <paramref name="frame"/> to <paramref name="into"/>; frame 0's screen size goes in its header.</summary>
    public void Append(RawInput now, int frame, InputRecording into)
    {
        List<InputEvent> ev = into.Events;
        if (now.ScreenWidth != previous.ScreenWidth || now.ScreenHeight != previous.ScreenHeight)
        {
            if (frame == 0)
            {
                into.ScreenWidth = now.ScreenWidth;
                into.ScreenHeight = now.ScreenHeight;
            }
            else ev.Add(new InputEvent(frame, InputEventKind.Screen, Vector: new Vector2(now.ScreenWidth, now.ScreenHeight)));
        }
        bool pointerWritten = false;
        for (KeyCode k = KeyCode.Mouse0; k <= KeyCode.Mouse2; k++)
        {
            if (now[k] == previous[k]) continue;
            ev.Add(new InputEvent(frame, InputEventKind.Pointer, k, now[k], now.MousePosition));
            pointerWritten = true;
        }
        if (!pointerWritten && now.MousePosition != previous.MousePosition) ev.Add(new InputEvent(frame, InputEventKind.Pointer, Vector: now.MousePosition));
        for (int i = 1; i < RawInput.KeyCount; i++)
        {
            var k = (KeyCode)i;
            if (k is >= KeyCode.Mouse0 and <= KeyCode.Mouse2 || now.Keys[i] == previous.Keys[i]) continue;
            ev.Add(new InputEvent(frame, InputEventKind.Key, k, now.Keys[i]));
        }
        if (now.MouseDelta != Vector2.Zero) ev.Add(new InputEvent(frame, InputEventKind.MouseDelta, Vector: now.MouseDelta));
        if (now.ScrollDelta != 0f) ev.Add(new InputEvent(frame, InputEventKind.Scroll, Value: now.ScrollDelta));
        for (int a = 1; a < now.GamepadAxes.Length; a++)
        {
            if (now.GamepadAxes[a] != previous.GamepadAxes[a]) ev.Add(new InputEvent(frame, InputEventKind.Stick, Axis: (GamepadAxis)a, Value: now.GamepadAxes[a]));
        }
        AppendContacts(now, frame, ev);
        CopyToPrevious(now);
    }

    /// <summary>Most events one poll can add: every key, the three buttons, pointer, motion, wheel, sticks, screen, and two a finger.</summary>
    public static int MaxEventsPerPoll(RawInput now) => RawInput.KeyCount + 10 + 2 * (now.Contacts.Count + 10);

    private void AppendContacts(RawInput now, int frame, List<InputEvent> ev)
    {
        lifted.Clear();
        foreach (int id in fingers.Keys)
        {
            bool still = false;
            foreach (RawContact c in now.Contacts) still |= c.Id == id;
            if (!still) lifted.Add(id);
        }
        foreach (int id in lifted)
        {
            ev.Add(new InputEvent(frame, InputEventKind.Touch, Vector: fingers[id], Finger: id, Phase: TouchPhase.Ended));
            fingers.Remove(id);
        }
        foreach (RawContact c in now.Contacts)
        {
            if (c.Canceled)
            {
                if (fingers.Remove(c.Id)) ev.Add(new InputEvent(frame, InputEventKind.Touch, Vector: c.Position, Finger: c.Id, Phase: TouchPhase.Canceled));
            }
            else if (!fingers.TryGetValue(c.Id, out Vector2 was))
            {
                ev.Add(new InputEvent(frame, InputEventKind.Touch, Vector: c.Position, Finger: c.Id, Phase: TouchPhase.Began));
                fingers[c.Id] = c.Position;
            }
            else if (was != c.Position)
            {
                ev.Add(new InputEvent(frame, InputEventKind.Touch, Vector: c.Position, Finger: c.Id, Phase: TouchPhase.Moved));
                fingers[c.Id] = c.Position;
            }
        }
    }

    private void CopyToPrevious(RawInput now)
    {
        Array.Copy(now.Keys, previous.Keys, now.Keys.Length);
        Array.Copy(now.GamepadAxes, previous.GamepadAxes, now.GamepadAxes.Length);
        previous.MousePosition = now.MousePosition;
        previous.ScreenWidth = now.ScreenWidth;
        previous.ScreenHeight = now.ScreenHeight;
    }
}
