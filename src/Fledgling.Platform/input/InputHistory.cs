using Fledgling.Platform.Core;

namespace Fledgling.Platform.Input;

/// <summary>
/// The input polled since the current scene loaded, always kept for a bug report: events (what changed each
/// frame), each frame's real length, and the clock and held keys at the load. Its buffers are sized once, so
/// recording allocates nothing per frame; when one is full, recording stops with one warning until the next
/// load, and a report says its input is cut short.
/// </summary>
public sealed class InputHistory
{
    /// <summary>Events kept for one scene (a long play of steady input stays well below this).</summary>
    public const int EventCapacity = 200_000;

    /// <summary>Frames kept for one scene: an hour at 60 frames a second.</summary>
    public const int FrameCapacity = 216_000;

    private readonly InputDiff diff = new();
    private readonly InputRecording recording = new();
    private readonly List<KeyCode> held = new();
    private ClockState start;
    private int skip;
    private int frame;

    public InputHistory()
    {
        recording.Events.Capacity = EventCapacity;
        recording.FrameLengths.Capacity = FrameCapacity;
    }

    /// <summary>True once a buffer filled up in this scene: the recording ends before now.</summary>
    public bool Full { get; private set; }

    /// <summary>Frames recorded since the load.</summary>
    public int Frames => frame;

    /// <summary>Events recorded since the load.</summary>
    public int EventCount => recording.Events.Count;

    /// <summary>Starts again for a scene that is loading, remembering the clock, the keys held and the mouse motions still to skip at that moment.</summary>
    public void Restart(in ClockState clock, bool[] heldKeys, int mouseFramesToSkip)
    {
        diff.Reset();
        recording.Events.Clear();
        recording.FrameLengths.Clear();
        recording.ScreenWidth = recording.ScreenHeight = 0;
        held.Clear();
        for (int i = 1; i < heldKeys.Length; i++)
        {
            if (heldKeys[i]) held.Add((KeyCode)i);
        }
        start = clock;
        skip = mouseFramesToSkip;
        frame = 0;
        Full = false;
    }

    /// <summary>Records one poll and the real length of its frame (the input system calls this right after polling).</summary>
    public void Capture(RawInput now, float frameSeconds)
    {
        if (Full) return;
        if (frame >= FrameCapacity || recording.Events.Count + InputDiff.MaxEventsPerPoll(now) > EventCapacity)
        {
            Full = true;
            Log.Warning($"the bug-report recording is full after {frame} frames of this scene; a report made now replays only those (it starts again at the next scene load)");
            return;
        }
        diff.Append(now, frame, recording);
        recording.FrameLengths.Add(frameSeconds);
        frame++;
    }

    /// <summary>A copy of what was recorded, in the replay format: frame length, screen, start state, events.</summary>
    public InputRecording ToRecording()
    {
        var copy = new InputRecording
        {
            FixedDt = frame > 0 ? recording.FrameLengths[0] : 1f / 60f,
            ScreenWidth = recording.ScreenWidth,
            ScreenHeight = recording.ScreenHeight,
            FrameCount = frame,
            StartClock = start.IsStart && held.Count == 0 ? null : start,
            MouseFramesToSkip = skip,
        };
        copy.Events.AddRange(recording.Events);
        copy.HeldAtStart.AddRange(held);
        // one length for all (a fixed-step run) is the header's; varying ones are listed frame by frame
        bool varying = false;
        for (int i = 1; i < frame && !varying; i++) varying = recording.FrameLengths[i] != recording.FrameLengths[0];
        if (varying) copy.FrameLengths.AddRange(recording.FrameLengths);
        return copy;
    }
}
