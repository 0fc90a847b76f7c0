using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Input;

/// <summary>
/// Passes another backend's input through and writes every change as an <see cref="InputRecording"/> event
/// of the frame it was polled in (the first poll is frame 0). The file is written on <see cref="Dispose"/>.
/// </summary>
public sealed class InputRecorder : IInputBackend, IDisposable
{
    private readonly IInputBackend inner;
    private readonly string path;
    private readonly RawInput previous = new();
    private readonly Dictionary<int, Vector2> fingers = new();
    private readonly List<int> lifted = new();
    private int frame;
    private bool saved;

    public InputRecorder(IInputBackend inner, string path, float fixedDt)
    {
        this.inner = inner;
        this.path = path;
        Recording.FixedDt = fixedDt;
        previous.ScreenWidth = 0;
        previous.ScreenHeight = 0;
    }

    public InputRecording Recording { get; } = new();

    public void Poll(RawInput now)
    {
        inner.Poll(now);
        List<InputEvent> ev = Recording.Events;
        if (now.ScreenWidth != previous.ScreenWidth || now.ScreenHeight != previous.ScreenHeight)
        {
            if (frame == 0)
            {
                Recording.ScreenWidth = now.ScreenWidth;
                Recording.ScreenHeight = now.ScreenHeight;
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
        RecordContacts(now);
        CopyToPrevious(now);
        frame++;
        Recording.FrameCount = frame;
    }

    private void RecordContacts(RawInput now)
    {
        List<InputEvent> ev = Recording.Events;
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

    public void ApplyCursor(CursorLockMode mode, bool visible) => inner.ApplyCursor(mode, visible);

    /// <summary>Writes the recording to its file (once).</summary>
    public void Dispose()
    {
        if (saved) return;
        saved = true;
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            File.WriteAllText(path, Recording.ToJson());
            Log.Info($"recorded {frame} frames of input ({Recording.Events.Count} events) to '{path}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot write the input recording '{path}': {e.Message}");
        }
    }
}
