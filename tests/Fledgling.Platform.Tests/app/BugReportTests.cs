/*
 * Runs the whole host through GameHost.Run on content written for the test, and judges it from
 * outside by its exit code and the files it leaves. One test lets a component throw and looks for
 * the report folder; the other replays a recording with uneven frame lengths and reads the final
 * clock from the state dump. Both keep log, preferences and reports in a folder beside the
 * content, named with "-state", which they delete in the finally block.
 */
using Fledgling.Platform.App;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Tests.App;

/// <summary>
/// Tests of one xUnit collection run one after another, which matters here because
/// Log.EchoToConsole is static and both tests save and restore it around the host run.
/// </summary>
[Collection(Core.LogFileTests.LogFile)]
public class BugReportTests
{
    private static readonly GameInfo game = new("Test Game", "Test Game — a banner line.", "test-game", "first", "fallback");

    [Theory]
    [InlineData(true, 1)]    // the first throw only, though the component throws every frame
    [InlineData(false, 0)]
    public void A_first_fault_writes_one_report_when_asked_to(bool reportOnError, int reports)
    {
        using var run = new HeadlessRun();
        run.Write("scenes/faulty.scene.json", """{ "entities": [ { "name": "Bad", "components": [ { "type": "Thrower" } ] } ] }""");
        string logDir = Path.GetFullPath(run.ContentDirectory + "-state");
        try
        {
            string[] args = ["--headless", "--content", run.ContentDirectory, "--scene", "faulty", "--frames", "30",
                "--log", Path.Combine(logDir, "run.log"), "--prefs", Path.Combine(logDir, "prefs.json")];
            bool echo = Log.EchoToConsole;
            // Exit code 0 is expected in both cases: a throwing component does not fail the run,
            // with or without the report.
            Assert.Equal(0, GameHost.Run(reportOnError ? [.. args, "--report-on-error"] : args, typeof(BugReportTests).Assembly, game));
            Log.EchoToConsole = echo;

            string folder = Path.Combine(logDir, "reports");
            // Without a report the folder need not exist, and GetDirectories would throw on a
            // missing one, so absence counts as zero reports.
            string[] written = Directory.Exists(folder) ? Directory.GetDirectories(folder) : [];
            Assert.Equal(reports, written.Length);
            if (reports == 0) return;
            string report = written[0];
            foreach (string file in (string[])["input.json", "state.json", "log.txt", "prefs.json", "about.txt"]) Assert.True(File.Exists(Path.Combine(report, file)), file);
            Assert.False(File.Exists(Path.Combine(report, "screenshot.png")));
            string about = File.ReadAllText(Path.Combine(report, "about.txt"));
            Assert.Contains("bug report (a component threw)", about);
            Assert.Contains("scene: faulty", about);
            Assert.Contains("screenshot: none", about);
            Assert.Contains("boom", File.ReadAllText(Path.Combine(report, "log.txt")));
            Assert.Contains($"bug report written to {report}", File.ReadAllText(Path.Combine(logDir, "run.log")));
        }
        finally
        {
            if (Directory.Exists(logDir)) Directory.Delete(logDir, recursive: true);
        }
    }

    [Fact]
    public void A_replay_steps_the_frame_lengths_it_recorded()
    {
        // a windowed run's frames vary; its report lists them and the replay runs each as long as it was
        using var run = new HeadlessRun();
        run.Write("scenes/first.scene.json", """{ "entities": [] }""");
        // The four listed times add up to 0.1025 s, while four steps of fixedDt would give 0.08 s,
        // so the final time tells which of the two drove the replay.
        string replay = run.Write("input.json", """{"fixedDt": 0.02, "frames": 4, "frameTimes": [0.01, 0.03, 0.0125, 0.05], "events": []}""");
        string dump = Path.Combine(run.ContentDirectory, "end.json");
        string logDir = Path.GetFullPath(run.ContentDirectory + "-state");
        try
        {
            bool echo = Log.EchoToConsole;
            Assert.Equal(0, GameHost.Run(["--headless", "--content", run.ContentDirectory, "--scene", "first", "--replay", replay, "--dump-state", dump,
                "--log", Path.Combine(logDir, "run.log"), "--prefs", Path.Combine(logDir, "prefs.json")], typeof(BugReportTests).Assembly, game));
            Log.EchoToConsole = echo;

            using var end = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
            Assert.Equal(4, end.RootElement.GetProperty("frame").GetInt32());
            Assert.Equal(0.01f + 0.03f + 0.0125f + 0.05f, end.RootElement.GetProperty("time").GetSingle(), 5);
        }
        finally
        {
            if (Directory.Exists(logDir)) Directory.Delete(logDir, recursive: true);
        }
    }
}
