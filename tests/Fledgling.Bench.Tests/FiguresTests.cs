/*
 * Checks the path from frame times to output: a FrameSample collects times and allocations,
 * Figures turns it into named text values, and WriteJson saves those as one JSON object. The tests
 * pin the rounding, the percentile rule and how missing values appear.
 */
using System.Text.Json;

namespace Fledgling.Bench.Tests;

public class FiguresTests
{
    [Fact]
    public void Bytes_per_frame_keep_their_decimals_and_totals_are_given()
    {
        // 999 bytes over 1000 frames once printed as 0 (a whole-number division)
        var sample = new FrameSample();
        // The frame count is the divisor: 999 bytes over 1000 frames must give 0.999.
        for (int i = 0; i < 1000; i++) sample.Add(1.0);
        sample.AddAllocations(999, 0);
        var figures = new Figures();

        figures.Add("x", sample);

        Assert.Contains(("x.alloc_bytes_per_frame", "0.999"), figures.All);
        Assert.Contains(("x.alloc_bytes_total", "999"), figures.All);
        Assert.Contains(("x.gen0_collections", "0"), figures.All);
    }

    [Theory]
    [InlineData(100, 0.5, 50)]
    [InlineData(100, 0.99, 99)]     // nearest rank: the second worst of 100
    [InlineData(100, 1.0, 100)]
    [InlineData(1, 0.99, 1)]
    [InlineData(7, 0.5, 4)]
    public void Percentiles_use_the_nearest_rank(int frames, double fraction, double expected)
    {
        var sample = new FrameSample();
        // The values run from 1 to the frame count, so each equals its rank once sorted. For 7
        // frames at 0.5 the rank is 3.5 rounded up, hence 4.
        for (int i = frames; i >= 1; i--) sample.Add(i);   // added out of order

        Assert.Equal(expected, sample.Percentile(fraction));
    }

    [Fact]
    public void An_empty_sample_has_no_figures_rather_than_zeros()
    {
        var figures = new Figures();
        figures.Add("empty", new FrameSample());

        // A median of 0 would read as a very fast run, so a sample without frames must give the
        // text "null".
        Assert.Contains(("empty.ms_median", "null"), figures.All);
        Assert.Contains(("empty.ms_max", "null"), figures.All);
    }

    [Fact]
    public void The_json_file_holds_the_same_figures_as_the_lines()
    {
        var figures = new Figures();
        // Three decimals are kept, so 1.23456 is expected back as 1.235.
        figures.Add("a.ms", 1.23456);
        figures.Add("a.count", 3L);
        figures.AddText("a.input", "replay \"x\\y\".json");
        // JSON has no NaN number, so this must come out as null for the file to stay parseable.
        figures.Add("a.none", double.NaN);
        string path = Path.Combine(Path.GetTempPath(), $"bench-figures-{Environment.ProcessId}.json");

        figures.WriteJson(path);
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        // The text is already in memory, and deleting before the asserts leaves no file behind
        // when one fails.
        File.Delete(path);

        Assert.Equal(1.235, doc.RootElement.GetProperty("a.ms").GetDouble());
        Assert.Equal(3, doc.RootElement.GetProperty("a.count").GetInt32());
        Assert.Equal("replay \"x\\y\".json", doc.RootElement.GetProperty("a.input").GetString());
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("a.none").ValueKind);
        Assert.Equal(figures.All.Count, doc.RootElement.EnumerateObject().Count());
    }
}
