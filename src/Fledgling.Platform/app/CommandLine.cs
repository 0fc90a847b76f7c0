using System.Globalization;

namespace Fledgling.Platform.App;

/// <summary>Parses the game's command line into <see cref="HostOptions"/>; a bad option gives a one-line error.</summary>
public static class CommandLine
{
    public const string Usage = """
        Fledgling — a first-person game.

        Usage: Fledgling [options]
          --scene NAME         start in this scene instead of the build's first scene
          --headless           run without a window (no display needed)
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
          --host K=V,...       simulate the phone host (e.g. channel=oppo,age=12)
          --help               show this text
        Exit codes: 0 fine, 1 run-time failure, 2 usage or content error.
        """;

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
                    case "--host": o.Host = Next(); break;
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

    private static int PositiveInt(string option, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : throw new FormatException($"{option} needs a whole number above 0, not '{text}'");

    private static float PositiveFloat(string option, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f > 0f && float.IsFinite(f) ? f : throw new FormatException($"{option} needs a number above 0, not '{text}'");
}
