using Fledgling.Tests.App;
using System.Text.Json;
using Fledgling.Platform.App;

namespace Fledgling.Tests.Controller;

/// <summary>
/// Plays the committed replays of the course headless through the game's own command line and checks where
/// the player ends up, so a change to the controller, the capsule or the course that breaks a route shows here.
/// </summary>
public class CourseReplayTests
{
    // x, y and z ranges of the end point (the capsule's centre stands 1.08 m above the floor it is on), and the yaw
    [Theory]
    [InlineData("Course", "course-walk", -0.5, 0.5, 3.9, 4.1, 12.5, 17.5, 90.0)]    // up the 20° ramp onto the deck, then a quarter turn
    [InlineData("Course", "course-slide", -0.5, 0.5, 1.0, 1.3, 20.0, 22.0, 0.0)]    // over the deck and down the 55° slope to its foot
    [InlineData("Course", "course-gap", 7.5, 8.5, 2.5, 2.7, 19.5, 25.0, 0.0)]       // late jump onto the stone, jump again onto the far deck
    [InlineData("Course", "course-tower", 15.0, 17.5, 5.5, 5.7, 10.0, 13.0, 0.0)]   // jetpack up the tower, standing on top
    // on-screen stick forward, a swipe on the right half to turn, then the jump button: in the air at the end
    [InlineData("CoursePhone", "coursephone-touch", 3.8, 4.2, 2.0, 3.5, 3.5, 4.2, 35.2)]
    public void A_recorded_route_ends_where_it_should(string scene, string replay, double x0, double x1, double y0, double y1, double z0, double z1, double yaw)
    {
        using JsonDocument doc = GameCommand.PlayReplay(scene, replay);
        JsonElement state = doc.RootElement;
        Assert.Equal(5.0, state.GetProperty("timeScale").GetDouble());
        Assert.DoesNotContain(state.GetProperty("log").EnumerateArray(), l => l.GetProperty("level").GetString() is "error" or "exception");
        JsonElement player = state.GetProperty("entities").EnumerateArray().Single(e => e.GetProperty("path").GetString() == "Player");
        double[] p = player.GetProperty("position").EnumerateArray().Select(v => v.GetDouble()).ToArray();
        Assert.InRange(p[0], x0, x1);
        Assert.InRange(p[1], y0, y1);
        Assert.InRange(p[2], z0, z1);
        Assert.Equal(yaw, player.GetProperty("euler")[1].GetDouble(), 0.5);
    }

    [Fact]
    public void Letting_go_of_crouch_inside_the_tunnel_keeps_the_player_crouched()
    {
        // crouch at the mouth, walk in, release Ctrl half way and walk on under the roof
        using JsonDocument doc = GameCommand.PlayReplay("Course", "course-tunnel");
        JsonElement player = doc.RootElement.GetProperty("entities").EnumerateArray().Single(e => e.GetProperty("path").GetString() == "Player");
        double[] p = player.GetProperty("position").EnumerateArray().Select(v => v.GetDouble()).ToArray();
        JsonElement capsule = player.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "CharacterCapsule");

        Assert.InRange(p[0], -8.5, -7.5);
        Assert.InRange(p[2], 10.0, 14.0);                        // under the roof
        Assert.Equal(0.58, p[1], 0.02);                          // crouched: half of 1 m plus the skin
        Assert.Equal(1.0, capsule.GetProperty("fields").GetProperty("height").GetDouble(), 0.001);
    }

    [Fact]
    public void The_home_button_goes_to_the_menu_or_says_it_is_missing_and_keeps_the_course_running()
    {
        // Escape frees the cursor, then the Home button is pressed.
        using JsonDocument doc = GameCommand.PlayReplay("Course", "course-home");
        JsonElement state = doc.RootElement;

        if (File.Exists(Path.Combine(HeadlessRun.RepositoryRoot, "content", "scenes", "MenuScreen.scene.json")))
        {
            Assert.Equal("MenuScreen", state.GetProperty("scene").GetString());
            Assert.Equal(1.0, state.GetProperty("timeScale").GetDouble());
            return;
        }
        Assert.Equal("Course", state.GetProperty("scene").GetString());
        Assert.Equal(5.0, state.GetProperty("timeScale").GetDouble());
        Assert.Contains(state.GetProperty("log").EnumerateArray(), l =>
            l.GetProperty("level").GetString() == "warning" && l.GetProperty("text").GetString()!.Contains("'MenuScreen' does not exist"));
    }
}
