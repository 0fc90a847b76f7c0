using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Input;

/// <summary>
/// An input recording: the frame length it was made for and its events by frame, as JSON:
/// <c>{"fixedDt": 0.0166667, "screen": [1280, 720], "events": [ {"frame": 10, "key": "W", "state": "down"},
/// {"frame": 80, "mouseDelta": [12, 0]}, {"frame": 90, "pointer": [400, 300], "button": "left", "state": "down"},
/// {"frame": 95, "touch": 0, "position": [900, 500], "state": "began"} ]}</c>. Positions are pixels, y up.
/// Optional "frames" gives the length of the run recorded. Also: {"scroll": 1}, {"stick": "LeftX", "value": 0.5}, {"screen": [w, h]}.
/// Optional "frameTimes" gives each frame's real length in seconds from frame 0 (a windowed run's varying
/// frames; later frames use fixedDt), and optional "start" the clock and the keys held when the recorded scene
/// loaded part-way through a run: <c>{"frame": 300, "time": 25.1, "unscaledTime": 5.02, "accumulator": 0.004,
/// "timeScale": 5, "skipMouse": 0, "held": ["P"]}</c> (held keys stay hidden from the game until released, as they were).
/// A checkpoint, <c>{"frame": 1200, "checkpoint": "course-finish"}</c>, is no input: a run with --checkpoints DIR saves
/// the world after that frame as DIR/course-finish.json (and, in a window, the frame as DIR/course-finish.png). A
/// checkpoint name is letters, digits, '-' and '_', used once, and a frame holds at most one checkpoint.
/// </summary>
public sealed class InputRecording
{
    public float FixedDt { get; set; } = 1f / 60f;

    /// <summary>Screen size the recording was made at (0 when unknown).</summary>
    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    /// <summary>Events in frame order.</summary>
    public List<InputEvent> Events { get; } = new();

    /// <summary>Frames the recording covers ("frames"; 0 when the file does not say).</summary>
    public int FrameCount { get; set; }

    /// <summary>Real seconds of each frame from frame 0 ("frameTimes"); empty when every frame lasts <see cref="FixedDt"/>.</summary>
    public List<float> FrameLengths { get; } = new();

    /// <summary>The clock when the recording began part-way through a run ("start"); null for a run's start.</summary>
    public ClockState? StartClock { get; set; }

    /// <summary>Mouse motions the input system still skipped when the recording began ("start"."skipMouse"; 1 at a run's start).</summary>
    public int MouseFramesToSkip { get; set; } = 1;

    /// <summary>Keys held when the recording began ("start"."held"), hidden from the game until released.</summary>
    public List<KeyCode> HeldAtStart { get; } = new();

    /// <summary>Last frame the recording covers: its last event or its frame count, whichever is later; −1 when empty.</summary>
    public int LastFrame => Math.Max(Events.Count == 0 ? -1 : Events[^1].Frame, FrameCount - 1);

