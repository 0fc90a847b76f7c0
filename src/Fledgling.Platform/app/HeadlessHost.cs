using Fledgling.Platform.Core;

namespace Fledgling.Platform.App;

/// <summary>Steps the engine with a fixed frame time (a replay's recorded frame lengths while it has them) and no window, sound device or Raylib call.</summary>
public static class HeadlessHost
{
    /// <summary>Without --frames a headless run stops after this many frames, or earlier when the game quits.</summary>
    public const int DefaultFrames = 600;

    /// <param name="checkpoints">Saves the replay's checkpoints after their frames (null: none).</param>
    public static int Run(Engine engine, HostOptions options, ReplayCheckpoints? checkpoints = null)
    {
        float dt = options.FixedDt ?? 1f / 60f;
        if (options.Soak is int soakFrames) return Soak(engine, options, soakFrames, dt);
        int frames = options.Frames ?? (options.Replay != null ? int.MaxValue : DefaultFrames);
        for (int i = 0; i < frames && !engine.QuitRequested; i++)
        {
            engine.Frame(Input.InputSetup.FrameLength(engine, dt));
            if (checkpoints?.Take() is { } name) checkpoints.WriteDump(engine, name);
        }
        return 0;
    }

    private static int Soak(Engine engine, HostOptions options, int frames, float dt)
    {
        var soak = new SoakRun(engine, engine.GetSystem<Input.InputSystem>().Script!, options.Seed ?? 1);
        soak.Run(frames, dt);
        foreach (string line in soak.ReportLines())
        {
            Console.WriteLine(line);
            if (options.DumpState != null) Log.Info(line);   // the dump's log keeps the figures
        }
        return soak.Clean ? 0 : 1;
    }
}
