/*
 * Replays one recorded playthrough without a window and checks the JSON state it leaves at named
 * moments. The nested fixture runs the game command once, parses each dump into memory and deletes
 * the temporary folder; the tests then only read, so their order does not matter. A lookup goes
 * from checkpoint name to entity by path, to component by type, to its fields, through the helpers
 * at the end of the class. The seeded theory plays the route again in a fixture of its own and
 * shares the scene and log checks with the first test.
 */
using System.Globalization;
using System.Text.Json;

namespace Fledgling.Tests.App;

/// <summary>
/// Plays tests/replays/whole-game.json headless as a player starts the game (no --scene, seed 0) and reads
/// the dumps its checkpoints leave: the notice, the menu, the Course up the tower by the flag, home, the Story
/// to its end card, home, the Arena (rounds from the crate, a walk into the pit, the death panel's respawn,
/// then a sweep of the yard until the rifle drops an enemy), the pause menu home, the Lab, its Menu button and
/// Quit, which ends the run.
/// </summary>
public sealed class WholeGameRouteTests : IClassFixture<WholeGameRouteTests.Route>
{
    /// <summary>
    /// xUnit builds a new test class instance for each test but hands them all this one fixture, so
    /// the costly run is not repeated.
    /// </summary>
    private readonly Route route;

    public WholeGameRouteTests(Route route) => this.route = route;

    /// <summary>The route played once for every test here, its checkpoint dumps read back.</summary>
    public sealed class Route : IDisposable
    {
        /// <summary>
        /// In play order, which the checks rely on: scenes are matched by position and frame
        /// numbers must not fall from one name to the next. "end-of-run" is left out because it
        /// comes from --dump-state, not from a checkpoint.
        /// </summary>
        public static readonly string[] Checkpoints =
            ["notice", "menu", "course-finish", "story", "story-end", "arena-pickup", "arena-death", "arena-respawn", "arena-kill", "lab", "quit"];

        private readonly Dictionary<string, JsonDocument> dumps = new();

        /// <summary>
        /// xUnit accepts a class fixture with only one public constructor, so the seeded one below
        /// has to stay internal.
        /// </summary>
        public Route() : this(0) { }

        internal Route(int seed)
        {
            string root = HeadlessRun.RepositoryRoot;
            // A fresh folder for each run keeps the dumps of different seeds apart.
            string dir = Directory.CreateTempSubdirectory("fledgling-route-").FullName;
            try
            {
                // The final state goes into the same folder as the checkpoints, so the loop below
                // loads it under the name "end-of-run".
                ExitCode = GameCommand.Run("--headless", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--replay", Path.Combine(root, "tests", "replays", "whole-game.json"),
                    "--content", Path.Combine(root, "content"), "--checkpoints", dir, "--dump-state", Path.Combine(dir, "end-of-run.json"));
                // Reads whatever was written rather than the expected names, so a surplus dump
                // shows up in Written and fails the comparison there.
                foreach (string file in Directory.GetFiles(dir, "*.json"))
                {
                    // The text is read in full before parsing, so the documents stay usable after
                    // the folder is deleted.
                    dumps[Path.GetFileNameWithoutExtension(file)] = JsonDocument.Parse(File.ReadAllText(file));
                }
            }
            finally { Directory.Delete(dir, recursive: true); }
        }

        public int ExitCode { get; }

        public IReadOnlyCollection<string> Written => dumps.Keys;

        /// <summary>
        /// A missing dump fails the test with the checkpoint's name instead of a bare key error.
        /// </summary>
        public JsonElement this[string name] => dumps.TryGetValue(name, out JsonDocument? d) ? d.RootElement : throw new Xunit.Sdk.XunitException($"no dump for checkpoint '{name}'");

        /// <summary>
        /// Elements handed out are views into these documents and cannot be read once they are
        /// disposed.
        /// </summary>
        public void Dispose()
        {
            foreach (JsonDocument d in dumps.Values) d.Dispose();
        }
    }

    [Fact]
    public void Every_checkpoint_is_written_in_its_scene_and_the_run_logs_no_error() => AssertScenesAndCleanLog(route);

    // The enemies wander by the run's random numbers, which any content change upstream of the Arena draws
    // differently: the legs and the fight must not depend on one lucky draw.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_route_holds_whatever_the_random_numbers_draw(int seed)
    {
        using var other = new Route(seed);
        AssertScenesAndCleanLog(other);
        Assert.Equal(0, other.ExitCode);
        Assert.Equal(0, Fields(Entities(other, "arena-death"), "Player", "HealthManager").GetProperty("_health").GetInt32());
        JsonElement[] kill = Entities(other, "arena-kill");
        // Adds up the deaths of the three enemies, since the seed decides which of them wanders
        // into the fire.
        Assert.True(new[] { "Enemy 1", "Enemy 2", "Enemy 3" }.Sum(e => Fields(kill, e, "HealthManager").GetProperty("_deaths").GetInt32()) >= 1);
        Assert.Equal(other["quit"].GetProperty("frame").GetInt32(), other["end-of-run"].GetProperty("frame").GetInt32());
    }

