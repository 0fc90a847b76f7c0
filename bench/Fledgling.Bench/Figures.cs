using System.Globalization;
using System.Text;

namespace Fledgling.Bench;

/// <summary>
/// Every figure of a bench run under a stable dotted key: printed as "key=value" lines as they come, and written
/// as one flat JSON object at the end (--json), so two runs can be compared line by line or by key.
/// </summary>
public sealed class Figures
{
    /// <summary>A frame longer than this counts as a hitch (the compiler's tier-up pauses run 13 to 19 ms).</summary>
    public const double HitchMilliseconds = 12.0;

    private readonly List<(string Key, string Value)> figures = new();
    private readonly List<string> summary = new();

    /// <summary>A number, printed with up to three decimals in the invariant culture.</summary>
    public void Add(string key, double value) => Put(key, double.IsFinite(value) ? value.ToString("0.###", CultureInfo.InvariantCulture) : "null");

    public void Add(string key, long value) => Put(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>A word (a setting, a scene name); quoted in JSON.</summary>
    public void AddText(string key, string value) => Put(key, "\"" + value.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"");

    /// <summary>Median, p99 and max of a set of frame times, plus allocation figures when they were measured.</summary>
    public void Add(string key, FrameSample sample)
    {
        Add(key + ".frames", sample.Count);
        Add(key + ".ms_median", sample.Median);
        Add(key + ".ms_p99", sample.P99);
        Add(key + ".ms_max", sample.Max);
        Add(key + ".frames_over_12ms", sample.CountOver(HitchMilliseconds));
        if (!sample.HasAllocations) return;
        Add(key + ".alloc_bytes_total", sample.AllocatedBytes);
        Add(key + ".alloc_bytes_per_frame", sample.Count == 0 ? 0 : (double)sample.AllocatedBytes / sample.Count);
        Add(key + ".gen0_collections", sample.Gen0Collections);
        Add(key + ".allocating_frames", sample.AllocatingFrames);
        Add(key + ".alloc_bytes_largest_frame", sample.LargestFrameBytes);
        // frame:bytes of the first allocating frames (a frame is the sample's own count, 0 being its first)
        if (sample.FirstAllocatingFrames.Count > 0)
            Put(key + ".first_allocating_frames", string.Join(" ", sample.FirstAllocatingFrames.Select(f => $"{f.Frame}:{f.Bytes}")));
        if (sample.AllThreadsBytes >= 0) Add(key + ".alloc_bytes_all_threads", sample.AllThreadsBytes);
    }

    /// <summary>A line of the human summary printed at the end.</summary>
    public void Note(string line) => summary.Add(line);

    public IReadOnlyList<(string Key, string Value)> All => figures;

    public void PrintSummary()
    {
        if (summary.Count == 0) return;
        Console.WriteLine();
        Console.WriteLine("summary:");
        foreach (string line in summary) Console.WriteLine("  " + line);
    }

    public void WriteJson(string path)
    {
        var sb = new StringBuilder("{\n");
        for (int i = 0; i < figures.Count; i++)
        {
            sb.Append("  \"").Append(figures[i].Key).Append("\": ").Append(figures[i].Value).Append(i == figures.Count - 1 ? "\n" : ",\n");
        }
        sb.Append("}\n");
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(full, sb.ToString());
    }

    private void Put(string key, string value)
    {
        figures.Add((key, value));
        Console.WriteLine(key + "=" + value);
    }
}
