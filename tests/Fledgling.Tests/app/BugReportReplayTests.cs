using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Fledgling.App;

namespace Fledgling.Tests.App;

/// <summary>
/// F9 in the middle of a scripted play writes a report; replaying the report's input from the same scene with
/// the seed it names must end in its dump, bit for bit. Compared: everything the dump holds (scene, frame, time,
/// time scale, every entity with its components' fields, host calls, fault counts) except the log lines.
/// </summary>
public class BugReportReplayTests
{
    private const int ReportFrame = 100;

    // walking, looking, jumping, a click and a drag: enough to move every level's player and widgets off their start
    private const string DesktopPlay = """
        {"frame": 2, "key": "W", "state": "down"},
        {"frame": 15, "mouseDelta": [40, -6]},
        {"frame": 30, "key": "LeftShift", "state": "down"},
        {"frame": 40, "key": "Space", "state": "down"},
        {"frame": 46, "key": "Space", "state": "up"},
        {"frame": 55, "key": "A", "state": "down"},
        {"frame": 60, "pointer": [700, 400], "button": "left", "state": "down"},
        {"frame": 63, "pointer": [700, 400], "button": "left", "state": "up"},
        {"frame": 70, "mouseDelta": [-25, 10]},
        {"frame": 80, "key": "A", "state": "up"},
        """;

    // the phone set-up: a finger on the stick (left half) and one looking (right half)
    private const string PhonePlay = """
        {"frame": 5, "pointer": [190, 190], "button": "left", "state": "down"},
        {"frame": 8, "pointer": [190, 320]},
        {"frame": 50, "pointer": [190, 320], "button": "left", "state": "up"},
        {"frame": 60, "pointer": [900, 400], "button": "left", "state": "down"},
        {"frame": 62, "pointer": [1000, 420]},
        {"frame": 70, "pointer": [1000, 420], "button": "left", "state": "up"},
        """;

    // the menu: the pointer wanders over the buttons without pressing one
    private const string MenuPlay = """
        {"frame": 5, "pointer": [200, 600]},
        {"frame": 30, "pointer": [640, 360]},
        {"frame": 60, "pointer": [1100, 650]},
        {"frame": 75, "scroll": 1},
        """;

    [Theory]
    [InlineData("Course", DesktopPlay)]
    [InlineData("CoursePhone", PhonePlay)]
    [InlineData("Story", DesktopPlay)]
    [InlineData("Arena", DesktopPlay)]
    [InlineData("Lab", DesktopPlay)]
    [InlineData("MenuScreen", MenuPlay)]
    public void A_report_replayed_from_its_scene_ends_in_its_dump(string scene, string play)
    {
        using var folder = new TempFolder();
        string script = folder.Write("play.json", "{\"fixedDt\": 0.0166667, \"events\": [" + play + $$"""{"frame": {{ReportFrame}}, "key": "F9", "state": "down"}]}""");
        string report = Play(folder, "first", "--scene", scene, "--replay", script, "--frames", "130", "--seed", "11");

        string about = File.ReadAllText(Path.Combine(report, "about.txt"));
        Assert.Contains("screenshot: none (a headless run draws nothing)", about);
        Assert.Equal(11, SeedOf(about));   // the first scene of a run starts from the run's own seed
        AssertReplayEndsInDump(folder, scene, report);
    }

