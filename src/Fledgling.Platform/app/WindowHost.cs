using System.Runtime.InteropServices;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;
using RL = Raylib_cs;

namespace Fledgling.Platform.App;

/// <summary>
/// Runs an engine in a desktop window: a resizable 1280 × 720 window with the game's title; full screen is
/// switched when the game asks through <see cref="Engine.Window"/>. Escape is left to the game. Without an X
/// display it prints one line and returns 1 (Raylib would crash the process).
/// </summary>
public static partial class WindowHost
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <param name="checkpoints">Saves the replay's checkpoints, dump and picture, after their frames (null: none).</param>
    public static int Run(Engine engine, HostOptions options, string title, ReplayCheckpoints? checkpoints = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        IntPtr probe = OpenDisplay();
        if (probe == IntPtr.Zero)
        {
            Console.Error.WriteLine(NoDisplayMessage());
            return 1;
        }

        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        // no multisampling: on a software GL it triples the cost of a frame (33 ms against 10 ms for 200 objects)
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow | (engine.Time.VSyncCount > 0 ? RL.ConfigFlags.VSyncHint : 0));
        RL.Raylib.InitWindow(options.Width ?? DefaultWidth, options.Height ?? DefaultHeight, title);
        // the probe connection stays open until the window has its own: a server that saw its last client
        // leave resets itself, and a window opened during the reset fails
        XCloseDisplay(probe);
        if (!RL.Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("fledgling: the window could not be opened");
            return 1;
        }
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        FitToScreen();
        engine.Window = new GameWindow(Screenshot);
        try
        {
            // a screenshot asked for and not written is a failed run
            return Loop(engine, options, checkpoints) ? 0 : 1;
        }
        finally
        {
            engine.Window = null;
            (engine.Renderer as IDisposable)?.Dispose();
            RL.Raylib.CloseWindow();
        }
    }

    /// <summary>Runs frames until the end; false when the screenshot asked for could not be written.</summary>
    private static bool Loop(Engine engine, HostOptions options, ReplayCheckpoints? checkpoints)
    {
        int targetFps = int.MinValue;
        int vsync = engine.Time.VSyncCount;
        int frames = 0;
        while (true)
        {
            if (engine.Time.TargetFrameRate != targetFps)
            {
                targetFps = engine.Time.TargetFrameRate;
                // a fixed frame time means a scripted run: go as fast as the machine allows, except a replay, which a
                // person watches at the pace it was recorded at
                int pace = options.Replay != null && options.FixedDt is float recorded ? (int)MathF.Round(1f / recorded) : Math.Max(targetFps, 0);
                RL.Raylib.SetTargetFPS(options.FixedDt.HasValue && options.Replay == null ? 0 : pace);
            }
            if (engine.Time.VSyncCount != vsync)
            {
                vsync = engine.Time.VSyncCount;
                if (vsync > 0) RL.Raylib.SetWindowState(RL.ConfigFlags.VSyncHint);
                else RL.Raylib.ClearWindowState(RL.ConfigFlags.VSyncHint);
            }
            if (engine.Window is { FullscreenTogglePending: true } window)
            {
                window.ClearPending();
                RL.Raylib.ToggleFullscreen();
            }

            float dt = options.FixedDt ?? Math.Clamp(RL.Raylib.GetFrameTime(), GameTime.MinDeltaTime, GameTime.MaxUnscaledDeltaTime);
            if (frames == 0 && !options.FixedDt.HasValue) dt = 1f / 60f;
            dt = Input.InputSetup.FrameLength(engine, dt);
            RL.Raylib.BeginDrawing();
            engine.Frame(dt);
            frames++;
            if (checkpoints?.Take() is { } name)
            {
                // the picture is read before the buffers are swapped, like --screenshot's; a missing one is logged, not fatal
                Screenshot(checkpoints.PicturePath(name));
                checkpoints.WriteDump(engine, name);
            }
            bool last = (options.Frames.HasValue && frames >= options.Frames.Value) || engine.QuitRequested || RL.Raylib.WindowShouldClose();
            bool shot = !last || options.Screenshot == null || Screenshot(options.Screenshot);
            RL.Raylib.EndDrawing();
            if (last) return shot;
        }
    }

    /// <summary>A window larger than its screen is shrunk to the screen, keeping its shape.</summary>
    private static void FitToScreen()
    {
        int monitor = RL.Raylib.GetCurrentMonitor();
        int screenW = RL.Raylib.GetMonitorWidth(monitor), screenH = RL.Raylib.GetMonitorHeight(monitor);
        int w = RL.Raylib.GetScreenWidth(), h = RL.Raylib.GetScreenHeight();
        if (screenW <= 0 || screenH <= 0 || (w <= screenW && h <= screenH)) return;
        float scale = MathF.Min((float)screenW / w, (float)screenH / h);
        RL.Raylib.SetWindowSize(Math.Max(1, (int)(w * scale)), Math.Max(1, (int)(h * scale)));
        RL.Raylib.SetWindowPosition(0, 0);
    }

    /// <summary>Saves the frame drawn so far as PNG at an absolute path (before the buffers are swapped).</summary>
    private static bool Screenshot(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"screenshot could not be written to {full}: {e.Message}");
            return false;
        }
        RL.Rlgl.DrawRenderBatchActive();
        // the whole framebuffer: after a full-screen toggle it is larger than the window size Raylib reports
        int w = RL.Raylib.GetRenderWidth(), h = RL.Raylib.GetRenderHeight();
        bool ok;
        unsafe
        {
            var image = new RL.Image { Data = RL.Rlgl.ReadScreenPixels(w, h), Width = w, Height = h, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            ok = RL.Raylib.ExportImage(image, full);
            RL.Raylib.UnloadImage(image);
        }
        if (ok) Log.Info($"screenshot written to {full}");
        else Log.Error($"screenshot could not be written to {full}");
        return ok;
    }

    /// <summary>The one line printed when there is no X server to open a window on.</summary>
    internal static string NoDisplayMessage() =>
        $"fledgling: no X display (DISPLAY='{Environment.GetEnvironmentVariable("DISPLAY")}'); run with --headless or under xvfb-run";

    /// <summary>True when an X server answers; Raylib must not be reached otherwise.</summary>
    public static bool DisplayAvailable()
    {
        IntPtr display = OpenDisplay();
        if (display == IntPtr.Zero) return false;
        XCloseDisplay(display);
        return true;
    }

    /// <summary>A connection to the X server named by DISPLAY, or zero when there is none (or no libX11).</summary>
    internal static IntPtr OpenDisplay()
    {
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return IntPtr.Zero;
        try
        {
            return XOpenDisplay(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    internal static partial int XCloseDisplay(IntPtr display);
}