    /// <summary>Reads a recording; throws <see cref="FormatException"/> naming the event and field that is wrong.</summary>
    public static InputRecording Parse(string json)
    {
        using JsonDocument doc = JsonDocument.Parse(json);
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file must hold one JSON object");
        var rec = new InputRecording();
        if (root.TryGetProperty("fixedDt", out JsonElement dt))
        {
            if (dt.ValueKind != JsonValueKind.Number || dt.GetDouble() <= 0) throw new FormatException("fixedDt must be a positive number");
            rec.FixedDt = (float)dt.GetDouble();
        }
        if (root.TryGetProperty("screen", out JsonElement screen))
        {
            Vector2 size = Vec(screen, "screen");
            rec.ScreenWidth = (int)size.X;
            rec.ScreenHeight = (int)size.Y;
        }
        if (root.TryGetProperty("frames", out JsonElement frames))
        {
            if (!frames.TryGetInt32(out int n) || n < 0) throw new FormatException("frames must be a whole number of 0 or more");
            rec.FrameCount = n;
        }
        if (root.TryGetProperty("frameTimes", out JsonElement times))
        {
            if (times.ValueKind != JsonValueKind.Array) throw new FormatException("frameTimes must be an array of numbers");
            int i = 0;
            foreach (JsonElement t in times.EnumerateArray())
            {
                if (t.ValueKind != JsonValueKind.Number || t.GetDouble() <= 0) throw new FormatException($"frameTimes[{i}] must be a positive number");
                rec.FrameLengths.Add(t.GetSingle());
                i++;
            }
        }
        if (root.TryGetProperty("start", out JsonElement start)) ParseStart(start, rec);
        if (!root.TryGetProperty("events", out JsonElement events) || events.ValueKind != JsonValueKind.Array)
            throw new FormatException("'events' must be an array");
        int index = 0;
        var checkpoints = new Dictionary<string, int>(StringComparer.Ordinal);
        var checkpointFrames = new HashSet<int>();
        foreach (JsonElement e in events.EnumerateArray())
        {
            string at = $"events[{index}]";
            InputEvent parsed = ParseEvent(e, at);
            if (parsed.Kind == InputEventKind.Checkpoint)
            {
                // two checkpoints of one name would overwrite each other's files; two on one frame would save the same world
                if (!checkpoints.TryAdd(parsed.Name!, index)) throw new FormatException($"{at}.checkpoint: '{parsed.Name}' is the name of events[{checkpoints[parsed.Name!]}] already");
                if (!checkpointFrames.Add(parsed.Frame)) throw new FormatException($"{at}: frame {parsed.Frame} has a checkpoint already");
            }
            rec.Events.Add(parsed);
            index++;
        }
        // Stable: events of one frame keep their file order.
        InputEvent[] sorted = rec.Events.OrderBy(e => e.Frame).ToArray();
        rec.Events.Clear();
        rec.Events.AddRange(sorted);
        return rec;
    }

    private static void ParseStart(JsonElement start, InputRecording rec)
    {
        if (start.ValueKind != JsonValueKind.Object) throw new FormatException("start must be an object");
        if (!start.TryGetProperty("frame", out JsonElement f) || !f.TryGetInt32(out int frame) || frame < 0)
            throw new FormatException("start.frame must be a whole number of 0 or more");
        float timeScale = Number(start, "timeScale", 1f);
        if (timeScale < 0f) throw new FormatException("start.timeScale must be 0 or more");
        if (start.TryGetProperty("skipMouse", out JsonElement sm))
        {
            if (!sm.TryGetInt32(out int n) || n < 0) throw new FormatException("start.skipMouse must be a whole number of 0 or more");
            rec.MouseFramesToSkip = n;
        }
        rec.StartClock = new ClockState(frame, Number(start, "time", 0f), Number(start, "unscaledTime", 0f), Number(start, "accumulator", 0f), timeScale);
        if (!start.TryGetProperty("held", out JsonElement held)) return;
        if (held.ValueKind != JsonValueKind.Array) throw new FormatException("start.held must be an array of key names");
        int i = 0;
        foreach (JsonElement k in held.EnumerateArray())
        {
            if (k.ValueKind != JsonValueKind.String || !KeyNames.TryParse(k.GetString()!, out KeyCode code)) throw new FormatException($"start.held[{i}]: unknown key '{k}'");
            rec.HeldAtStart.Add(code);
            i++;
        }
    }

    private static float Number(JsonElement o, string name, float fallback)
    {
        if (!o.TryGetProperty(name, out JsonElement v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle())) throw new FormatException($"start.{name} must be a number");
        return v.GetSingle();
    }

