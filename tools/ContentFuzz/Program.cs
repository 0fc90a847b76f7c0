/*
 * Runs the fuzzer from the command line. Main has Parse turn the arguments into a FuzzSettings,
 * hands that to a ContentFuzzer, prints the lines of FuzzReport and derives the exit code from the
 * findings. Parse and Number signal bad input with a FormatException, which Main alone turns into
 * an error message and exit code 2. Progress and errors go to standard error, so standard output
 * holds just the report or the help text.
 */
using System.Globalization;

namespace Fledgling.Tools.ContentFuzz;

/// <summary>
/// The content fuzzer's command line: damages shipped content files and reports what crashed, hung, gave a
/// problem without file and JSON path, or passed validation and then threw. Exit 0 clean, 1 findings, 2 usage.
/// </summary>
public static class Program
{
    private const string Usage = """
        Usage: Fledgling.ContentFuzz [options]
          --cases N        how many cases (default 1000)
          --seed N         the run's seed (default 1); case n of a seed is always the same damage
          --workers N      parallel workers, each with its own copy of the content (default: cores / 4, at most 4)
          --frames N       frames each scene runs after loading (default 30)
          --timeout S      seconds a case may take before it counts as a hang (default 30)
          --kind KIND      only this kind: scene, template, machine, clip, controller, material, mesh, settings,
                           item, inventory, sounds
          --case N         run only case N of the seed (to look at a finding again)
          --process-every N  every N cases the game's executable also validates the copy, in a child
                           process, and must exit 0 or 1 as the in-process check says (default 50; 0 never)
          --keep DIR       write each finding's damaged file and description under DIR
          --content DIR    the content folder to damage copies of (default: the checkout's content/)
        Exit codes: 0 nothing found, 1 findings, 2 usage error.
        """;

    public static int Main(string[] args)
    {
        FuzzSettings? settings;
        try
        {
            settings = Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 2;
        }
        if (settings == null)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        Platform.Core.Log.EchoToConsole = false;
        var fuzzer = new ContentFuzzer(settings);
        var started = System.Diagnostics.Stopwatch.StartNew();
        // Used only in the progress text; a run limited to one case counts as 1 whatever --cases
        // says.
        int total = settings.Case != null ? 1 : settings.Cases;
        List<FuzzCase> cases = fuzzer.Run(done =>
        {
            // With the default 1000 cases this prints at 500 and at 1000.
            if (done % 500 == 0) Console.Error.WriteLine($"{done}/{total} cases, {started.Elapsed.TotalSeconds:F0} s");
        });
        foreach (string line in FuzzReport.Lines(cases, settings.Seed, started.Elapsed)) Console.WriteLine(line);
        // Cases that only threw after a reported problem have no finding, so they appear in the
        // report but leave the exit code at 0.
        return cases.Any(c => c.Finding != FuzzFinding.None) ? 1 : 0;
    }

    /// <summary>The settings asked for, or null for --help.</summary>
    private static FuzzSettings? Parse(string[] args)
    {
        string content = DefaultContent();
        int seed = 1, cases = 1000;
        // Null means the option was not given, so the default in FuzzSettings stays in force and
        // is not repeated here.
        int? workers = null, frames = null, timeout = null, only = null, processEvery = null;
        string? kind = null, keep = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the following argument and moves i past it, so the loop does not read the
            // value as an option. Whatever follows is taken: "--seed --cases" hands "--cases" to
            // Number, which refuses it.
            string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{a} needs a value");
            switch (a)
            {
                // Returns at once, before later arguments are read and before the content folder
                // is checked. A bad option in front of it still fails first.
                case "--help" or "-h": return null;
                case "--cases": cases = Number(a, Next(), 1); break;
                // The least value is int.MinValue, so any int will do as a seed, negative ones
                // too.
                case "--seed": seed = Number(a, Next(), int.MinValue); break;
                case "--workers": workers = Number(a, Next(), 1); break;
                case "--frames": frames = Number(a, Next(), 0); break;
                case "--timeout": timeout = Number(a, Next(), 1); break;
                case "--case": only = Number(a, Next(), 0); break;
                case "--process-every": processEvery = Number(a, Next(), 0); break;
                case "--kind":
                    kind = Next();
                    // "settings" is accepted by name, without being looked up in the fuzzer's
                    // Kinds.
                    if (kind != "settings" && !ContentFuzzer.Kinds.Any(k => k.Kind == kind)) throw new FormatException($"--kind: no kind '{kind}' (see --help)");
                    break;
                case "--keep": keep = Path.GetFullPath(Next()); break;
                case "--content": content = Next(); break;
                default: throw new FormatException($"unknown option '{a}' (see --help)");
            }
        }
        // Checked after the loop, so only the folder finally chosen has to exist; a missing
        // default does no harm when --content names another.
        if (!Directory.Exists(content)) throw new FormatException($"content folder '{content}' not found (use --content DIR)");
        var settings = new FuzzSettings(content, seed, cases) { Kind = kind, Case = only, KeepDirectory = keep };
        // Each option that was given overrides its default on a copy of the record.
        if (workers is int w) settings = settings with { Workers = w };
        if (processEvery is int p) settings = settings with { ProcessEvery = p };
        if (frames is int f) settings = settings with { Frames = f };
        if (timeout is int t) settings = settings with { Timeout = TimeSpan.FromSeconds(t) };
        return settings;
    }

    /// <summary>
    /// Refuses fractions, values outside int such as 3000000000, and anything below least:
    /// "--workers 0" throws, while "--frames 0" passes because its least value is 0.
    /// </summary>
    private static int Number(string option, string text, int least) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= least ? n : throw new FormatException($"{option} needs a whole number of at least {least}, not '{text}'");

    /// <summary>content/ of the checkout above the program (the one holding Fledgling.slnx), else ./content.</summary>
    private static string DefaultContent()
    {
        // Climbs one folder at a time until GetDirectoryName returns null above the root.
        // BaseDirectory ends in a separator, so the first step may only strip that: "/a/b/" gives
        // "/a/b", then "/a".
        for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "Fledgling.slnx"))) return Path.Combine(dir, "content");
        }
        return Path.GetFullPath("content");
    }
}
