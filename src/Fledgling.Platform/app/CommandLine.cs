/*
 * Walks the arguments once from left to right, filling one HostOptions, and then rejects options
 * that cannot be combined. Small helpers turn text into paths, numbers and sizes and throw
 * FormatException for a bad value; Parse catches that and returns null with the message in error,
 * so the result must be tested before use. The combination checks wait until the loop is over, so
 * they do not depend on the order the options were typed in. The help text is built separately and
 * has to be kept in step with the switch by hand.
 */
using System.Globalization;

namespace Fledgling.Platform.App;

/// <summary>Parses the game's command line into <see cref="HostOptions"/>; a bad option gives a one-line error.</summary>
public static class CommandLine
{
    /// <summary>
    /// A composite format string: {0} takes the game's title and {1} the host key list. A literal
    /// brace must be doubled, as in the checkpoint example, or string.Format in Usage throws or
    /// misreads it.
    /// </summary>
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
          --soak FRAMES        run FRAMES frames headless under random input (seeded by --seed, default 1):
                               report exceptions, entities at non-finite positions or below the kill height
                               (the scene setting "killHeight", else -50 m) and memory growth after warm-up;
                               exit 1 when any is found
          --validate           check every content file and exit (1 when a problem is found)
          --write-schema PATH  write a JSON schema for scene files and exit
          --seed N             seed the game's random numbers (a replay without it uses 0, another run draws
                               one); every scene load reseeds from it, and a bug report names its scene's seed
          --content DIR        read content from DIR (also $FLEDGLING_CONTENT)
          --record FILE        record the input of a windowed run
          --replay FILE        play recorded input back
          --checkpoints DIR    at each checkpoint event of the replay ({{"frame": N, "checkpoint": "NAME"}}) write
                               the --dump-state JSON to DIR/NAME.json and, in a window, the frame to DIR/NAME.png
          --phone              simulate a phone: the mouse acts as a finger
          --prefs PATH         keep preferences in PATH (also $FLEDGLING_PREFS; default in the user's config folder)
          --log PATH           write the log to PATH (default in the user's state folder)
          --report-on-error    write a bug report (as F9 does) when a component throws for the first time;
                               reports go to a folder named by the time under reports/ beside the log
          --watch              reload edited content while the game runs: a scene, template, machine or
                               other file the scene uses reloads it in place; shaders and materials alone
                               reload without a scene load; a broken edit is named on screen and the old
                               version keeps running
          --host K=V,...       run on a simulated phone host; keys: {1}
                               (success=once|never|twice: what a video or payment ends with)
          --host-message [FRAME@]ENTITY.METHOD[:TEXT]
                               deliver a host message at the start of frame FRAME (default 1); repeatable,
                               e.g. 120@RewardNode.budan:A17 or RewardNode.RewardSuccess
          --help               show this text
        Exit codes: 0 fine, 1 run-time failure, 2 usage or content error.
        """;

    /// <summary>The --help text: the game's banner line, then the options.</summary>
    public static string Usage(GameInfo game) =>
        game.Banner + "\n\n" + string.Format(CultureInfo.InvariantCulture, Options, game.Title, Host.SimulatedHostSettings.KeyList);

    /// <summary>Parses args; returns null and sets error on a bad command line. help is set for --help.</summary>
    public static HostOptions? Parse(string[] args, out string? error, out bool help)
    {
        // Keeps the arguments as given beside the parsed values. A repeated option overwrites its
        // earlier value, except --host-message, which adds to a list.
        var o = new HostOptions { Arguments = args };
        error = null;
        help = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the argument after the current option and moves the loop's own i onto it, so
            // the loop does not read the value as an option. For "--seed 7" at index 0, i becomes
            // 1 here and the loop goes on at 2.
            string Next()
            {
                // Only a double dash marks a missing value: "--scene --headless" fails with
                // "--scene needs a value", while the -5 in "--seed -5" passes.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    // Parsing goes on after --help, so a later bad option still returns null with
                    // an error while help stays true.
                    case "--help" or "-h": help = true; break;
                    case "--scene": o.Scene = Next(); break;
                    case "--headless": o.Headless = true; break;
                    case "--size": (o.Width, o.Height) = Size(Next()); break;
                    case "--frames": o.Frames = PositiveInt(a, Next()); break;
                    case "--fixed-dt": o.FixedDt = PositiveFloat(a, Next()); break;
                    case "--screenshot": o.Screenshot = FilePath(a, Next()); break;
                    case "--dump-state": o.DumpState = FilePath(a, Next()); break;
                    case "--validate": o.Validate = true; break;
                    case "--soak": o.Soak = PositiveInt(a, Next()); break;
                    case "--write-schema": o.WriteSchema = FilePath(a, Next()); break;
                    case "--seed": o.Seed = Seed(Next()); break;
                    case "--content": o.ContentDir = FilePath(a, Next()); break;
                    case "--record": o.Record = FilePath(a, Next()); break;
                    case "--replay": o.Replay = FilePath(a, Next()); break;
                    case "--checkpoints": o.Checkpoints = FilePath(a, Next()); break;
                    case "--phone": o.Phone = true; break;
                    case "--host": o.Host = Host.SimulatedHostSettings.Parse(Next()); break;
                    case "--host-message": o.HostMessages.Add(HostMessage(Next())); break;
                    case "--prefs": o.Preferences = FilePath(a, Next()); break;
                    case "--log": o.LogFile = FilePath(a, Next()); break;
                    case "--report-on-error": o.ReportOnError = true; break;
                    case "--watch": o.Watch = true; break;
                    // Stray words end up here too: flags take no value, so in "--headless yes" the
                    // "yes" is reported as an unknown option.
                    default: throw new FormatException($"unknown option '{a}' (see --help)");
                }
            }
            catch (FormatException e)
            {
                // The first bad option ends parsing; the options already filled in are dropped
                // with it.
                error = e.Message;
                return null;
            }
            catch (OverflowException)
            {
                // The number helpers below use TryParse, which turns an oversized number into
                // their own FormatException. This branch is for a parser that throws
                // OverflowException itself, and it keeps that from escaping Parse.
                error = $"{a}: value out of range";
                return null;
            }
        }
        if (o.Soak != null)
        {
            if (o.Screenshot != null || o.Replay != null || o.Record != null || o.Frames != null)
            {
                error = "--soak makes its own input and length: it takes no --screenshot, --replay, --record or --frames";
                return null;
            }
            // Set before the checks below, which then see a soak run as headless.
            o.Headless = true;
        }
        // This also refuses --soak with --checkpoints, because a soak run that got this far has no
        // replay.
        if (o.Checkpoints != null && o.Replay == null)
        {
            error = "--checkpoints needs --replay: the checkpoints are events of the replay";
            return null;
        }
        if (o.Headless && o.Screenshot != null)
        {
            // a headless run draws nothing, so the picture asked for could never be taken
            error = "--screenshot needs the window: drop --headless (under xvfb-run when there is no display)";
            return null;
        }
        return o;
    }

    /// <summary>An absolute path for a file option; an empty or unusable path is a usage error naming the option.</summary>
    private static string FilePath(string option, string text)
    {
        // Blank text is refused before resolving, since a name made of spaces can be a legal path
        // on some systems.
        if (string.IsNullOrWhiteSpace(text)) throw new FormatException($"{option} needs a file path, not an empty one");
        try
        {
            // Resolved against the working directory at parse time, so a later change of directory
            // does not move the file. Whether the path exists is not checked; folder options such
            // as --content come through here too.
            return Path.GetFullPath(text);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            // Rethrown as FormatException because Parse catches that type and would let an
            // ArgumentException through.
            throw new FormatException($"{option}: '{text}' is not a usable path ({e.Message})");
        }
    }

    /// <summary>
    /// Zero and negative seeds are accepted; anything that does not fit an int is refused.
    /// </summary>
    private static int Seed(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed) ? seed : throw new FormatException($"--seed needs a whole number, not '{text}'");

    private static (int, Host.HostMessage) HostMessage(string text)
    {
        // The frame comes back through the out parameter and is paired with the message, frame
        // first, as the HostMessages list stores it.
        Host.HostMessage message = Host.HostMessage.Parse(text, out int frame);
        return (frame, message);
    }

    private static (int, int) Size(string text)
    {
        // "1280x720" gives two parts and passes; "1280x720x2" gives three and is refused.
        string[] parts = text.Split('x', 'X');
        // NumberStyles.None allows digits only, so signs and spaces fail: "1280 x 720" is refused.
        // Width must lie in 160 to 16384 and height in 120 to 16384, both ends included.
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w is >= 160 and <= 16384 && h is >= 120 and <= 16384)
        {
            return (w, h);
        }
        throw new FormatException($"--size needs WIDTHxHEIGHT in pixels (at least 160x120), not '{text}'");
    }

    /// <summary>
    /// Zero, negative numbers and numbers too large for an int all give the same message, so
    /// 3000000000 is reported like "abc".
    /// </summary>
    private static int PositiveInt(string option, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : throw new FormatException($"{option} needs a whole number above 0, not '{text}'");

    /// <summary>
    /// The invariant culture reads "0.0166667" the same on every locale, and exponents such as
    /// "1e-2" work. NaN fails the f &gt; 0 test; infinity passes it and needs the IsFinite test.
    /// </summary>
    private static float PositiveFloat(string option, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f > 0f && float.IsFinite(f) ? f : throw new FormatException($"{option} needs a number above 0, not '{text}'");
}