    private static InputEvent ParseEvent(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{at} must be an object");
        if (!e.TryGetProperty("frame", out JsonElement f) || !f.TryGetInt32(out int frame) || frame < 0)
            throw new FormatException($"{at}.frame must be a whole number of 0 or more");
        if (e.TryGetProperty("key", out JsonElement key))
        {
            string name = key.ValueKind == JsonValueKind.String ? key.GetString()! : "";
            if (!KeyNames.TryParse(name, out KeyCode code)) throw new FormatException($"{at}.key: unknown key '{key}'");
            return new InputEvent(frame, InputEventKind.Key, code, Down: State(e, at, "down", "up"));
        }
        if (e.TryGetProperty("mouseDelta", out JsonElement md)) return new InputEvent(frame, InputEventKind.MouseDelta, Vector: Vec(md, $"{at}.mouseDelta"));
        if (e.TryGetProperty("pointer", out JsonElement p))
        {
            Vector2 pos = Vec(p, $"{at}.pointer");
            if (!e.TryGetProperty("button", out JsonElement b)) return new InputEvent(frame, InputEventKind.Pointer, Vector: pos);
            KeyCode button = b.ValueKind == JsonValueKind.String ? b.GetString() switch
            {
                "left" => KeyCode.Mouse0,
                "right" => KeyCode.Mouse1,
                "middle" => KeyCode.Mouse2,
                _ => KeyCode.None,
            } : KeyCode.None;
            if (button == KeyCode.None) throw new FormatException($"{at}.button must be \"left\", \"right\" or \"middle\"");
            return new InputEvent(frame, InputEventKind.Pointer, button, State(e, at, "down", "up"), pos);
        }
        if (e.TryGetProperty("touch", out JsonElement t))
        {
            if (!t.TryGetInt32(out int finger) || finger < 0) throw new FormatException($"{at}.touch must be a finger id of 0 or more");
            string state = e.TryGetProperty("state", out JsonElement s) && s.ValueKind == JsonValueKind.String ? s.GetString()! : "";
            TouchPhase phase = state switch
            {
                "began" => TouchPhase.Began,
                "moved" => TouchPhase.Moved,
                "ended" => TouchPhase.Ended,
                "canceled" or "cancelled" => TouchPhase.Canceled,
                _ => throw new FormatException($"{at}.state must be \"began\", \"moved\", \"ended\" or \"canceled\""),
            };
            Vector2 pos = e.TryGetProperty("position", out JsonElement tp) ? Vec(tp, $"{at}.position")
                : phase is TouchPhase.Began or TouchPhase.Moved ? throw new FormatException($"{at}.position is missing") : Vector2.Zero;
            return new InputEvent(frame, InputEventKind.Touch, Vector: pos, Finger: finger, Phase: phase);
        }
        if (e.TryGetProperty("scroll", out JsonElement sc))
        {
            if (sc.ValueKind != JsonValueKind.Number) throw new FormatException($"{at}.scroll must be a number");
            return new InputEvent(frame, InputEventKind.Scroll, Value: (float)sc.GetDouble());
        }
        if (e.TryGetProperty("stick", out JsonElement st))
        {
            if (st.ValueKind != JsonValueKind.String || !Enum.TryParse(st.GetString(), out GamepadAxis axis) || axis == GamepadAxis.None)
                throw new FormatException($"{at}.stick must be LeftX, LeftY, RightX or RightY");
            if (!e.TryGetProperty("value", out JsonElement v) || v.ValueKind != JsonValueKind.Number) throw new FormatException($"{at}.value must be a number");
            return new InputEvent(frame, InputEventKind.Stick, Axis: axis, Value: (float)v.GetDouble());
        }
        if (e.TryGetProperty("screen", out JsonElement size)) return new InputEvent(frame, InputEventKind.Screen, Vector: Vec(size, $"{at}.screen"));
        if (e.TryGetProperty("checkpoint", out JsonElement cp)) return new InputEvent(frame, InputEventKind.Checkpoint, Name: CheckpointName(cp, $"{at}.checkpoint"));
        throw new FormatException($"{at} has none of key, mouseDelta, pointer, touch, scroll, stick, screen, checkpoint");
    }

