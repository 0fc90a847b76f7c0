/*
 * Pins the contract of BenchOptions.Parse: a bad command line gives null options plus a reason in
 * the out parameter, a good one gives filled options and a null error.
 */
namespace Fledgling.Bench.Tests;

public class BenchOptionsTests
{
    [Theory]
    [InlineData("--sandbox", "unknown option '--sandbox'")]        // once ignored: the run went on with the default scene
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--plays 0", "--plays needs a whole number above 0, not '0'")]
    [InlineData("--runs x", "--runs needs a whole number above 0, not 'x'")]
    [InlineData("--window --render", "--render: only one mode at a time (already --window)")]
    [InlineData("--json --levels", "--json needs a value")]
    public void A_bad_command_line_is_refused_with_the_reason(string line, string reason)
    {
        // Splitting at each space turns "--plays 0" into an option and its value, so a row cannot
        // hold a value that itself contains a space.
        BenchOptions? options = BenchOptions.Parse(line.Split(' '), out string? error);

        Assert.Null(options);
        // Only the start is compared, so the message may go on after the reason.
        Assert.StartsWith(reason, error);
    }

    [Fact]
    public void Options_are_read_and_the_default_mode_is_levels()
    {
        BenchOptions? plain = BenchOptions.Parse([], out _);
        // The repeated --scene must collect both names in the order given, not keep just the last.
        BenchOptions? full = BenchOptions.Parse(["--window", "--scene", "Course", "--scene", "Story", "--plays", "2", "--no-compare", "--json", "out.json"], out string? error);

        Assert.Equal(BenchMode.Levels, plain!.Mode);
        Assert.Null(error);
        Assert.Equal(BenchMode.Window, full!.Mode);
        Assert.Equal(["Course", "Story"], full.Scenes);
        Assert.Equal(2, full.Plays);
        Assert.False(full.Compare);
        Assert.Equal("out.json", full.JsonPath);
    }

    [Fact]
    public void Help_is_asked_for_and_the_text_names_every_mode()
    {
        Assert.True(BenchOptions.Parse(["--help"], out _)!.Help);
        // This list is kept by hand: a mode left out of it can be missing from the usage text
        // unnoticed.
        foreach (string mode in new[] { "--levels", "--window", "--render", "--startup", "--tiering", "--ui", "--physics" }) Assert.Contains(mode, BenchOptions.Usage);
    }
}
