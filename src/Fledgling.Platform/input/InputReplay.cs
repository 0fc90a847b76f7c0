using Fledgling.Platform.Core;

namespace Fledgling.Platform.Input;

/// <summary>
/// Feeds a recording back frame by frame through a <see cref="ScriptedInput"/>: the events of frame N are
/// applied just before the N-th poll (the first poll is frame 0). Logs once when the last recorded frame has played.
/// </summary>
public sealed class InputReplay : IInputBackend
{
    private readonly InputRecording recording;
    private readonly string name;
    private int next;
    private int frame;
    private string? checkpoint;

    public InputReplay(InputRecording recording, string name)
    {
        this.recording = recording;
        this.name = name;
        if (recording.ScreenWidth > 0)
        {
            Script.ScreenWidth = recording.ScreenWidth;
            Script.ScreenHeight = recording.ScreenHeight;
        }
    }

    public ScriptedInput Script { get; } = new();

    /// <summary>What is being played.</summary>
    public InputRecording Recording => recording;

    /// <summary>The recorded real length of the frame about to run, or null past the recorded lengths (then the host's own).</summary>
    public float? NextFrameLength => frame < recording.FrameLengths.Count ? recording.FrameLengths[frame] : null;

    /// <summary>True once every event has been applied.</summary>
    public bool Finished { get; private set; }

    /// <summary>
    /// The checkpoint of the frame polled last, once: it is cleared when read, and null on frames without one.
    /// The host reads it after the frame has run, to save the world as it stands at that frame's end.
    /// </summary>
    public string? TakeCheckpoint()
    {
        string? name = checkpoint;
        checkpoint = null;
        return name;
    }

    /// <summary>Raised once, during the poll of the last recorded frame (that frame still runs).</summary>
    public event Action? Ended;

    public void Poll(RawInput frameInput)
    {
        checkpoint = null;
        while (next < recording.Events.Count && recording.Events[next].Frame <= frame)
        {
            Apply(recording.Events[next]);
            next++;
        }
        Script.Poll(frameInput);
        if (!Finished && next >= recording.Events.Count && frame >= recording.LastFrame)
        {
            Finished = true;
            Log.Info($"replay '{name}' ended at frame {frame.ToString(System.Globalization.CultureInfo.InvariantCulture)} ({recording.Events.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)} events)");
            Ended?.Invoke();
        }
        frame++;
    }

    public void ApplyCursor(CursorLockMode mode, bool visible) => Script.ApplyCursor(mode, visible);

    private void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.Key:
                if (e.Down) Script.Press(e.Key);
                else Script.Release(e.Key);
                break;
            case InputEventKind.MouseDelta:
                Script.AddMouseDelta(e.Vector);
                break;
            case InputEventKind.Pointer:
                Script.SetPointer(e.Vector);
                if (e.Key == KeyCode.None) break;
                if (e.Down) Script.Press(e.Key);
                else Script.Release(e.Key);
                break;
            case InputEventKind.Touch:
                switch (e.Phase)
                {
                    case TouchPhase.Began: Script.TouchBegin(e.Finger, e.Vector); break;
                    case TouchPhase.Moved: Script.TouchMove(e.Finger, e.Vector); break;
                    case TouchPhase.Canceled: Script.TouchCancel(e.Finger); break;
                    default: Script.TouchEnd(e.Finger); break;
                }
                break;
            case InputEventKind.Scroll:
                Script.Scroll(e.Value);
                break;
            case InputEventKind.Stick:
                Script.SetStick(e.Axis, e.Value);
                break;
            case InputEventKind.Screen:
                Script.ScreenWidth = (int)e.Vector.X;
                Script.ScreenHeight = (int)e.Vector.Y;
                break;
            case InputEventKind.Checkpoint:
                checkpoint = e.Name;
                break;
        }
    }
}