    private static void AssertScenesAndCleanLog(Route route)
    {
        // Directory order is not guaranteed, so both sides are sorted. Equality then means no dump
        // is missing and none is extra.
        Assert.Equal(Route.Checkpoints.Append("end-of-run").Order(StringComparer.Ordinal), route.Written.Order(StringComparer.Ordinal));
        string[] scenes = Route.Checkpoints.Select(c => route[c].GetProperty("scene").GetString()!).ToArray();
        // One scene for each checkpoint, by position: "notice" is in "health", and "quit" is back
        // in "MenuScreen" after the Lab.
        Assert.Equal(["health", "MenuScreen", "Course", "Story", "Story", "Arena", "Arena", "Arena", "Arena", "Lab", "MenuScreen"], scenes);
        int[] frames = Route.Checkpoints.Select(c => route[c].GetProperty("frame").GetInt32()).ToArray();
        // Comparing the frames with their sorted copy proves they never go down; two checkpoints
        // on the same frame would pass.
        Assert.Equal(frames.Order(), frames);
        // Warnings are allowed; only these two levels fail the run.
        Assert.DoesNotContain(route["end-of-run"].GetProperty("log").EnumerateArray(), l => l.GetProperty("level").GetString() is "error" or "exception");
        Assert.Equal(0, route["end-of-run"].GetProperty("faults").GetInt32());
    }

    [Fact]
    public void The_course_ends_at_its_finish_on_top_of_the_tower_by_the_flag()
    {
        JsonElement[] at = Entities("course-finish");
        // Positions are x, y, z, with index 1 the height.
        double[] p = Position(at, "Player");
        // the tower is 3 m square round (16, 11.5), 4.5 m high; the capsule's centre stands 1.08 m above its top
        Assert.InRange(p[0], 14.9, 17.1);
        // Like x, this is the tower's half width of 1.5 m less 0.4 m: 11.5 ± 1.1 gives 10.4 to
        // 12.6, so the centre stands clear of the edge.
        Assert.InRange(p[2], 10.4, 12.6);
        // 4.5 + 1.08 = 5.58, with 0.05 m allowed either way.
        Assert.Equal(5.58, p[1], 0.05);
        Assert.True(Fields(at, "Player", "FPSController").GetProperty("grounded").GetBoolean());
        double[] pole = Position(at, "Lane D/Flag Pole");
        // Distance on the ground plane only; the height of the pole's own origin plays no part.
        Assert.True(Math.Sqrt(Math.Pow(p[0] - pole[0], 2) + Math.Pow(p[2] - pole[2], 2)) < 2.0, "the player is not by the flag");
        JsonElement finish = Fields(at, "Lane D/Finish", "CourseFinish");
        Assert.True(finish.GetProperty("finished").GetBoolean(), "the finish did not see the player");
        Assert.InRange(finish.GetProperty("time").GetDouble(), 1.0, 30.0);
    }

    [Fact]
    public void The_story_reaches_its_end_card()
    {
        JsonElement[] at = Entities("story-end");
        Assert.Equal("State 12", Fields(at, "Story", "StateMachine").GetProperty("activeStateName").GetString());
        Assert.True(Entity(at, "EndingCamera").GetProperty("activeInHierarchy").GetBoolean());
        Assert.True(Entity(at, "EndingCamera/EndCard/HomeButton").GetProperty("activeInHierarchy").GetBoolean());
        Assert.False(Entity(at, "HUD").GetProperty("active").GetBoolean());
    }

