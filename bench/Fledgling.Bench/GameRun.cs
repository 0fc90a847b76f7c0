using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using Fledgling.Platform.Scenes;
using RL = Raylib_cs;

namespace Fledgling.Bench;

/// <summary>
/// One run of the game as its host sets it up (engine systems, the game's debug keys, the scene, a replay
/// through the input setup), stepped by the bench one frame at a time. In a window a frame is the host's own
/// steps: BeginDrawing, the engine frame (the real renderer and UI), EndDrawing; the bench does not pace frames.
/// As in the host, a replay steps at its recorded frame length and a window run without one at the measured
/// length of the previous frame (1/60 s for the first).
/// </summary>
public sealed class GameRun : IDisposable
{
    private readonly bool windowed;
    private readonly InputSystem input;
    private readonly float? fixedDt;
    private int frames;

    private GameRun(Engine engine, bool windowed, float? fixedDt)
    {
        Engine = engine;
        this.windowed = windowed;
        this.fixedDt = fixedDt;
        input = engine.GetSystem<InputSystem>();
    }

    public Engine Engine { get; }

    /// <summary>True while a replay is still feeding input (the last recorded frame has not run yet).</summary>
    public bool Replaying => input.Backend is InputReplay { Finished: false } && !Engine.QuitRequested;

    /// <summary>Sets up the engine and loads the scene; null (with the reason on stderr) when it does not load.</summary>
    public static GameRun? Start(Level level, bool windowed)
    {
        ContentTypes.Register(typeof(Fledgling.App.Program).Assembly);
        var engine = new Engine(ContentRoot.Locate(null));
        engine.Scenes.Source = new SceneFileSource(engine);
        var options = new HostOptions { Headless = !windowed, Scene = level.Scene, Replay = level.Replay };
        EngineSetup.Install(engine, options, windowed);
        Fledgling.App.DebugKeys.Install(engine);
        if (windowed) engine.Window = new GameWindow();
        if (!engine.Scenes.LoadNow(level.Scene))
        {
            Console.Error.WriteLine($"bench: scene '{level.Scene}' could not be loaded");
            engine.Dispose();
            return null;
        }
        return new GameRun(engine, windowed, windowed ? options.FixedDt : options.FixedDt ?? 1f / 60f);
    }

    public void Frame()
    {
        float dt = fixedDt ?? (frames == 0 ? 1f / 60f : Math.Clamp(RL.Raylib.GetFrameTime(), GameTime.MinDeltaTime, GameTime.MaxUnscaledDeltaTime));
        frames++;
        if (!windowed)
        {
            Engine.Frame(dt);
            return;
        }
        RL.Raylib.BeginDrawing();
        Engine.Frame(dt);
        RL.Raylib.EndDrawing();
    }

    public void Dispose()
    {
        Engine.Window = null;
        (Engine.Renderer as IDisposable)?.Dispose();
        Engine.Dispose();
    }

    /// <summary>Opens the window the way the window host does (no multisampling, Escape left to the game, no pacing).</summary>
    public static bool OpenWindow(string title)
    {
        IntPtr probe = WindowHost.OpenDisplay();
        if (probe == IntPtr.Zero)
        {
            Console.Error.WriteLine("bench: no X display; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return false;
        }
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow);
        RL.Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, title);
        WindowHost.XCloseDisplay(probe);
        if (!RL.Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("bench: the window could not be opened");
            return false;
        }
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        RL.Raylib.SetTargetFPS(0);
        return true;
    }
}
