using System.Text.Json;
using System.Text.Json.Nodes;
using Fledgling.App;
using Fledgling.Tests.App;

namespace Fledgling.Tests.Controller;

/// <summary>
/// The Course's finish, played through the game's command line: the committed route jetpacks onto the tower,
/// and the dump shows the finish, its time, the best time kept in preferences, the banner and the raised flag.
/// </summary>
public class CourseFinishTests
{
    // the route's finishing time in real seconds: the clock runs from the first key (frame 10) to the top
    private const double RouteSeconds = 6.85;

    [Theory]
    [InlineData(0, RouteSeconds, "6.9", true)]     // first finish: the time is the best
    [InlineData(5000, 5.0, "5.0", false)]          // slower than the kept best: the best stays
    [InlineData(9000, RouteSeconds, "6.9", true)]  // faster: a new best is kept
    [InlineData(6850, RouteSeconds, "6.9", false)] // the same time kept before reads as it did then (6.85 s is 6.9, not 6.8)
    public void Reaching_the_tower_top_finishes_the_course_and_keeps_the_best_time(int keptBestMs, double best, string shown, bool record)
    {
        string temp = Directory.CreateTempSubdirectory("fledgling-finish-").FullName;
        try
        {
            string prefs = Path.Combine(temp, "prefs.json");
            if (keptBestMs > 0) File.WriteAllText(prefs, new JsonObject { ["courseBestMs"] = keptBestMs }.ToJsonString());
            JsonElement state = Play(temp, prefs, "Course", "course-finish");

            JsonElement fields = Component(state, "Lane D/Finish", "CourseFinish");
            Assert.True(fields.GetProperty("finished").GetBoolean());
            Assert.Equal(RouteSeconds, fields.GetProperty("time").GetDouble(), 0.05);
            Assert.Equal(best, fields.GetProperty("best").GetDouble(), 0.05);
            Assert.Equal((int)Math.Round(best * 1000), JsonNode.Parse(File.ReadAllText(prefs))!["courseBestMs"]!.GetValue<int>(), 50.0);

            Assert.Equal("完成！用时 6.9 秒 Finished! Time 6.9 s", Text(state, "Lane D/Finish/Banner/Result"));
            string bestText = Text(state, "Lane D/Finish/Banner/Best");
            Assert.EndsWith($"最佳 Best {shown} s", bestText);
            Assert.Equal(record, bestText.Contains("New best", StringComparison.Ordinal));
            // the flag climbed its pole: from 4.85 m to the top at 5.75 m
            Assert.Equal(5.75, Entity(state, "Lane D/Flag").GetProperty("position")[1].GetDouble(), 0.01);
            Assert.DoesNotContain(state.GetProperty("log").EnumerateArray(), l => l.GetProperty("level").GetString() is "warning" or "error" or "exception");
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    [Fact]
    public void The_clock_waits_for_the_first_move_a_kept_best_shows_from_the_start_and_the_phone_course_finishes_too()
    {
        string temp = Directory.CreateTempSubdirectory("fledgling-finish-").FullName;
        try
        {
            string prefs = Path.Combine(temp, "prefs.json");
            File.WriteAllText(prefs, new JsonObject { ["courseBestMs"] = 11800 }.ToJsonString());

            // stopped before the first key of the route (frame 10): no time yet, the best already shown
            JsonElement before = Play(temp, prefs, "Course", "course-finish", "--frames", "8");
            JsonElement fields = Component(before, "Lane D/Finish", "CourseFinish");
            Assert.False(fields.GetProperty("running").GetBoolean());
            Assert.Equal(0.0, fields.GetProperty("time").GetDouble());
            Assert.Equal("最佳 Best 11.8 s", Text(before, "Lane D/Finish/Banner/Best"));

            // the phone course shares the tower: one finger on the stick, another on the jump button, the same route
            JsonElement phone = Play(temp, prefs, "CoursePhone", "coursephone-finish");
            fields = Component(phone, "Lane D/Finish", "CourseFinish");
            Assert.True(fields.GetProperty("finished").GetBoolean());
            Assert.Equal(6.82, fields.GetProperty("time").GetDouble(), 0.05);
            Assert.Equal("新纪录！ New best! 最佳 Best 6.8 s", Text(phone, "Lane D/Finish/Banner/Best"));
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    [Fact]
    public void The_clock_stands_still_while_the_game_is_paused()
    {
        string temp = Directory.CreateTempSubdirectory("fledgling-finish-").FullName;
        try
        {
            // a step forward at frame 10, Escape pauses at frame 60 and resumes at frame 180, the run ends at 240
            string replay = Path.Combine(temp, "pause.json");
            File.WriteAllText(replay, """
                {"fixedDt": 0.0166667, "screen": [1280, 720], "events": [
                  {"frame": 10, "key": "W", "state": "down"}, {"frame": 40, "key": "W", "state": "up"},
                  {"frame": 60, "key": "Escape", "state": "down"}, {"frame": 62, "key": "Escape", "state": "up"},
                  {"frame": 180, "key": "Escape", "state": "down"}, {"frame": 182, "key": "Escape", "state": "up"},
                  {"frame": 240, "mouseDelta": [0, 0]} ]}
                """);
            JsonElement state = Play(temp, Path.Combine(temp, "prefs.json"), "Course", replay);

            JsonElement fields = Component(state, "Lane D/Finish", "CourseFinish");
            Assert.True(fields.GetProperty("running").GetBoolean());
            // 230 frames since the first move, 120 of them paused: 110 frames counted
            Assert.Equal(110 / 60.0, fields.GetProperty("time").GetDouble(), 0.05);
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    // replay: a committed replay's name, or a path to one
    private static JsonElement Play(string temp, string prefs, string scene, string replay, params string[] more)
    {
        string root = HeadlessRun.RepositoryRoot;
        string dump = Path.Combine(temp, "dump.json");
        try
        {
            int code = Program.Main([
                "--scene", scene, "--headless", "--fixed-dt", "0.0166667",
                "--replay", Path.IsPathRooted(replay) ? replay : Path.Combine(root, "tests", "replays", replay + ".json"),
                "--content", Path.Combine(root, "content"), "--dump-state", dump,
                "--log", Path.Combine(temp, "game.log"), "--prefs", prefs, .. more]);
            Assert.Equal(0, code);
        }
        finally
        {
            Platform.Core.Log.EchoToConsole = false;
        }
        return JsonDocument.Parse(File.ReadAllText(dump)).RootElement.Clone();
    }

    private static JsonElement Entity(JsonElement state, string path) =>
        state.GetProperty("entities").EnumerateArray().Single(e => e.GetProperty("path").GetString() == path);

    private static JsonElement Component(JsonElement state, string path, string type) =>
        Entity(state, path).GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == type).GetProperty("fields");

    private static string Text(JsonElement state, string path) => Component(state, path, "Text").GetProperty("text").GetString()!;
}
