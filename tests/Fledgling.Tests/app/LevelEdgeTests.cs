using System.Globalization;
using System.Text;
using System.Text.Json;
using Fledgling.App;

namespace Fledgling.Tests.App;

/// <summary>
/// Every level keeps its player in: running flat out towards each side for a long while, jumping (and, on the
/// Course, thrusting with the jetpack) all the way, ends against the level's edge, never off the world.
/// </summary>
public class LevelEdgeTests
{
    // the level's walkable box (x and z ranges, inside its edges) and how many frames the run lasts
    [Theory]
    [InlineData("Course", "W", -26, 34, -13, 57, 1500)]
    [InlineData("Course", "S", -26, 34, -13, 57, 900)]
    [InlineData("Course", "A", -26, 34, -13, 57, 1500)]
    [InlineData("Course", "D", -26, 34, -13, 57, 1500)]
    [InlineData("Course", "D", -26, 34, -13, 57, 1500, "course-finish")]   // off the tower's top towards the nearest wall
    [InlineData("Story", "S", -8, 8, -4, 30, 600)]
    [InlineData("Story", "A", -8, 8, -4, 30, 600)]
    [InlineData("Story", "D", -8, 8, -4, 30, 600)]
    [InlineData("Arena", "W+D", -30, 30, -100, 40, 1500)]   // slanting past the climbing walls, then along the east edge
    [InlineData("Arena", "S+A@150", -30, 30, -100, 40, 1800)]   // into the range, then along its west wall, clear of the targets
    [InlineData("Arena", "A", -30, 30, -100, 40, 1500)]
    [InlineData("Arena", "D", -30, 30, -100, 40, 1500)]
    public void Running_and_jumping_towards_an_edge_stays_in_the_level(string scene, string key, double x0, double x1, double z0, double z1, int frames,
        string? from = null)
    {
        string temp = Directory.CreateTempSubdirectory("fledgling-edge-").FullName;
        try
        {
            string replay = Path.Combine(temp, "replay.json");
            File.WriteAllText(replay, Route(key, frames, from));
            string dump = Path.Combine(temp, "dump.json");
            string root = HeadlessRun.RepositoryRoot;
            int code;
            try
            {
                code = Program.Main([
                    "--scene", scene, "--headless", "--fixed-dt", "0.0166667", "--replay", replay,
                    "--content", Path.Combine(root, "content"), "--dump-state", dump,
                    "--log", Path.Combine(temp, "game.log"), "--prefs", Path.Combine(temp, "prefs.json")]);
            }
            finally
            {
                Platform.Core.Log.EchoToConsole = false;
            }
            Assert.Equal(0, code);

            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(dump));
            JsonElement player = doc.RootElement.GetProperty("entities").EnumerateArray().First(e => e.GetProperty("tag").GetString() == "Player");
            double[] p = player.GetProperty("position").EnumerateArray().Select(v => v.GetDouble()).ToArray();
            Assert.InRange(p[0], x0, x1);
            Assert.InRange(p[2], z0, z1);
            Assert.True(p[1] > -0.5, $"the player ended at height {p[1]:F2} m");
            // and got there: against the edge it ran at, not held up on the way
            double reached = key[0] switch { 'W' => z1 - p[2], 'S' => p[2] - z0, 'A' => p[0] - x0, _ => x1 - p[0] };
            Assert.True(reached < 2, $"the player stopped {reached:F1} m short of the edge, at ({p[0]:F1}, {p[2]:F1})");
            // a fall off the world puts the player back at the start (Course, Story) or kills them (Arena)
            Assert.DoesNotContain(doc.RootElement.GetProperty("log").EnumerateArray(), l =>
                l.GetProperty("text").GetString()!.Contains("fell below", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    // the key (or keys, "W+D", each from a frame of its own with "A@150") and Shift held from frame 5 (or, after the key presses of a committed replay, 10 frames after its
    // last one); Space pressed for 40 frames of every 60
    private static string Route(string key, int frames, string? from)
    {
        var events = new StringBuilder();
        int start = 5;
        if (from != null)
        {
            using JsonDocument prefix = JsonDocument.Parse(File.ReadAllText(Path.Combine(HeadlessRun.RepositoryRoot, "tests", "replays", from + ".json")));
            foreach (JsonElement e in prefix.RootElement.GetProperty("events").EnumerateArray())
            {
                if (!e.TryGetProperty("key", out _)) continue;
                events.Append(e.GetRawText()).Append(",\n");
                start = e.GetProperty("frame").GetInt32() + 10;
            }
        }
        foreach (string held in key.Split('+'))
        {
            // "A@150": pressed from frame 150 on
            string[] at = held.Split('@');
            int frame = at.Length > 1 ? int.Parse(at[1], CultureInfo.InvariantCulture) : start;
            events.Append(CultureInfo.InvariantCulture, $"{{\"frame\": {frame}, \"key\": \"{at[0]}\", \"state\": \"down\"}},\n");
        }
        events.Append(CultureInfo.InvariantCulture, $"{{\"frame\": {start}, \"key\": \"LeftShift\", \"state\": \"down\"}},\n");
        for (int f = start + 25; f + 40 < frames; f += 60)
        {
            events.Append(CultureInfo.InvariantCulture, $"{{\"frame\": {f}, \"key\": \"Space\", \"state\": \"down\"}},\n");
            events.Append(CultureInfo.InvariantCulture, $"{{\"frame\": {f + 40}, \"key\": \"Space\", \"state\": \"up\"}},\n");
        }
        events.Append(CultureInfo.InvariantCulture, $"{{\"frame\": {frames}, \"mouseDelta\": [0, 0]}}");
        return $"{{\"fixedDt\": 0.0166667, \"screen\": [1280, 720], \"events\": [\n{events}\n]}}";
    }
}