    /// <summary>A checkpoint's name becomes a file name, so it is kept to letters, digits, '-' and '_': no folders, no dots.</summary>
    private static string CheckpointName(JsonElement v, string at)
    {
        string name = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"{at} must be a name in quotes");
        if (name.Length == 0) throw new FormatException($"{at} must not be empty");
        foreach (char c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not '-' and not '_')
                throw new FormatException($"{at}: '{name}' may hold only letters, digits, '-' and '_' (it names the files DIR/NAME.json and DIR/NAME.png)");
        }
        return name;
    }

    private static bool State(JsonElement e, string at, string down, string up)
    {
        string? s = e.TryGetProperty("state", out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        if (s == down) return true;
        if (s == up) return false;
        throw new FormatException($"{at}.state must be \"{down}\" or \"{up}\"");
    }

    private static Vector2 Vec(JsonElement v, string at)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2 || v[0].ValueKind != JsonValueKind.Number || v[1].ValueKind != JsonValueKind.Number)
            throw new FormatException($"{at} must be an array of two numbers");
        return new Vector2((float)v[0].GetDouble(), (float)v[1].GetDouble());
    }

    /// <summary>Writes the recording as JSON, one event a line.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\"fixedDt\": ").Append(Num(FixedDt));
        if (FrameCount > 0) sb.Append(", \"frames\": ").Append(FrameCount.ToString(CultureInfo.InvariantCulture));
        if (ScreenWidth > 0) sb.Append(", \"screen\": [").Append(ScreenWidth).Append(", ").Append(ScreenHeight).Append(']');
        if (FrameLengths.Count > 0)
        {
            sb.Append(",\n \"frameTimes\": [");
            for (int i = 0; i < FrameLengths.Count; i++) sb.Append(i == 0 ? "" : ", ").Append(Num(FrameLengths[i]));
            sb.Append(']');
        }
        if (StartClock is ClockState c)
        {
            sb.Append(",\n \"start\": {\"frame\": ").Append(c.Frame.ToString(CultureInfo.InvariantCulture))
              .Append(", \"time\": ").Append(Num(c.Time)).Append(", \"unscaledTime\": ").Append(Num(c.UnscaledTime))
              .Append(", \"accumulator\": ").Append(Num(c.Accumulator)).Append(", \"timeScale\": ").Append(Num(c.TimeScale))
              .Append(", \"skipMouse\": ").Append(MouseFramesToSkip.ToString(CultureInfo.InvariantCulture)).Append(", \"held\": [");
            for (int i = 0; i < HeldAtStart.Count; i++) sb.Append(i == 0 ? "\"" : ", \"").Append(HeldAtStart[i]).Append('"');
            sb.Append("]}");
        }
        sb.Append(", \"events\": [");
        for (int i = 0; i < Events.Count; i++)
        {
            sb.Append(i == 0 ? "\n  " : ",\n  ");
            Append(sb, Events[i]);
        }
        sb.Append(Events.Count > 0 ? "\n]}\n" : "]}\n");
        return sb.ToString();
    }

    private static void Append(StringBuilder sb, InputEvent e)
    {
        sb.Append("{\"frame\": ").Append(e.Frame.ToString(CultureInfo.InvariantCulture)).Append(", ");
        switch (e.Kind)
        {
            case InputEventKind.Key:
                sb.Append("\"key\": \"").Append(e.Key).Append("\", \"state\": \"").Append(e.Down ? "down" : "up").Append('"');
                break;
            case InputEventKind.MouseDelta:
                sb.Append("\"mouseDelta\": ").Append(Vec(e.Vector));
                break;
            case InputEventKind.Pointer:
                sb.Append("\"pointer\": ").Append(Vec(e.Vector));
                if (e.Key != KeyCode.None)
                {
                    string button = e.Key == KeyCode.Mouse0 ? "left" : e.Key == KeyCode.Mouse1 ? "right" : "middle";
                    sb.Append(", \"button\": \"").Append(button).Append("\", \"state\": \"").Append(e.Down ? "down" : "up").Append('"');
                }
                break;
            case InputEventKind.Touch:
                sb.Append("\"touch\": ").Append(e.Finger.ToString(CultureInfo.InvariantCulture))
                  .Append(", \"position\": ").Append(Vec(e.Vector))
                  .Append(", \"state\": \"").Append(e.Phase.ToString().ToLowerInvariant()).Append('"');
                break;
            case InputEventKind.Scroll:
                sb.Append("\"scroll\": ").Append(Num(e.Value));
                break;
            case InputEventKind.Stick:
                sb.Append("\"stick\": \"").Append(e.Axis).Append("\", \"value\": ").Append(Num(e.Value));
                break;
            case InputEventKind.Screen:
                sb.Append("\"screen\": ").Append(Vec(e.Vector));
                break;
            case InputEventKind.Checkpoint:
                sb.Append("\"checkpoint\": ").Append(JsonSerializer.Serialize(e.Name));
                break;
        }
        sb.Append('}');
    }

    private static string Vec(Vector2 v) => "[" + Num(v.X) + ", " + Num(v.Y) + "]";

    private static string Num(float f) => f.ToString("R", CultureInfo.InvariantCulture);
}
