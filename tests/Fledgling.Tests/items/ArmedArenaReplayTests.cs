using System.Text.Json;
using Fledgling.Tests.App;

namespace Fledgling.Tests.Items;

/// <summary>
/// Plays the armed Arena's replay through the game's command line and reads the end state from its dump: turn
/// to the range, switch to the pistol, empty it into the 5 m target and reload, open the drawer, take rounds
/// from the crate, knife both dummies with two strikes and open the inventory.
/// </summary>
public sealed class ArmedArenaReplayTests
{
    private const string Items = "Rig/Pivot/Camera/ItemHeadbob/Items";

    [Fact]
    public void The_armed_replay_shoots_reloads_knifes_and_opens_the_drawer_and_the_inventory()
    {
        using JsonDocument doc = GameCommand.PlayReplay("Arena", "arena-armed");
        JsonElement[] entities = doc.RootElement.GetProperty("entities").EnumerateArray().ToArray();
        Assert.DoesNotContain(doc.RootElement.GetProperty("log").EnumerateArray(), l => l.GetProperty("level").GetString() is "error" or "exception");

        // the knife is out, the other two put away with what they had
        Assert.Equal(2, Fields(entities, Items, "ItemManager").GetProperty("_currentItemIndex").GetInt32());
        Assert.Equal([false, false, true], new[] { "Rifle", "Pistol", "Knife" }.Select(n => Entity(entities, $"{Items}/{n}").GetProperty("active").GetBoolean()));

        // eight pistol rounds fired and the reload refilled the magazine from the 24 heavy rounds; the rifle is
        // untouched, and the crate put 30 light rounds on top of its 90. The open grid shows the reserves, in
        // slot order: rifle, pistol, knife (no counts), light and heavy rounds.
        Assert.Equal(8, Fields(entities, $"{Items}/Pistol", "WeaponStats").GetProperty("ammunitionCount").GetInt32());
        Assert.Equal(30, Fields(entities, $"{Items}/Rifle", "WeaponStats").GetProperty("ammunitionCount").GetInt32());
        Assert.Equal(1, Fields(entities, "Range/Ammo Crate", "AmmoCrate").GetProperty("_taken").GetInt32());
        string[] counts = entities.Where(e => e.GetProperty("path").GetString() == "HUD/Inventory/Grid/Slot/Count")
            .Select(e => Text(e)).ToArray();
        Assert.Equal(["", "", "", "x120", "x16"], counts);

        // the 5 m target (200 health, 40 a shot) went down on the fifth hit, ignored the last three shots and
        // has stood up again; the others were never hit
        JsonElement near = Target(entities, "Target 5m");
        Assert.Equal(5, near.GetProperty("_hits").GetInt32());
        Assert.Equal(200, near.GetProperty("_health").GetInt32());
        Assert.Equal(0, Target(entities, "Target 30m").GetProperty("_hits").GetInt32());
        Assert.Equal(0, Target(entities, "Target 80m").GetProperty("_hits").GetInt32());

        // two strikes of 35, each reaching both dummies
        foreach (string dummy in new[] { "Dummy A", "Dummy B" })
        {
            JsonElement body = Fields(entities, $"Range/{dummy}/Hinge/Body", "ShootingTarget");
            Assert.Equal(2, body.GetProperty("_hits").GetInt32());
            Assert.Equal(35, body.GetProperty("_health").GetInt32());
        }

        Assert.True(Fields(entities, "Range/Cabinet", "Drawer").GetProperty("_drawerOpen").GetBoolean());
        Assert.True(Entity(entities, "HUD/Inventory").GetProperty("active").GetBoolean());
    }

    private static string Text(JsonElement entity) =>
        entity.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "Text").GetProperty("fields").GetProperty("text").GetString()!;

    private static JsonElement Target(JsonElement[] entities, string name) => Fields(entities, $"Range/{name}/Hinge/Board", "ShootingTarget");

    private static JsonElement Entity(JsonElement[] entities, string path) => entities.Single(e => e.GetProperty("path").GetString() == path);

    private static JsonElement Fields(JsonElement[] entities, string path, string type) =>
        Entity(entities, path).GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == type).GetProperty("fields");
}
