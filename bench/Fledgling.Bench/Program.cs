/*
 * Parses the command line, runs the one chosen benchmark and reports its figures. Bad options end
 * with code 2 and help with 0, both before any benchmark starts; otherwise the exit code is the
 * benchmark's own.
 */
using Fledgling.Bench;

BenchOptions? options = BenchOptions.Parse(args, out string? error);
if (options == null)
{
    Console.Error.WriteLine($"bench: {error}");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(BenchOptions.Usage);
    return 0;
}

// the game's own warnings would drown the figures; errors still show, since they may explain a missing figure
Fledgling.Platform.Core.Log.MessageLogged += (message, _, level) =>
{
    if (level >= Fledgling.Platform.Core.LogLevel.Error) Console.Error.WriteLine($"bench: game {level.ToString().ToLowerInvariant()}: {message}");
};
// Shared by the modes that take it; the others print their own results and leave it empty.
var figures = new Figures();
int code = options.Mode switch
{
    BenchMode.Levels => LevelBench.Run(options, figures, windowed: false),
    BenchMode.Window => LevelBench.Run(options, figures, windowed: true),
    BenchMode.Render => RenderBench.Run(figures, options.ShotsDirectory),
    BenchMode.Startup => StartupBench.Run(options, figures),
    BenchMode.Tiering => TieringBench.Run(options, figures),
    BenchMode.Ui => UiBench.Run(figures),
    BenchMode.Physics => PhysicsBench.Run(),
    BenchMode.Text => TextBench.Run(),
    BenchMode.Navigation => NavigationBench.Run(figures),
    BenchMode.EmptyWindow => StartupBench.EmptyWindow(),
    _ => 2,
};
// Runs whatever the code is, so a benchmark that reports failure still shows the figures it
// gathered.
figures.PrintSummary();
if (options.JsonPath != null)
{
    figures.WriteJson(options.JsonPath);
    Console.WriteLine($"figures written to {Path.GetFullPath(options.JsonPath)}");
}
return code;
