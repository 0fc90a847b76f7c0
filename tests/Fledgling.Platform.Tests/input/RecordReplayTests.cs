/*
 * Checks that input recorded from a headless run can be written as JSON, parsed and replayed with
 * the same result. Trace steps a run and writes what the input system reports as one line per
 * frame, so comparing two runs comes down to comparing two strings. Script drives the live run
 * through a ScriptedInput wrapped in an InputRecorder; the replays get no script and take their
 * input from the parsed file. The other tests give InputRecording.Parse hand-written JSON and look
 * at the replayed input, the error text or the checkpoints.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Fledgling.Platform.Input;

namespace Fledgling.Platform.Tests.Input;

public class RecordReplayTests
{
    // A frame-by-frame trace of everything the game can read, so two runs can be compared exactly.
    private static string Trace(HeadlessRun run, int frames, Action<int>? script = null)
    {
        var sb = new StringBuilder();
        for (int f = 0; f < frames; f++)
        {
            // The script acts before the step, so what it does at f is read by that step and lands
            // on the line for f.
            script?.Invoke(f);
            run.Step();
            Fledgling.Platform.Input.InputSystem i = run.Input;
            // Invariant culture and the default float format, which round-trips, make equal text
            // mean equal values: a last-digit difference in an axis breaks the match.
            sb.Append(CultureInfo.InvariantCulture, $"{f}: h={i.GetAxis("Horizontal")} v={i.GetAxisRaw("Vertical")} mx={i.GetAxisRaw("Mouse X")} ");
            sb.Append(CultureInfo.InvariantCulture, $"jump={i.GetButtonDown("Jump")}/{i.GetButtonUp("Jump")} fire={i.GetButton("Fire1")} m={i.MousePosition} ");
            foreach (Touch t in i.Touches) sb.Append(CultureInfo.InvariantCulture, $"[{t.FingerId} {t.Position} {t.DeltaPosition} {t.Phase}]");
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Frames without a case matter too: W stays held from 2 to 15 and the mouse button from 9 to
    /// 11, so a replay has to carry held state across frames with no events, such as 10.
    /// </summary>
    private static void Script(ScriptedInput s, int f)
    {
        switch (f)
        {
            case 2: s.Press(KeyCode.W); s.Press(KeyCode.D); break;
            case 5: s.Tap(KeyCode.Space); break;
            case 8: s.MoveMouse(new Vector2(12, -3)); break;
            case 9: s.MouseDown(new Vector2(400, 300)); break;
            case 11: s.MouseUp(new Vector2(410, 300)); s.Release(KeyCode.D); break;
            case 12: s.TouchBegin(1, new Vector2(900, 500)); break;
            case 13: s.TouchMove(1, new Vector2(905, 520)); break;
            case 15: s.TouchEnd(1); s.Release(KeyCode.W); break;
        }
    }

    [Fact]
    public void A_recording_played_back_gives_the_same_input_frame_by_frame()
    {
        string path = Path.Combine(Path.GetTempPath(), $"fledgling-rec-{Guid.NewGuid():N}.json");
        try
        {
            var source = new ScriptedInput { ScreenWidth = 1080, ScreenHeight = 1920 };
            string live;
            using (var recording = new HeadlessRun(input: new InputRecorder(source, path, 1f / 60f)))
            {
                live = Trace(recording, 20, f => Script(source, f));
            }   // disposing the engine writes the file

            InputRecording file = InputRecording.Parse(File.ReadAllText(path));
            Assert.Equal(1080, file.ScreenWidth);
            Assert.Equal(1f / 60f, file.FixedDt);
            Assert.Contains(file.Events, e => e is { Kind: InputEventKind.Key, Key: KeyCode.W, Down: true, Frame: 2 });

            using var log = new CapturedLog();
            string first, second;
            using (var replay = new HeadlessRun(input: new InputReplay(file, "rec"))) first = Trace(replay, 20);
            // Parsed from disk again, so the second replay shares no recording object with the
            // first.
            using (var replay = new HeadlessRun(input: new InputReplay(InputRecording.Parse(File.ReadAllText(path)), "rec"))) second = Trace(replay, 20);
            Assert.Equal(live, first);
            Assert.Equal(first, second);
            Assert.Contains(log.Lines.Select(l => l.Text), m => m.StartsWith("replay 'rec' ended at frame 19", StringComparison.Ordinal));
            // The last scripted event is at 15, so a count of 20 shows that the idle frames 16 to
            // 19 belong to the recording.
            Assert.Equal(20, file.FrameCount);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void The_documented_format_replays()
    {
        // The key-up for frame 3 stands before the frame 2 events, so the replay has to go by
        // frame number, not by place in the array.
        InputRecording rec = InputRecording.Parse("""
            {"fixedDt": 0.0166667, "events": [ {"frame": 1, "key": "W", "state": "down"}, {"frame": 3, "key": "W", "state": "up"},
              {"frame": 2, "mouseDelta": [12, 0]}, {"frame": 2, "pointer": [400, 300], "button": "left", "state": "down"},
              {"frame": 3, "touch": 0, "position": [900, 500], "state": "began"} ]}
            """);
        Assert.Equal(0.0166667f, rec.FixedDt);
        using var run = new HeadlessRun(input: new InputReplay(rec, "doc"));
        // Two steps play frames 0 and 1, and W goes down on 1. The later single steps play frames
        // 2 and 3.
        run.Step(2);
        Assert.Equal(1f, run.Input.GetAxisRaw("Vertical"));
        run.Step();
        Assert.Equal(1.2f, run.Input.GetAxisRaw("Mouse X"), 4);
        Assert.True(run.Input.GetKeyDown(KeyCode.Mouse0));
        Assert.Equal(new Vector2(400, 300), run.Input.MousePosition);
        run.Step();
        Assert.True(run.Input.GetKeyUp(KeyCode.W));
        Assert.Equal(new Vector2(900, 500), run.Input.GetTouch(0).Position);
    }

    /// <summary>
    /// The number in an expected path is the event's place in the array, not its frame. In the
    /// third row both events are bad, and expecting events[0] pins down that the first is reported.
    /// </summary>
    [Theory]
    [InlineData("""{"events": [ {"frame": 1, "key": "Wx", "state": "down"} ]}""", "events[0].key")]
    [InlineData("""{"events": [ {"key": "W", "state": "down"} ]}""", "events[0].frame")]
    [InlineData("""{"events": [ {"frame": 0}, {"frame": 1, "key": "W", "state": "pressed"} ]}""", "events[0]")]
    [InlineData("""{"events": [ {"frame": 1, "key": "W", "state": "pressed"} ]}""", "events[0].state")]
    [InlineData("""{"events": [ {"frame": 1, "pointer": [1], "button": "left", "state": "down"} ]}""", "events[0].pointer")]
    [InlineData("""{"events": [ {"frame": 1, "touch": 0, "state": "began"} ]}""", "events[0].position")]
    [InlineData("""{"fixedDt": 0, "events": []}""", "fixedDt")]
    [InlineData("""{"fixedDt": 0.1}""", "'events'")]
    [InlineData("""{"events": [ {"frame": 1, "checkpoint": ""} ]}""", "events[0].checkpoint must not be empty")]
    [InlineData("""{"events": [ {"frame": 1, "checkpoint": 3} ]}""", "events[0].checkpoint must be a name")]
    [InlineData("""{"events": [ {"frame": 1, "checkpoint": "a/b"} ]}""", "events[0].checkpoint: 'a/b' may hold only")]
    [InlineData("""{"events": [ {"frame": 1, "checkpoint": ".."} ]}""", "events[0].checkpoint: '..' may hold only")]
    [InlineData("""{"events": [ {"frame": 1, "checkpoint": "C:x"} ]}""", "events[0].checkpoint: 'C:x' may hold only")]
    [InlineData("""{"events": [ {"frame": 1, "checkpoint": "end"}, {"frame": 5, "checkpoint": "end"} ]}""", "events[1].checkpoint: 'end' is the name of events[0] already")]
    [InlineData("""{"events": [ {"frame": 5, "checkpoint": "a"}, {"frame": 5, "checkpoint": "b"} ]}""", "events[1]: frame 5 has a checkpoint already")]
    public void A_broken_recording_names_the_event_and_field(string json, string field)
    {
        var e = Assert.Throws<FormatException>(() => InputRecording.Parse(json));
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void A_checkpoint_is_kept_when_written_back_and_reached_once_on_its_frame_without_allocating_on_others()
    {
        InputRecording rec = InputRecording.Parse("""{"events": [ {"frame": 2, "key": "W", "state": "down"}, {"frame": 40, "checkpoint": "course-finish"} ]}""");
        rec = InputRecording.Parse(rec.ToJson());
        Assert.Equal(new InputEvent(40, InputEventKind.Checkpoint, Name: "course-finish"), rec.Events[^1]);

        var replay = new InputReplay(rec, "route");
        var raw = new RawInput();
        var reached = new List<(int, string)>();
        long allocated = 0;
        for (int f = 0; f < 50; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            replay.Poll(raw);
            string? name = replay.TakeCheckpoint();
            // Frames 0 to 2 are left out as warm-up and frame 40 because it returns a name. That
            // leaves 3 to 39 and 41 to 49, so frames after the last event are measured too.
            if (f > 2 && name == null) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            if (name != null) reached.Add((f, name));
        }
        Assert.Equal([(40, "course-finish")], reached);
        Assert.Equal(0L, allocated);
    }
}
