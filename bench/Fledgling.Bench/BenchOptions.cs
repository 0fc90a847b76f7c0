/*
 * Turns the command line into one settings object for the bench. Parse walks the arguments once
 * from left to right: a mode flag is remembered in a local, and any other option writes straight
 * to its property, taking its value from the next argument where it needs one. Bad input inside
 * that walk is raised as a FormatException and comes back as a null result with the message in
 * error, so callers must check for null before reading any setting. Private setters keep the
 * scalar settings fixed after parsing.
 */
using System.Globalization;

namespace Fledgling.Bench;

/// <summary>The bench's command line: one mode and its settings; anything it does not know is a usage error.</summary>
public sealed class BenchOptions
{
    public const string Usage = """
        Usage: dotnet run -c Release --project bench/Fledgling.Bench -- [mode] [options]
        Modes (one; default --levels):
          --levels           every scene headless: while its committed replays play, idle when it has none
          --window           the same in a window (under xvfb-run), each level also against a bare Raylib
                             loop that draws the captured frame
          --render           the sandbox plus 200 primitives, dynamic and static, against a bare Raylib loop, and
                             the Lab with its motion blur on and off (window)
          --startup          start-up to the first frame in a child process: the game headless and windowed,
                             and an empty Raylib window
          --tiering          start-up and first-play frame maxima under each JIT setting (child processes)
          --ui               the UI test scene with the pointer moving over it (window)
          --physics          physics steps (awake and asleep, 100 to 10,000 bodies) and queries against raw Jitter2
          --navigation       the Arena's walkable grid: bake time, path queries per second and their
                             allocations, three walking agents' frames
          --text             the Course walk replayed past its world-space signs: atlases, frame times, memory (window)
        Options:
          --scene NAME       only this scene (repeatable; --levels, --window, --tiering)
          --plays N          plays of each replay; the first is reported apart as the cold play (default 3)
          --idle-frames N    frames measured in a scene without a replay (default 600)
          --runs N           fresh processes per start-up figure (default 5)
          --no-compare       --window without the bare Raylib comparison (the tiering children use it)
          --r2r DIR          --tiering: also measure a ReadyToRun publish of the bench in DIR, made with
                             dotnet publish bench/Fledgling.Bench -c Release -r linux-x64 --self-contained false
                               -p:PublishReadyToRun=true -o bench/Fledgling.Bench/bin/r2r
                             (inside the checkout, so it finds the content and the replays)
          --shots DIR        --window and --render: save the engine's and the bare loop's picture of each compared frame
          --json PATH        also write every figure to PATH as one JSON object
          --help             show this text
        Exit codes: 0 fine, 1 a run failed, 2 usage error.
        """;

    public BenchMode Mode { get; private set; } = BenchMode.Levels;

    /// <summary>
    /// Exact, case-sensitive scene names in the order given; Level.Find treats an empty list as no
    /// filter and takes every scene.
    /// </summary>
    public List<string> Scenes { get; } = new();

    /// <summary>
    /// Play 0 goes to the cold sample and the rest to the warm one, so with 1 LevelBench has no
    /// warm figures and its summary falls back to the cold play.
    /// </summary>
    public int Plays { get; private set; } = 3;

    /// <summary>
    /// Counts only the warm frames: LevelBench.Idle runs its first frame and the warm-up frames
    /// before these.
    /// </summary>
    public int IdleFrames { get; private set; } = 600;

    public int Runs { get; private set; } = 5;

    /// <summary>
    /// Kept as typed, unlike the two directories; Figures.WriteJson resolves it against the current
    /// directory when it writes.
    /// </summary>
    public string? JsonPath { get; private set; }

    /// <summary>A ReadyToRun publish of the bench for --tiering (--r2r); null for none.</summary>
    public string? ReadyToRunDirectory { get; private set; }

    /// <summary>Folder for the compared frames' pictures (--shots); null for none.</summary>
    public string? ShotsDirectory { get; private set; }

