using System.Globalization;
using Fledgling.Platform.App;
using RL = Raylib_cs;

namespace Fledgling.Bench;

/// <summary>
/// Start-up to the first frame, each in fresh processes: the built game with --frames 1, headless and in a
/// window, against the bench opening an empty Raylib window and drawing one frame. A figure is the wall time
/// from starting `dotnet` to the child's exit, so it includes the runtime's start and the shutdown after the frame.
/// </summary>
public static class StartupBench
{
    public static int Run(BenchOptions options, Figures figures)
    {
        string scene = options.Scenes.Count > 0 ? options.Scenes[0] : "Course";
        Measure(scene, options.Runs, new Dictionary<string, string>(), AppContext.BaseDirectory, RepositoryPaths.GameDll, "startup", figures);
        return 0;
    }

    /// <summary>
    /// Adds {headless,window,empty_window}.ms_median (and min and max) under prefix, for the game dll given and the
    /// bench in benchFolder (its empty window); returns the headless and window medians.
    /// </summary>
    public static (double Headless, double Window) Measure(string scene, int runs, IReadOnlyDictionary<string, string> environment, string benchFolder, string gameDll, string prefix, Figures figures)
    {
        string temp = Path.Combine(Path.GetTempPath(), $"fledgling-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(temp);
        string[] game = ["--scene", scene, "--frames", "1", "--content", Path.Combine(RepositoryPaths.Root, "content"),
            "--log", Path.Combine(temp, "startup.log"), "--prefs", Path.Combine(temp, "prefs.json")];
        bool display = WindowHost.DisplayAvailable();
        figures.AddText(prefix + ".scene", scene);
        double headless = Figure(prefix + ".headless", gameDll, [.. game, "--headless"], runs, environment, figures);
        double window = double.NaN;
        if (display)
        {
            window = Figure(prefix + ".window", gameDll, game, runs, environment, figures);
            double empty = Figure(prefix + ".empty_window", Path.Combine(benchFolder, "Fledgling.Bench.dll"), ["--empty-window"], runs, environment, figures);
            figures.Note(string.Create(CultureInfo.InvariantCulture,
                $"{prefix}: {scene} to its first frame headless {headless:0} ms, in a window {window:0} ms, an empty Raylib window {empty:0} ms (medians of {runs} processes)"));
        }
        else
        {
            figures.Note(string.Create(CultureInfo.InvariantCulture, $"{prefix}: {scene} headless {headless:0} ms (median of {runs}); no X display, so no window figures"));
        }
        Directory.Delete(temp, recursive: true);
        return (headless, window);
    }

    private static double Figure(string key, string dll, string[] args, int runs, IReadOnlyDictionary<string, string> environment, Figures figures)
    {
        var sample = new FrameSample(runs);
        for (int i = 0; i < runs; i++)
        {
            double ms = ChildProcess.Time(dll, args, environment);
            if (double.IsFinite(ms)) sample.Add(ms);
        }
        figures.Add(key + ".runs", sample.Count);
        figures.Add(key + ".ms_median", sample.Median);
        figures.Add(key + ".ms_min", sample.Percentile(0));
        figures.Add(key + ".ms_max", sample.Max);
        return sample.Median;
    }

    /// <summary>The child of the empty-window figure: a window, one cleared frame, closed.</summary>
    public static int EmptyWindow()
    {
        if (!GameRun.OpenWindow("bench")) return 1;
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(RL.Color.Black);
        RL.Raylib.EndDrawing();
        RL.Raylib.CloseWindow();
        return 0;
    }
}
