using Fledgling.Platform.App;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Input;

/// <summary>Installs the input system for a run: the window's devices, a recording of them, or a replay.</summary>
public static class InputSetup
{
    public static Input Install(Engine engine, HostOptions options, bool windowed)
    {
        IInputBackend backend = windowed ? new RaylibInput() : new ScriptedInput();
        InputReplay? replay = string.IsNullOrEmpty(options.Replay) ? null : LoadReplay(options.Replay);
        if (replay != null) backend = replay;
        else if (!string.IsNullOrEmpty(options.Record) && windowed) backend = new InputRecorder(backend, options.Record, options.FixedDt ?? 1f / 60f);
        else if (!string.IsNullOrEmpty(options.Record)) Log.Warning("--record needs the window; nothing is recorded in a headless run");
        Input input = engine.TryGetSystem<Input>() ?? engine.AddSystem(new Input(engine, backend));
        input.Backend = backend;
        input.ForcePhoneMode |= options.Phone;
        // Headless, a replay is the whole run; in the window the player takes over when it ends.
        if (replay != null && windowed) replay.Ended += () => input.Backend = new RaylibInput();
        else if (replay != null) replay.Ended += engine.Quit;
        return input;
    }

    /// <summary>The frame length a replay file was recorded for, or null when the run has none (or it is unreadable).</summary>
    public static float? ReplayFixedDt(HostOptions options) => options.Replay is { Length: > 0 } path ? TryRead(path)?.FixedDt : null;

    private static InputReplay? LoadReplay(string path)
    {
        InputRecording? recording = TryRead(path);
        if (recording == null) return null;
        Log.Info($"replaying '{path}': {recording.Events.Count} events up to frame {recording.LastFrame}");
        return new InputReplay(recording, path);
    }

    private static InputRecording? TryRead(string path)
    {
        try
        {
            return InputRecording.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException)
        {
            Log.Error($"replay '{path}': {e.Message}; running without it");
            return null;
        }
    }
}
