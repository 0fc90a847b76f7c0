using System.Globalization;
using Fledgling.Platform.Core;

namespace Fledgling.PreferencesWriter;

/// <summary>
/// Saves preferences in a loop until killed, so a test can kill it mid-save and check what the file holds.
/// Usage: PATH. Save n writes "value" = <see cref="ValueFor"/>(n) (long, so a torn write cannot pass for a
/// whole one), then prints "saved n" once the save has returned. Counting resumes after what the file holds.
/// </summary>
public static class Program
{
    public const string Key = "value";

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Fledgling.PreferencesWriter PREFS_PATH");
            return 2;
        }
        var prefs = new Preferences(args[0]);
        for (int n = CountOf(prefs.GetString(Key)) + 1; ; n++)
        {
            prefs.SetString(Key, ValueFor(n));
            Console.Out.WriteLine("saved " + n.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }

    /// <summary>The text saved as save n: the count, then a run made from it, some 20 KB in all.</summary>
    public static string ValueFor(int n)
    {
        string count = n.ToString(CultureInfo.InvariantCulture);
        return count + "|" + string.Concat(Enumerable.Repeat(count + ";", 20_000 / (count.Length + 1)));
    }

    /// <summary>The save a value came from; 0 for no value, -1 for one that no save wrote.</summary>
    public static int CountOf(string value)
    {
        if (value.Length == 0) return 0;
        int bar = value.IndexOf('|', StringComparison.Ordinal);
        return bar > 0 && int.TryParse(value.AsSpan(0, bar), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && value == ValueFor(n) ? n : -1;
    }
}
