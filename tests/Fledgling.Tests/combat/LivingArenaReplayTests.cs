using System.Globalization;
using System.Text.Json;
using Fledgling.Tests.App;

namespace Fledgling.Tests.Combat;

/// <summary>
/// Plays the living Arena's replay through the game's command line and reads the world from dumps taken along
/// the way: turn to the yard and let the rifle drop Enemy 1 as a ragdoll, run east and climb the 8 m ledge
/// (Enemy 1 stands up again meanwhile), walk off its far side, walk on into the pit, free the cursor and
/// press the death panel's respawn button.
/// </summary>
public sealed class LivingArenaReplayTests
{
    private const string Replay = "arena-living";

    [Fact]
    public void The_living_replay_kills_an_enemy_takes_fall_damage_dies_in_the_pit_and_respawns()
    {
        // the enemy lies on the floor as a ragdoll, its respawn still to come; the player is unhurt
        using (JsonDocument ragdoll = Dump(200))
        {
            JsonElement[] at = Entities(ragdoll);
            Assert.True(Fields(at, "Enemy 1", "EnemyController").GetProperty("dead").GetBoolean());
            Assert.Equal(1, Fields(at, "Enemy 1", "HealthManager").GetProperty("_deaths").GetInt32());
            Assert.InRange(Position(at, "Enemy 1/Model/Torso")[1], 0.0, 0.6);   // 1.25 m up while standing
            Assert.False(Entity(at, "Enemy 1/Stats").GetProperty("active").GetBoolean());
            Assert.Equal(100, Health(at));
        }

        // off the ledge: one fall's damage; the enemy has stood up again with full health
        using (JsonDocument fallen = Dump(900))
        {
            JsonElement[] at = Entities(fallen);
            Assert.Equal(75, Health(at));
            Assert.Equal("75", Text(at, "HUD/Body/HealthBar/Number"));
            Assert.False(Fields(at, "Enemy 1", "EnemyController").GetProperty("dead").GetBoolean());
            Assert.Equal(100, Fields(at, "Enemy 1", "HealthManager").GetProperty("_health").GetInt32());
            Assert.InRange(Position(at, "Enemy 1/Model/Torso")[1], 1.2, 1.3);
            Assert.True(Entity(at, "Enemy 1/Stats").GetProperty("active").GetBoolean());
        }

        // at the bottom of the pit, dead, with the death panel up
        using (JsonDocument pit = Dump(1000))
        {
            JsonElement[] at = Entities(pit);
            Assert.Equal(0, Health(at));
            Assert.Equal(1, Fields(at, "Player", "HealthManager").GetProperty("_deaths").GetInt32());
            Assert.InRange(Position(at, "Player")[1], -2.5, -1.5);
            Assert.True(Entity(at, "HUD/Body/DeathPanel").GetProperty("active").GetBoolean());
        }

        // the panel's button: back at the spawn with full health, the panel gone, one death in all
        using JsonDocument end = GameCommand.PlayReplay("Arena", Replay);
        Assert.DoesNotContain(end.RootElement.GetProperty("log").EnumerateArray(), l => l.GetProperty("level").GetString() is "warning" or "error" or "exception");
        JsonElement[] last = Entities(end);
        Assert.Equal(100, Health(last));
        Assert.Equal(1, Fields(last, "Player", "HealthManager").GetProperty("_deaths").GetInt32());
        Assert.Equal(1, Fields(last, "Level/Pit/Kill Volume", "KillVolume").GetProperty("_kills").GetInt32());
        Assert.Equal([0.0, 1.08, -6.0], Position(last, "Player").Select(v => Math.Round(v, 2)));
        Assert.False(Entity(last, "HUD/Body/DeathPanel").GetProperty("active").GetBoolean());
        Assert.Equal("100", Text(last, "HUD/Body/HealthBar/Number"));
    }

    private static JsonDocument Dump(int frames) =>
        GameCommand.PlayReplay("Arena", Replay, "--frames", frames.ToString(CultureInfo.InvariantCulture));

    private static int Health(JsonElement[] entities) => Fields(entities, "Player", "HealthManager").GetProperty("_health").GetInt32();

    private static double[] Position(JsonElement[] entities, string path) =>
        Entity(entities, path).GetProperty("position").EnumerateArray().Select(v => v.GetDouble()).ToArray();

    private static string Text(JsonElement[] entities, string path) => Fields(entities, path, "Text").GetProperty("text").GetString()!;

    private static JsonElement[] Entities(JsonDocument doc) => doc.RootElement.GetProperty("entities").EnumerateArray().ToArray();

    private static JsonElement Entity(JsonElement[] entities, string path) => entities.Single(e => e.GetProperty("path").GetString() == path);

    private static JsonElement Fields(JsonElement[] entities, string path, string type) =>
        Entity(entities, path).GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == type).GetProperty("fields");
}
