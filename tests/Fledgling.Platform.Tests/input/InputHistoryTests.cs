/*
 * Tests how captured input becomes a recording: InputHistory takes one RawInput a frame,
 * ToRecording turns the frames into an InputRecording, and that goes to JSON and back through
 * Parse. Restart drops what was captured and sets the clock and held keys that the next recording
 * begins with. Bad JSON is expected to fail with a FormatException that leads with the field's
 * path.
 */
using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;

namespace Fledgling.Platform.Tests.Input;

public class InputHistoryTests
{
    [Fact]
    public void A_long_play_fills_the_recording_with_one_warning_and_a_load_starts_it_again()
    {
        using var log = new CapturedLog();
        var history = new InputHistory();
        var raw = new RawInput();
        // a key changing every frame: one event a frame, so the event buffer fills before the frame one
        for (int f = 0; f < InputHistory.EventCapacity + 10; f++)
        {
            // Down on even frames and up on odd ones. The ten frames past the capacity show that
            // the warning is not repeated once the buffer is full.
            raw[KeyCode.W] = f % 2 == 0;
            history.Capture(raw, 1f / 60f);
        }

        Assert.True(history.Full);
        Assert.True(history.EventCount <= InputHistory.EventCapacity);
        Assert.Single(log.Warnings, w => w.Contains("recording is full", StringComparison.Ordinal));
        Assert.Equal(history.Frames, history.ToRecording().FrameCount);

        history.Restart(default, new bool[RawInput.KeyCount], 1);
        // One capture after the restart must count as the first frame of a fresh recording, not as
        // one more on a full buffer.
        history.Capture(raw, 1f / 60f);
        Assert.False(history.Full);
        Assert.Equal(1, history.Frames);
    }

    [Fact]
    public void A_recording_begun_part_way_keeps_its_clock_held_keys_and_frame_lengths_through_its_file()
    {
        var history = new InputHistory();
        var held = new bool[RawInput.KeyCount];
        held[(int)KeyCode.P] = held[(int)KeyCode.W] = true;
        var clock = new ClockState(31, 2.5833383f, 0.5166678f, 0.0033383407f, 5f);
        history.Restart(clock, held, 0);
        var raw = new RawInput();
        raw[KeyCode.W] = true;
        history.Capture(raw, 0.016f);
        raw.MouseDelta = new Vector2(3, -1);
        history.Capture(raw, 0.0213f);   // a window's frames vary: each length is kept

        InputRecording back = InputRecording.Parse(history.ToRecording().ToJson());

        Assert.Equal(clock, back.StartClock);
        Assert.Equal([KeyCode.P, KeyCode.W], back.HeldAtStart);
        Assert.Equal(0, back.MouseFramesToSkip);
        Assert.Equal([0.016f, 0.0213f], back.FrameLengths);
        Assert.Equal(2, back.FrameCount);
        // W was in the held set and is down in the first capture, yet its down event is still
        // written at frame 0.
        Assert.Contains(back.Events, e => e is { Frame: 0, Kind: InputEventKind.Key, Key: KeyCode.W, Down: true });
        Assert.Contains(back.Events, e => e is { Frame: 1, Kind: InputEventKind.MouseDelta });
    }

    [Theory]
    [InlineData("""{"start": {"time": 1}, "events": []}""", "start.frame")]
    [InlineData("""{"start": {"frame": 3, "timeScale": -1}, "events": []}""", "start.timeScale")]
    [InlineData("""{"start": {"frame": 3, "held": ["Nope"]}, "events": []}""", "start.held[0]")]
    [InlineData("""{"frameTimes": [0.016, 0], "events": []}""", "frameTimes[1]")]
    public void A_bad_start_or_frame_length_is_named(string json, string named)
    {
        // Indexes count from zero, so frameTimes[1] is the second length, the 0 that is refused.
        var e = Assert.Throws<FormatException>(() => InputRecording.Parse(json));
        Assert.StartsWith(named, e.Message);
    }
}
