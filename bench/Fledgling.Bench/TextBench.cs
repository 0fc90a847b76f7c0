/*
 * Plays a recorded walk through the Course scene in a window and prints one line of frame times,
 * allocations, font atlas counts and memory. Run checks for a display and finds the replay before
 * opening the window, then installs the engine, loads the scene and draws a fixed number of
 * frames. Frames before Warmup are timed too, but the allocation figure starts only after them.
 * The exit code is 0 on success, 1 without a display and 2 when the replay or the scene is
 * missing.
 */
using System.Diagnostics;
using System.Globalization;
using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;
using Fledgling.Platform.UI;
using RL = Raylib_cs;

namespace Fledgling.Bench;

/// <summary>
/// The Course in a real window (under xvfb-run) with the recorded walk played back, so the camera passes the
/// world-space signs at many distances and angles: font atlases built, frame time (median, p99, max), bytes
/// allocated per frame after warm-up, the first frame (start-up glyphs and JIT) on its own, and the process's resident memory at the start, after warm-up and at the end.
/// </summary>
public static class TextBench
{
    /// <summary>
    /// At the fixed 1/60 s step this covers 11 simulated seconds, the first two of them warm-up.
    /// </summary>
    private const int Frames = 660;
    private const int Warmup = 120;
    private const string Replay = "tests/replays/course-walk.json";

    public static int Run()
    {
        if (!WindowHost.DisplayAvailable())
        {
            Console.Error.WriteLine("bench --text: no X display; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 1;
        }
        string? replay = FindReplay();
        if (replay == null)
        {
            Console.Error.WriteLine($"bench --text: {Replay} not found above the working folder");
            return 2;
        }
        // Registers the game assembly's content types before the scene that may use them is
        // loaded.
        ContentTypes.Register(typeof(Fledgling.App.Program).Assembly);
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow);
        RL.Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, "bench");
        // Zero removes the frame-rate cap; with a cap, the wait inside EndDrawing would be counted
        // as frame time.
        RL.Raylib.SetTargetFPS(0);
        try
        {
            using var engine = new Engine(ContentRoot.Locate(null));
            engine.Scenes.Source = new SceneFileSource(engine);
            EngineSetup.Install(engine, new HostOptions { Scene = "Course", Replay = replay, FixedDt = 1f / 60f }, windowed: true);
            if (!engine.Scenes.LoadNow("Course"))
            {
                Console.Error.WriteLine("bench --text: the Course scene could not be loaded");
                return 2;
            }
            using Process self = Process.GetCurrentProcess();
            long rssStart = self.WorkingSet64;
            var times = new double[Frames];
            long before = 0, rssWarm = 0;
            for (int f = 0; f < Frames; f++)
            {
                if (f == Warmup)
                {
                    // Process caches its memory figures, so without Refresh this would repeat the
                    // value read at the start.
                    self.Refresh();
                    rssWarm = self.WorkingSet64;
                    // Counts this thread only; allocations by background threads are not in the
                    // per-frame figure.
                    before = GC.GetAllocatedBytesForCurrentThread();
                }
                long start = Stopwatch.GetTimestamp();
                RL.Raylib.BeginDrawing();
                engine.Frame(1f / 60f);
                RL.Raylib.EndDrawing();
                times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            // Read before the report is built, so the report's own strings are left out. It is
            // divided by Frames - Warmup, that is 540 frames.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            double first = times[0];
            self.Refresh();
            long rssEnd = self.WorkingSet64;
            FontLibrary? fonts = engine.GetSystem<UiRenderer>().Fonts;
            Array.Sort(times, 1, Frames - 1);   // the first frame is reported on its own
            // Index 0 still holds the first frame, and the sorted part runs from 1 to 659: the
            // median is read at 330, p99 at 653 and the maximum at the end. Shifting right by 20
            // turns bytes into mebibytes.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"text=Course walk frames={Frames} atlases_built={fonts?.AtlasesBuilt ?? 0} atlases_held={fonts?.AtlasCount ?? 0} " +
                $"frame_ms_median={times[Frames / 2]:0.00} p99={times[Frames * 99 / 100]:0.00} max_after_first={times[^1]:0.00} first_frame={first:0.00} " +
                $"alloc_bytes_per_frame={allocated / (Frames - Warmup)} rss_mb_start={rssStart >> 20} rss_mb_warm={rssWarm >> 20} rss_mb_end={rssEnd >> 20}"));
            (engine.Renderer as IDisposable)?.Dispose();
        }
        finally
        {
            // Runs after the engine's using scope has ended, so whatever is disposed there still
            // has an open window.
            RL.Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>
    /// Tries the working folder and then each parent up to the root, so the bench can be started
    /// from any folder below the one holding the replay. Returns null when none has it.
    /// </summary>
    private static string? FindReplay()
    {
        for (DirectoryInfo? d = new(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, Replay);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
