using System.Text.Json;
using Fledgling.Platform.App;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Tests.App;

/// <summary>--soak on small fixture scenes: each fault it watches for is found, and a clean scene passes.</summary>
[Collection(Core.LogFileTests.LogFile)]
public class SoakTests
{
    private static readonly GameInfo game = new("Test Game", "Test Game — a banner line.", "test-game", "first", "fallback");

    [Theory]
    [InlineData("""{ "name": "Bad", "components": [ { "type": "Thrower" } ] }""", "soak exceptions: ")]
    [InlineData("""{ "name": "Drifter", "components": [ { "type": "NaNDrifter" } ] }""", "soak non-finite positions: ")]
    [InlineData("""{ "name": "Deep", "position": [0, -60, 0] }""", "soak below kill height: ")]
    public void A_soak_finds_exceptions_and_entities_out_of_bounds(string entity, string reportLine)
    {
        (int code, string[] lines) = Soak("""{ "entities": [ """ + entity + " ] }");
        Assert.Equal(1, code);
        string line = Assert.Single(lines, l => l.StartsWith(reportLine, StringComparison.Ordinal));
        Assert.False(line.StartsWith(reportLine + "0", StringComparison.Ordinal), line);
    }

    // the exit code of a clean run also depends on the process's memory, which other tests share: only the lines are checked
    [Theory]
    [InlineData("""{ "entities": [ { "name": "Still", "position": [0, 1, 0] } ] }""")]
    [InlineData("""{ "settings": { "killHeight": -100 }, "entities": [ { "name": "Deep", "position": [0, -60, 0] } ] }""")]
    public void A_clean_scene_soaks_clean_and_a_scene_sets_its_own_kill_height(string scene)
    {
        (_, string[] lines) = Soak(scene);
        Assert.Equal(["soak exceptions: 0 logged (component faults 0 distinct, 0 repeats)", "soak non-finite positions: 0", "soak below kill height: 0"], lines[1..4]);
    }

    [Theory]
    [InlineData("--soak", "100", "--frames", "5")]
    [InlineData("--soak", "100", "--screenshot", "x.png")]
    [InlineData("--soak", "0")]
    public void A_soak_makes_its_own_input_and_length(params string[] args) =>
        Assert.Null(CommandLine.Parse(args, out _, out _));

    /// <summary>Soaks the scene for 700 frames (the shortest warm-up and a little more); the exit code and the report lines of the dump.</summary>
    private static (int, string[]) Soak(string scene)
    {
        using var content = new HeadlessRun();
        content.Write("scenes/probe.scene.json", scene);
        string dump = Path.Combine(content.ContentDirectory, "state.json");
        bool echo = Log.EchoToConsole;
        int code;
        try
        {
            code = GameHost.Run(["--content", content.ContentDirectory, "--scene", "probe", "--soak", "700", "--seed", "5", "--dump-state", dump,
                "--log", Path.Combine(content.ContentDirectory, "run.log"), "--prefs", Path.Combine(content.ContentDirectory, "prefs.json")], typeof(SoakTests).Assembly, game);
        }
        finally
        {
            Log.EchoToConsole = echo;
        }
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(dump));
        string[] lines = doc.RootElement.GetProperty("log").EnumerateArray().Select(l => l.GetProperty("text").GetString()!).Where(t => t.StartsWith("soak", StringComparison.Ordinal)).ToArray();
        Assert.Equal(5, lines.Length);
        return (code, lines);
    }
}
