using Fledgling.Platform.App;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Input;

/// <summary>Installs the input system for a run: the window's devices, a recording of them, or a replay.</summary>
public static class InputSetup
{
    public static InputSystem Install(Engine engine, HostOptions options, bool windowed)
    {
        IInputBackend backend = windowed ? new RaylibInput() : new ScriptedInput();
        float recordedDt = 0f;
        InputReplay? replay = string.IsNullOrEmpty(options.Replay) ? null : LoadReplay(options.Replay, out recordedDt);
        // without the replay the run is an ordinary one, with an ordinary end
        if (replay == null) options.Replay = null;
        if (replay != null)
        {
            backend = replay;
            // A replay steps at the frame length it was recorded for unless told otherwise, so it repeats exactly:
            // its events are indexed by frame, and real frame times in a window would land them elsewhere.
            options.FixedDt ??= recordedDt;
        }
        else if (!string.IsNullOrEmpty(options.Record) && windowed) backend = new InputRecorder(backend, options.Record, options.FixedDt ?? 1f / 60f);
        else if (!string.IsNullOrEmpty(options.Record)) Log.Warning("--record needs the window; nothing is recorded in a headless run");
        InputSystem input = engine.TryGetSystem<InputSystem>() ?? engine.AddSystem(new InputSystem(engine, backend));
        input.Backend = backend;
        input.ForcePhoneMode |= options.Phone;
        if (replay?.Recording.StartClock is ClockState start)
        {
            // recorded from a scene that loaded part-way through a run: start from where that run was
            engine.Time.Restore(start);
            input.StartFrom(replay.Recording.HeldAtStart, replay.Recording.MouseFramesToSkip);
        }
        // In the window the player takes over when a replay ends; headless, the replay is the whole run unless
        // --frames says how long the run is (the input then stays as the replay left it)
        if (replay != null && windowed) replay.Ended += () => input.Backend = new RaylibInput();
        else if (replay != null && options.Frames == null) replay.Ended += engine.Quit;
        return input;
    }

    /// <summary>The real length of the next frame: the replay's recorded one while it has them, else <paramref name="fallback"/>.</summary>
    public static float FrameLength(Engine engine, float fallback) =>
        engine.TryGetSystem<InputSystem>()?.Backend is InputReplay { NextFrameLength: float recorded } ? recorded : fallback;

    private static InputReplay? LoadReplay(string path, out float fixedDt)
    {
        InputRecording? recording = TryRead(path);
        fixedDt = recording?.FixedDt ?? 0f;
        if (recording == null) return null;
        Log.Info($"replaying '{path}': {recording.Events.Count} events up to frame {recording.LastFrame}");
        return new InputReplay(recording, path);
    }

    /// <summary>Why the replay file cannot be played (missing, a folder, not a recording), or null when it can.</summary>
    public static string? ReplayProblem(string path)
    {
        Read(path, out string? problem);
        return problem;
    }

    private static InputRecording? TryRead(string path)
    {
        InputRecording? recording = Read(path, out string? problem);
        if (problem != null) Log.Error($"replay '{path}': {problem}; running without it");
        return recording;
    }

    private static InputRecording? Read(string path, out string? problem)
    {
        problem = null;
        if (Directory.Exists(path))
        {
            problem = "it is a folder, not a recording";
            return null;
        }
        if (!File.Exists(path))
        {
            problem = "file not found";
            return null;
        }
        try
        {
            return InputRecording.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException or InvalidOperationException or KeyNotFoundException)
        {
            problem = e.Message;
            return null;
        }
    }
}
