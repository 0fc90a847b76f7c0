using System.Text.Json;
using Fledgling.Player;
using Fledgling.Tests.App;
using Fledgling.Tests.Controller;

namespace Fledgling.Tests.Player;

/// <summary>
/// Plays the committed Arena replays headless through the game's command line and checks where the modular
/// player ends up and what its state flags say, so a change to a mechanic, the capsule or the level that
/// breaks a route shows here.
/// </summary>
public class ArenaReplayTests
{
    // x, y and z ranges of the end point (the capsule's centre stands 1.08 m above the floor it is on, 0.58 m
    // crouched), the flags of PlayerState that are set at the end (all others clear) and whether it is grounded
    [Theory]
    [InlineData("arena-walk", 2.8, 3.2, 1.0, 1.2, -6.2, -5.8, "walking", true)]            // strafe right, then back left: sideways walks
    [InlineData("arena-run", 2.8, 3.2, 1.0, 1.2, 11.0, 13.0, "running", true)]             // a step right, then forward: forward runs
    [InlineData("arena-gap", -0.5, 0.5, 3.4, 3.6, 18.6, 21.0, "idle", true)]               // up the stairs, jump and air-jump onto the far deck
    [InlineData("arena-slide", -8.5, -7.5, 0.5, 0.7, 8.5, 12.0, "sliding,crouching", true)] // run, crouch, slide under the tunnel's roof
    [InlineData("arena-climb", 7.5, 8.5, 2.5, 4.2, 9.0, 9.4, "climbing", false)]           // walk into the climbable wall and keep going up
    [InlineData("arena-fall", 24.5, 25.5, 1.0, 1.2, 13.0, 20.0, "idle", true)]             // climb the 8 m ledge and walk off its far side
    [InlineData("arena-respawn", -0.01, 0.01, 1.07, 1.09, -6.01, -5.99, "idle", true)]     // walk, Esc, click Respawn: back at the spawn point
    public void A_recorded_route_ends_where_it_should(string replay, double x0, double x1, double y0, double y1, double z0, double z1, string flags, bool grounded)
    {
        using JsonDocument doc = GameCommand.PlayReplay("Arena", replay);
        JsonElement state = doc.RootElement;
        Assert.Equal("Arena", state.GetProperty("scene").GetString());
        Assert.Equal(1.0, state.GetProperty("timeScale").GetDouble());
        Assert.DoesNotContain(state.GetProperty("log").EnumerateArray(), l => l.GetProperty("level").GetString() is "error" or "exception");

        JsonElement player = state.GetProperty("entities").EnumerateArray().Single(e => e.GetProperty("path").GetString() == "Player");
        double[] p = player.GetProperty("position").EnumerateArray().Select(v => v.GetDouble()).ToArray();
        Assert.InRange(p[0], x0, x1);
        Assert.InRange(p[1], y0, y1);
        Assert.InRange(p[2], z0, z1);

        JsonElement playerState = Fields(player, nameof(PlayerState));
        string[] set = playerState.EnumerateObject().Where(f => f.Value.ValueKind == JsonValueKind.True).Select(f => f.Name).ToArray();
        Assert.Equal(flags.Split(','), set);
        Assert.Equal(grounded, Fields(player, nameof(Collisions)).GetProperty("isGrounded").GetBoolean());
    }

    [Fact]
    public void Turning_toward_the_dummy_lets_the_aim_assist_pull_the_rest_of_the_way()
    {
        // the mouse turns 20.4° left; the dummy's centre is 20.56° left of the spawn's view
        using JsonDocument doc = GameCommand.PlayReplay("Arena", "arena-aim");
        JsonElement[] entities = doc.RootElement.GetProperty("entities").EnumerateArray().ToArray();
        JsonElement player = entities.Single(e => e.GetProperty("path").GetString() == "Player");
        JsonElement camera = entities.Single(e => e.GetProperty("path").GetString() == "Rig/Pivot/Camera");

        double yaw = player.GetProperty("euler")[1].GetDouble();
        Assert.InRange(yaw, 339.44, 339.59);
        Assert.NotEqual(0.0, Fields(camera, "CameraLook").GetProperty("additionalRot")[1].GetDouble());
    }

    private static JsonElement Fields(JsonElement entity, string type) =>
        entity.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == type).GetProperty("fields");
}
