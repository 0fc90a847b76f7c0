using System.Globalization;
using System.Text.Json;

namespace Fledgling.Bench;

/// <summary>
/// The just-in-time compiler's settings against start-up and the hitches of a level's first play: for each
/// setting, the start-up figures and a child bench that plays every level once (cold) headless and, with a
/// display, in a window, reporting the worst frame. The settings go to the children as the runtime's
/// environment variables, which are the same switches the csproj properties write into the runtime config.
/// With --r2r DIR (a ReadyToRun publish of the bench, which compiles the game and engine ahead of time too)
/// the same figures are taken from that build.
/// </summary>
public static class TieringBench
{
    private static readonly (string Name, Dictionary<string, string> Environment)[] settings =
    [
        ("default", new()),
        ("TieredPGO_off", new() { ["DOTNET_TieredPGO"] = "0" }),
        ("QuickJitForLoops_off", new() { ["DOTNET_TC_QuickJitForLoops"] = "0" }),
        ("TieredCompilation_off", new() { ["DOTNET_TieredCompilation"] = "0" }),
        ("TieredPGO_off_QuickJitForLoops_off", new() { ["DOTNET_TieredPGO"] = "0", ["DOTNET_TC_QuickJitForLoops"] = "0" }),
    ];

    public static int Run(BenchOptions options, Figures figures)
    {
        string scene = options.Scenes.Count > 0 ? options.Scenes[0] : "Course";
        bool display = Fledgling.Platform.App.WindowHost.DisplayAvailable();
        var runs = new List<(string Name, Dictionary<string, string> Environment, string Folder)>();
        foreach ((string name, Dictionary<string, string> environment) in settings) runs.Add((name, environment, AppContext.BaseDirectory));
        if (options.ReadyToRunDirectory is { } r2r)
        {
            if (!File.Exists(Path.Combine(r2r, "Fledgling.Bench.dll")) || !File.Exists(Path.Combine(r2r, "Fledgling.runtimeconfig.json")))
            {
                Console.Error.WriteLine($"bench: --r2r {r2r} holds no published bench and game (Fledgling.Bench.dll, Fledgling.runtimeconfig.json)");
                return 2;
            }
            runs.Add(("ReadyToRun", new Dictionary<string, string>(), r2r));
        }
        foreach ((string name, Dictionary<string, string> environment, string folder) in runs)
        {
            string prefix = "tiering." + name;
            string game = folder == AppContext.BaseDirectory ? RepositoryPaths.GameDll : Path.Combine(folder, "Fledgling.dll");
            StartupBench.Measure(scene, options.Runs, environment, folder, game, prefix + ".startup", figures);
            FirstPlay(prefix + ".first_play.headless", "--levels", folder, options, environment, figures);
            if (display) FirstPlay(prefix + ".first_play.window", "--window", folder, options, environment, figures);
        }
        return 0;
    }

    /// <summary>Runs the bench's level mode once per level, cold, in a child; adds the worst and the median of the levels' worst frames.</summary>
    private static void FirstPlay(string key, string mode, string benchFolder, BenchOptions options, Dictionary<string, string> environment, Figures figures)
    {
        var worst = new FrameSample();
        var medians = new FrameSample();
        var firstFrames = new FrameSample();
        long hitches = 0;
        for (int run = 0; run < options.Runs; run++)
        {
            string json = Path.Combine(Path.GetTempPath(), $"fledgling-tiering-{Environment.ProcessId}-{run}.json");
            var args = new List<string> { mode, "--plays", "1", "--idle-frames", "1", "--no-compare", "--json", json };
            foreach (string s in options.Scenes) args.AddRange(["--scene", s]);
            double ms = ChildProcess.Time(Path.Combine(benchFolder, "Fledgling.Bench.dll"), args, environment, timeoutSeconds: 600);
            if (!double.IsFinite(ms)) continue;
            using (JsonDocument doc = JsonDocument.Parse(File.ReadAllText(json)))
            {
                foreach (JsonProperty p in doc.RootElement.EnumerateObject())
                {
                    if (p.Name.EndsWith(".cold.ms_max", StringComparison.Ordinal) && p.Value.ValueKind == JsonValueKind.Number) worst.Add(p.Value.GetDouble());
                    if (p.Name.EndsWith(".cold.ms_median", StringComparison.Ordinal) && p.Value.ValueKind == JsonValueKind.Number) medians.Add(p.Value.GetDouble());
                    if (p.Name.EndsWith(".first_frame.ms_max", StringComparison.Ordinal) && p.Value.ValueKind == JsonValueKind.Number) firstFrames.Add(p.Value.GetDouble());
                    if (p.Name.EndsWith(".cold.frames_over_12ms", StringComparison.Ordinal) && p.Value.ValueKind == JsonValueKind.Number) hitches += p.Value.GetInt64();
                }
            }
            File.Delete(json);
        }
        figures.Add(key + ".level_max_ms_worst", worst.Max);
        figures.Add(key + ".level_max_ms_median", worst.Median);
        figures.Add(key + ".level_median_ms_median", medians.Median);
        figures.Add(key + ".first_frame_ms_median", firstFrames.Median);
        figures.Add(key + ".frames_over_12ms_per_process", (double)hitches / options.Runs);
        figures.Note(string.Create(CultureInfo.InvariantCulture,
            $"{key}: worst first-play frame after the first {worst.Max:0.0} ms, median of the levels' worst {worst.Median:0.0} ms, {(double)hitches / options.Runs:0.#} frames over 12 ms a process, median frame {medians.Median:0.00} ms, first frame {firstFrames.Median:0} ms ({options.Runs} processes)"));
    }
}
