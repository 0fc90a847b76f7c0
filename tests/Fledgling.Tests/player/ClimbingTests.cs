/*
 * Tests when the player takes hold of a wall, how it moves there and what makes it let go. Most
 * tests start from AtWall, which walks the player into a wall and returns with W still held, then
 * change the keys and step on. They read the climbing flag together with the switches of the other
 * mechanics, because a climb turns those off and its end must turn them back on.
 */
using System.Numerics;
using Fledgling.Platform.Input;
using Fledgling.Platform.Physics;

namespace Fledgling.Tests.Player;

// The level climbs at 2 m/s; walls (4 m deep) face the player at z = 2.5.
public class ClimbingTests
{
    /// <summary>
    /// The wall's centre is at half its height, so it stands on y = 0, and at z = 4.5 with a depth
    /// of 4 its near face is at 2.5. W is not released, so a climb goes on in later steps until the
    /// test lets go.
    /// </summary>
    private static MechanicsLevel AtWall(float wallHeight = 10f, int layer = MechanicsLevel.Climbable)
    {
        var level = new MechanicsLevel(l => l.Box("Wall", new Vector3(0, wallHeight * 0.5f, 4.5f), new Vector3(10, wallHeight, 4), layer: layer));
        level.Script.Press(KeyCode.W);
        level.StepSeconds(1f);
        return level;
    }

    [Fact]
    public void Walking_into_a_climbable_wall_climbs_it_with_the_other_mechanics_off()
    {
        using var level = AtWall();
        float y = level.Position.Y;
        level.StepSeconds(1f);

        Assert.True(level.State.climbing);
        Assert.False(level.Movement.mechanicEnabled || level.Gravity.mechanicEnabled || level.Sliding.mechanicEnabled || level.SlopeSliding.mechanicEnabled);
        Assert.True(level.Jumping.forceJump);
        Assert.Equal(2f, level.Core.playerVelocity.Y, 0.05f);
        Assert.Equal(y + 2f, level.Position.Y, 0.1f);
        Assert.False(level.State.inAir || level.State.idle);
    }

    /// <summary>
    /// W and D together would give 2 m/s on both axes, about 2.83 m/s in all. Clamped to 2 m/s, the
    /// equal parts are about 1.41 each.
    /// </summary>
    [Fact]
    public void The_diagonal_stick_is_clamped_to_the_climbing_speed()
    {
        using var level = AtWall();
        level.Script.Press(KeyCode.D);
        level.StepSeconds(0.5f);

        Assert.True(level.State.climbing);
        Vector3 v = level.Core.playerVelocity;
        Assert.Equal(2f, v.Length(), 0.05f);
        Assert.Equal(v.X, v.Y, 0.05f);
    }

    /// <summary>
    /// Covers the hand-over at the top of a 3 m wall. W stays down long enough to pass the edge,
    /// then half a second without input lets the player settle on top, with the jump direction back
    /// to straight up.
    /// </summary>
    [Fact]
    public void At_the_top_the_feet_lose_the_wall_and_the_player_walks_on()
    {
        using var level = AtWall(wallHeight: 3f);
        level.StepSeconds(1.5f);
        level.Script.Release(KeyCode.W);
        level.StepSeconds(0.5f);

        Assert.False(level.State.climbing);
        Assert.True(level.Movement.mechanicEnabled && level.Gravity.mechanicEnabled && level.Sliding.mechanicEnabled && level.SlopeSliding.mechanicEnabled);
        Assert.False(level.Jumping.forceJump);
        Assert.Equal(Vector3.UnitY, level.Jumping.jumpDirection);
        Assert.True(level.Collisions.isGrounded);
        Assert.Equal(3f, level.FeetY, 0.15f);
        Assert.True(level.Position.Z > 2.5f);
    }

    public enum OnTheWall { ReleaseStick, PullBack, Crouch, Jump }

    [Theory]
    [InlineData(OnTheWall.ReleaseStick, true)]
    [InlineData(OnTheWall.PullBack, false)]
    [InlineData(OnTheWall.Crouch, false)]
    [InlineData(OnTheWall.Jump, false)]
    public void Releasing_the_stick_hangs_on_and_pulling_back_crouching_or_jumping_let_go(OnTheWall action, bool stillClimbing)
    {
        using var level = AtWall();
        level.StepSeconds(0.5f);
        Assert.True(level.State.climbing);
        int jumps = 0;
        level.Jumping.OnJump += () => jumps++;

        level.Script.Release(KeyCode.W);
        switch (action)
        {
            case OnTheWall.PullBack: level.Script.Press(KeyCode.S); break;
            case OnTheWall.Crouch: level.PressCrouch(); break;
            case OnTheWall.Jump: level.Script.Tap(KeyCode.Space); break;
        }
        // Three frames let the action take effect before the position is noted. From there a
        // hanging player must not move at all, while one that let go must have moved back from the
        // wall or down.
        level.Step(3);
        Vector3 held = level.Position;
        level.StepSeconds(0.3f);

        Assert.Equal(stillClimbing, level.State.climbing);
        Assert.Equal(!stillClimbing, level.Gravity.mechanicEnabled);
        Assert.Equal(action == OnTheWall.Jump ? 1 : 0, jumps);
        if (stillClimbing) Assert.Equal(held, level.Position);
        else Assert.True(level.Position.Z < held.Z || level.Position.Y < held.Y);
    }

    /// <summary>
    /// Yields each layer except the climbable one and Ignore Raycast, so a newly added layer is
    /// tested without a change here.
    /// </summary>
    public static TheoryData<int> OtherLayers()
    {
        var layers = new TheoryData<int>();
        for (int layer = 0; layer < Layers.Count; layer++)
        {
            if (layer != MechanicsLevel.Climbable && layer != Layers.IgnoreRaycast) layers.Add(layer);
        }
        return layers;
    }

    [Theory]
    [MemberData(nameof(OtherLayers))]
    public void A_look_alike_wall_on_another_layer_is_never_climbed(int layer)
    {
        using var level = AtWall(layer: layer);
        level.StepSeconds(1f);

        // The front probe still sees the wall, so contact was made and only the layer keeps the
        // player standing on the floor.
        Assert.True(level.Collisions.frontCollision);
        Assert.False(level.State.climbing);
        Assert.True(level.Gravity.mechanicEnabled);
        Assert.Equal(1f, level.Position.Y, 0.1f);
    }

    [Fact]
    public void The_mechanics_are_switched_back_on_once_after_a_climb()
    {
        using var level = AtWall();
        level.StepSeconds(0.5f);
        level.Script.Release(KeyCode.W);
        level.Script.Press(KeyCode.S);
        level.Step(3);
        Assert.False(level.State.climbing);
        Assert.True(level.Movement.mechanicEnabled);

        // Switching movement off by hand after the climb shows whether the mechanics are restored
        // only at its end. If climbing turned them on in each frame off the wall, this setting
        // would be overwritten.
        level.Movement.mechanicEnabled = false;
        level.StepSeconds(0.5f);
        Assert.False(level.Movement.mechanicEnabled);
    }

    /// <summary>
    /// The wall's near face is at z = 0.45, close enough for the front probe to report it with no
    /// key pressed. Contact alone must not start a climb.
    /// </summary>
    [Fact]
    public void A_first_contact_without_stick_input_does_not_climb()
    {
        using var level = new MechanicsLevel(l => l.Box("Wall", new Vector3(0, 5f, 0.95f), new Vector3(10, 10, 1), layer: MechanicsLevel.Climbable));
        level.StepSeconds(1f);

        Assert.True(level.Collisions.frontCollision);
        Assert.False(level.State.climbing);
    }
}