    [Fact]
    public void A_report_after_a_restart_replays_from_the_restarted_scene()
    {
        // P restarts the level while W is held; the report then holds only the restarted scene's input, and the
        // clock, the seed and the held keys of that moment
        using var folder = new TempFolder();
        string script = folder.Write("play.json", """
            {"fixedDt": 0.0166667, "events": [
              {"frame": 2, "key": "W", "state": "down"}, {"frame": 20, "mouseDelta": [30, -5]},
              {"frame": 30, "key": "P", "state": "down"}, {"frame": 50, "key": "W", "state": "up"},
              {"frame": 55, "key": "W", "state": "down"}, {"frame": 60, "key": "P", "state": "up"},
              {"frame": 70, "mouseDelta": [-10, 4]}, {"frame": 100, "key": "F9", "state": "down"}]}
            """);
        string report = Play(folder, "first", "--scene", "Course", "--replay", script, "--frames", "110", "--seed", "11");

        string about = File.ReadAllText(Path.Combine(report, "about.txt"));
        Assert.Contains("load 2 of the run", about);
        Assert.NotEqual(11, SeedOf(about));
        string input = File.ReadAllText(Path.Combine(report, "input.json"));
        Assert.Contains("\"held\": [\"P\", \"W\"]", input);
        Assert.Contains("\"frames\": 70", input);
        AssertReplayEndsInDump(folder, "Course", report);
    }

    private static void AssertReplayEndsInDump(TempFolder folder, string scene, string report)
    {
        string dump = Path.Combine(folder.Path, "replayed.json");
        Play(folder, "second", "--scene", scene, "--replay", Path.Combine(report, "input.json"),
            "--seed", SeedOf(File.ReadAllText(Path.Combine(report, "about.txt"))).ToString(CultureInfo.InvariantCulture),
            "--dump-state", dump, "--prefs-copy", Path.Combine(report, "prefs.json"));
        string expected = WithoutLog(File.ReadAllText(Path.Combine(report, "state.json")));
        string actual = WithoutLog(File.ReadAllText(dump));
        Assert.True(JsonNode.Parse(expected)!["entities"]!.AsArray().Count > 10, "the report's dump holds the scene");
        Assert.Equal(expected, actual);
    }

    /// <summary>Runs the game headless on the checkout's content with its log and preferences in the folder; returns the one report written.</summary>
    private static string Play(TempFolder folder, string run, params string[] args)
    {
        string dir = System.IO.Path.Combine(folder.Path, run);
        Directory.CreateDirectory(dir);
        var list = new List<string>(args);
        int copy = list.IndexOf("--prefs-copy");
        string prefs = Path.Combine(dir, "prefs.json");
        if (copy >= 0)
        {
            File.Copy(list[copy + 1], prefs);   // the preferences the scene started with, copied so the report stays as written
            list.RemoveRange(copy, 2);
        }
        int code = Program.Main([.. list, "--headless", "--content", HeadlessRun.RepositoryContent, "--log", Path.Combine(dir, "game.log"), "--prefs", prefs]);
        Platform.Core.Log.EchoToConsole = false;
        Assert.Equal(0, code);
        string[] reports = Directory.GetDirectories(Path.Combine(dir, "reports"));
        Assert.Single(reports);
        return reports[0];
    }

    private static int SeedOf(string about) =>
        int.Parse(Regex.Match(about, @"seed (\d+)\)").Groups[1].Value, CultureInfo.InvariantCulture);

    /// <summary>
    /// The dump without its log lines and their count, and without the on-screen console, which mirrors the log:
    /// the replay's log says it is a replay and names other files.
    /// </summary>
    private static string WithoutLog(string json)
    {
        JsonObject root = JsonNode.Parse(json)!.AsObject();
        root.Remove("log");
        root.Remove("logDropped");
        JsonArray entities = root["entities"]!.AsArray();
        var consoles = new List<string>();
        foreach (JsonNode? e in entities)
        {
            foreach (JsonNode? c in e!["components"]!.AsArray())
            {
                if ((string?)c!["type"] == nameof(ConsoleDisplay)) consoles.Add(((string)e["path"]!).Split('/')[0]);
            }
        }
        for (int i = entities.Count - 1; i >= 0; i--)
        {
            string path = (string)entities[i]!["path"]!;
            if (consoles.Exists(c => path == c || path.StartsWith(c + "/", StringComparison.Ordinal))) entities.RemoveAt(i);
        }
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("fledgling-report-").FullName;

        public string Write(string name, string text)
        {
            string full = System.IO.Path.Combine(Path, name);
            File.WriteAllText(full, text);
            return full;
        }

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