    /// <summary>False with --no-compare: window levels without the bare Raylib loop.</summary>
    public bool Compare { get; private set; } = true;

    public bool Help { get; private set; }

    /// <summary>Parses args; null with a one-line error for an unknown option, a missing value or a second mode.</summary>
    public static BenchOptions? Parse(string[] args, out string? error)
    {
        var o = new BenchOptions();
        error = null;
        // Null means no mode flag seen yet, which o.Mode could not express because it already
        // starts as Levels; the check for a second mode depends on the difference.
        BenchMode? mode = null;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                // Reads the following argument and moves the loop's own i past it, so the value is
                // not parsed again as an option. A following argument that starts with "--" counts
                // as missing: "--json --ui" fails with "--json needs a value". A single dash
                // passes, so "--runs -5" gets as far as Positive and is refused there.
                string Next() => i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                    ? args[++i] : throw new FormatException($"{a} needs a value");
                BenchMode? picked = a switch
                {
                    "--levels" => BenchMode.Levels,
                    "--window" => BenchMode.Window,
                    "--render" => BenchMode.Render,
                    "--startup" => BenchMode.Startup,
                    "--tiering" => BenchMode.Tiering,
                    "--ui" => BenchMode.Ui,
                    "--physics" => BenchMode.Physics,
                    "--text" => BenchMode.Text,
                    "--navigation" => BenchMode.Navigation,
                    "--empty-window" => BenchMode.EmptyWindow,
                    _ => null,
                };
                // Repeating the same mode is accepted; only a different one fails, so "--ui
                // --physics" gives "--physics: only one mode at a time (already --ui)".
                if (picked != null)
                {
                    if (mode != null && mode != picked) throw new FormatException($"{a}: only one mode at a time (already {ModeFlag(mode.Value)})");
                    mode = picked;
                    continue;
                }
                switch (a)
                {
                    // Parsing goes on after the help flag, so an unknown option later on the line
                    // still makes the whole parse fail.
                    case "--help" or "-h": o.Help = true; break;
                    case "--scene": o.Scenes.Add(Next()); break;
                    case "--plays": o.Plays = Positive(a, Next()); break;
                    case "--idle-frames": o.IdleFrames = Positive(a, Next()); break;
                    case "--runs": o.Runs = Positive(a, Next()); break;
                    case "--json": o.JsonPath = Next(); break;
                    case "--no-compare": o.Compare = false; break;
                    // Made absolute here, so the path no longer depends on the working directory
                    // at the time it is used.
                    case "--r2r": o.ReadyToRunDirectory = Path.GetFullPath(Next()); break;
                    case "--shots": o.ShotsDirectory = Path.GetFullPath(Next()); break;
                    default: throw new FormatException($"unknown option '{a}' (see --help)");
                }
            }
        }
        catch (FormatException e)
        {
            // Next, Positive and both checks in the loop end up here; the half-filled options
            // object is dropped, so no caller sees partial settings.
            error = e.Message;
            return null;
        }
        o.Mode = mode ?? BenchMode.Levels;
        return o;
    }

    /// <summary>
    /// Rebuilds the flag the user typed, for the error message. Lowercasing the enum name works for
    /// one-word modes (Tiering gives "--tiering"); EmptyWindow needs its own case for the hyphen,
    /// as would any new mode of several words.
    /// </summary>
    private static string ModeFlag(BenchMode mode) => "--" + mode switch
    {
        BenchMode.EmptyWindow => "empty-window",
        _ => mode.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// NumberStyles.None admits digits only, so signs, spaces and separators fail, as do 0 and
    /// values beyond int: "+3", "1,000" and "0" are all refused. Callers can therefore divide by or
    /// loop over the result without a zero check.
    /// </summary>
    private static int Positive(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : throw new FormatException($"{option} needs a whole number above 0, not '{text}'");
}