    [Fact]
    public void The_arena_gives_rounds_from_the_crate_kills_the_player_in_the_pit_and_respawns_them()
    {
        // the crate put 30 light rounds on the rifle's 90
        JsonElement[] pickup = Entities("arena-pickup");
        // 90 + 30 = 120 on the HUD, and a single take, so the crate was not collected twice.
        Assert.Equal(1, Fields(pickup, "Range/Ammo Crate", "AmmoCrate").GetProperty("_taken").GetInt32());
        Assert.Equal("120", Text(pickup, "HUD/ItemInfo/Reserve"));
        Assert.Equal(100, Health(pickup));

        JsonElement[] death = Entities("arena-death");
        Assert.Equal(0, Health(death));
        // One death for the player and one kill for the volume tie the death to the pit and not to
        // an enemy.
        Assert.Equal(1, Fields(death, "Player", "HealthManager").GetProperty("_deaths").GetInt32());
        Assert.Equal(1, Fields(death, "Level/Pit/Kill Volume", "KillVolume").GetProperty("_kills").GetInt32());
        double[] p = Position(death, "Player");
        Assert.InRange(p[0], 23.0, 27.0);   // inside the pit's walls
        Assert.InRange(p[2], 24.0, 28.0);
        Assert.True(p[1] < -1.0);
        Assert.True(Entity(death, "HUD/Body/DeathPanel").GetProperty("active").GetBoolean());

        JsonElement[] respawn = Entities("arena-respawn");
        Assert.Equal(100, Health(respawn));
        // The HUD number is checked apart from the health value, so a bar that was not refreshed
        // after the respawn fails here.
        Assert.Equal("100", Text(respawn, "HUD/Body/HealthBar/Number"));
        // The respawn restores health but keeps the death count, which the later sweep test relies
        // on.
        Assert.Equal(1, Fields(respawn, "Player", "HealthManager").GetProperty("_deaths").GetInt32());
        // Rounding to centimetres lets the whole position be compared at once. The height 1.08 is
        // the same standing height as on the tower, here above ground at 0.
        Assert.Equal([0.0, 1.08, -6.0], Position(respawn, "Player").Select(v => Math.Round(v, 2)));
        Assert.True(Fields(respawn, "Player", "Collisions").GetProperty("isGrounded").GetBoolean());
        Assert.False(Entity(respawn, "HUD/Body/DeathPanel").GetProperty("active").GetBoolean());
    }

    [Fact]
    public void The_sweep_of_the_yard_drops_an_enemy_and_the_player_lives()
    {
        JsonElement[] at = Entities("arena-kill");
        int kills = new[] { "Enemy 1", "Enemy 2", "Enemy 3" }.Sum(e => Fields(at, e, "HealthManager").GetProperty("_deaths").GetInt32());
        Assert.True(kills >= 1, "no enemy went down during the sweep");
        Assert.Equal(100, Health(at));
        // Still the one death from the pit. Full health alone would not prove survival, because a
        // respawn also brings it back to 100.
        Assert.Equal(1, Fields(at, "Player", "HealthManager").GetProperty("_deaths").GetInt32());
        Assert.True(Fields(at, "Player", "Collisions").GetProperty("isGrounded").GetBoolean());
    }

    [Fact]
    public void Quit_from_the_menu_ends_the_run_on_its_frame_with_exit_code_0()
    {
        Assert.Equal(0, route.ExitCode);
        // Shows that the Lab had its window up before the route went on to the menu.
        Assert.Contains(Entities("lab"), e => e.GetProperty("path").GetString() == "Hud/Window");
        // the recording runs on past the click, so a quit that did nothing would end later, with the replay
        Assert.Equal(route["quit"].GetProperty("frame").GetInt32(), route["end-of-run"].GetProperty("frame").GetInt32());
        // Ties the early end to the menu's quit, not to some other stop on the same frame.
        Assert.Contains(route["end-of-run"].GetProperty("log").EnumerateArray(), l => l.GetProperty("text").GetString() == "quit from the menu");
    }

    private JsonElement[] Entities(string checkpoint) => Entities(route, checkpoint);

    private static JsonElement[] Entities(Route route, string checkpoint) => route[checkpoint].GetProperty("entities").EnumerateArray().ToArray();

    private static int Health(JsonElement[] entities) => Fields(entities, "Player", "HealthManager").GetProperty("_health").GetInt32();

    private static string Text(JsonElement[] entities, string path) => Fields(entities, path, "Text").GetProperty("text").GetString()!;

    /// <summary>
    /// Returns x, y, z in metres as doubles, in the order the dump lists them.
    /// </summary>
    private static double[] Position(JsonElement[] entities, string path) =>
        Entity(entities, path).GetProperty("position").EnumerateArray().Select(v => v.GetDouble()).ToArray();

    /// <summary>
    /// Single throws when the path is missing or used twice, so a renamed or duplicated entity
    /// fails the test instead of being read wrongly.
    /// </summary>
    private static JsonElement Entity(JsonElement[] entities, string path) => entities.Single(e => e.GetProperty("path").GetString() == path);

    /// <summary>
    /// The entity must carry exactly one component of this type; a second one would throw as well.
    /// </summary>
    private static JsonElement Fields(JsonElement[] entities, string path, string type) =>
        Entity(entities, path).GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == type).GetProperty("fields");
}
