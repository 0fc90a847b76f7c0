using System.Globalization;

namespace Fledgling.Platform.App;

/// <summary>Parses the game's command line into <see cref="HostOptions"/>; a bad option gives a one-line error.</summary>
public static class CommandLine
{
    private const string Options = """
        Usage: {0} [options]
          --scene NAME         start in NAME instead of the build's first scene (start-up hooks, such as
                               a notice screen, do not run)
          --headless           run without a window (no display needed)
          --size WxH           open the window at W × H pixels (default 1280x720; never larger than the screen)
          --frames N           stop after N frames
          --fixed-dt S         every frame lasts S seconds (e.g. 0.0166667)
          --screenshot PATH    save the last frame as a PNG (windowed)
          --dump-state PATH    write the world as JSON at exit
          --validate           check every content file and exit (1 when a problem is found)
          --write-schema PATH  write a JSON schema for scene files and exit
          --seed N             seed the game's random numbers
          --content DIR        read content from DIR (also $FLEDGLING_CONTENT)
          --record FILE        record the input of a windowed run
          --replay FILE        play recorded input back
          --phone              simulate a phone: the mouse acts as a finger
          --prefs PATH         keep preferences in PATH (also $FLEDGLING_PREFS; default in the user's config folder)
          --log PATH           write the log to PATH (default in the user's state folder)
          --host K=V,...       simulate the phone host; keys: {1}
          --help               show this text
        Exit codes: 0 fine, 1 run-time failure, 2 usage or content error.
        """;

    /// <summary>The keys --host takes and the kind of value each needs.</summary>
    private static readonly (string Key, HostValueKind Kind)[] hostKeys =
    [
        ("channel", HostValueKind.Text), ("age", HostValueKind.Whole), ("reward", HostValueKind.Flag), ("order", HostValueKind.Flag),
        ("status", HostValueKind.Whole), ("plan", HostValueKind.Whole), ("adProj", HostValueKind.Flag), ("rights", HostValueKind.Text),
        ("delay", HostValueKind.Seconds),
    ];

    private enum HostValueKind { Text, Whole, Flag, Seconds }

    /// <summary>The --help text: the game's banner line, then the options.</summary>
    public static string Usage(GameInfo game) =>
        game.Banner + "\n\n" + string.Format(CultureInfo.InvariantCulture, Options, game.Title, string.Join(", ", hostKeys.Select(k => k.Key)));

    /// <summary>Parses args; returns null and sets error on a bad command line. help is set for --help.</summary>
    public static HostOptions? Parse(string[] args, out string? error, out bool help)
    {
        var o = new HostOptions();
        error = null;
        help = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--help" or "-h": help = true; break;
                    case "--scene": o.Scene = Next(); break;
                    case "--headless": o.Headless = true; break;
                    case "--size": (o.Width, o.Height) = Size(Next()); break;
                    case "--frames": o.Frames = PositiveInt(a, Next()); break;
                    case "--fixed-dt": o.FixedDt = PositiveFloat(a, Next()); break;
                    case "--screenshot": o.Screenshot = Path.GetFullPath(Next()); break;
                    case "--dump-state": o.DumpState = Path.GetFullPath(Next()); break;
                    case "--validate": o.Validate = true; break;
                    case "--write-schema": o.WriteSchema = Path.GetFullPath(Next()); break;
                    case "--seed": o.Seed = int.Parse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture); break;
                    case "--content": o.ContentDir = Path.GetFullPath(Next()); break;
                    case "--record": o.Record = Path.GetFullPath(Next()); break;
                    case "--replay": o.Replay = Path.GetFullPath(Next()); break;
                    case "--phone": o.Phone = true; break;
                    case "--host": o.Host = HostSettings(Next()); break;
                    case "--prefs": o.Preferences = Path.GetFullPath(Next()); break;
                    case "--log": o.LogFile = Path.GetFullPath(Next()); break;
                    default: throw new FormatException($"unknown option '{a}' (see --help)");
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
            catch (OverflowException)
            {
                error = $"{a}: value out of range";
                return null;
            }
        }
        return o;
    }

    /// <summary>"channel=oppo,age=12" → keys and values; an unknown key, a repeated key or a bad value is a usage error.</summary>
    private static Dictionary<string, string> HostSettings(string text)
    {
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string pair in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            if (eq <= 0) throw new FormatException($"--host: '{pair}' is not KEY=VALUE");
            string key = pair[..eq], value = pair[(eq + 1)..];
            int index = Array.FindIndex(hostKeys, k => k.Key == key);
            if (index < 0) throw new FormatException($"--host: unknown key '{key}' (known: {string.Join(", ", hostKeys.Select(k => k.Key))})");
            if (!settings.TryAdd(key, value)) throw new FormatException($"--host: '{key}' is given twice");
            bool ok = hostKeys[index].Kind switch
            {
                HostValueKind.Whole => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
                HostValueKind.Flag => value is "true" or "false",
                HostValueKind.Seconds => float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s >= 0f && float.IsFinite(s),
                _ => value.Length > 0,
            };
            if (!ok)
            {
                string wanted = hostKeys[index].Kind switch
                {
                    HostValueKind.Whole => "a whole number",
                    HostValueKind.Flag => "true or false",
                    HostValueKind.Seconds => "seconds, 0 or more",
                    _ => "some text",
                };
                throw new FormatException($"--host: {key} needs {wanted}, not '{value}'");
            }
        }
        if (settings.Count == 0) throw new FormatException("--host needs KEY=VALUE pairs");
        return settings;
    }

    private static (int, int) Size(string text)
    {
        string[] parts = text.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w is >= 160 and <= 16384 && h is >= 120 and <= 16384)
        {
            return (w, h);
        }
        throw new FormatException($"--size needs WIDTHxHEIGHT in pixels (at least 160x120), not '{text}'");
    }

    private static int PositiveInt(string option, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : throw new FormatException($"{option} needs a whole number above 0, not '{text}'");

    private static float PositiveFloat(string option, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f > 0f && float.IsFinite(f) ? f : throw new FormatException($"{option} needs a number above 0, not '{text}'");
}
