/*
 * Tests what the player's collision probes report: grounding, landings with the height fallen,
 * head room and a wall in front. Each test places boxes around a PlayerRig, steps it and reads the
 * probe results or the landings and falls the rig has gathered. Moves are driven through the hub's
 * input, and waits on isGrounded split a fall into leaving the ground and touching it again.
 */
using System.Numerics;
using Fledgling.Tests.Controller;

namespace Fledgling.Tests.Player;

public class CollisionsTests
{
    /// <summary>
    /// The start height is the ground's top plus 1.08 m, half the 2 m capsule and its 0.08 m skin,
    /// so the player begins at rest. The rig's own floor is left out because the ground's height
    /// varies.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]    // below world height 0: no fall "from 0" on the first frame
    [InlineData(12f)]
    public void Standing_where_the_player_starts_raises_no_landing(float groundTop)
    {
        using var rig = new PlayerRig(start: new Vector3(0, groundTop + 1.08f, 0), floor: false,
            level: r => r.Run.Box("Ground", new Vector3(0, groundTop - 0.5f, 0), new Vector3(50, 1, 50)));

        rig.Step(60);

        Assert.True(rig.Collisions.isGrounded);
        Assert.Equal(0, rig.Landings);
        Assert.Empty(rig.Falls);
    }

    /// <summary>
    /// The platform's top is at 3 m and its edge at z = 1, so walking along +z drops the player 3 m
    /// to the rig's floor.
    /// </summary>
    [Fact]
    public void Walking_off_a_3_m_ledge_lands_once_with_the_height_fallen()
    {
        using var rig = new PlayerRig(start: new Vector3(0, 4.08f, 0),
            level: r => r.Run.Box("Platform", new Vector3(0, 1.5f, -2), new Vector3(10, 3, 6)));
        rig.Step(10);
        Assert.Equal(0, rig.Landings);

        rig.Hub.moveInput = new Vector2(0, 1);
        // Waiting to leave the ground comes first; otherwise the next wait would end at once,
        // still on the platform.
        rig.StepUntil(() => !rig.Collisions.isGrounded);
        rig.StepUntil(() => rig.Collisions.isGrounded);
        rig.Hub.moveInput = Vector2.Zero;
        rig.Step(30);

        Assert.Equal(1, rig.Landings);
        Assert.Equal(3f, Assert.Single(rig.Falls), 0.15f);
    }

    [Fact]
    public void A_jump_on_flat_ground_reports_the_drop_from_about_the_apex()
    {
        using var rig = new PlayerRig();
        rig.Step(5);

        rig.JumpAndLand();
        rig.Step(10);

        Assert.Equal(1, rig.Landings);
        // The apex height is v²/2g: 7 m/s against 20 m/s² gives 49 / 40, about 1.23 m.
        Assert.Equal(7f * 7f / (2f * 20f), Assert.Single(rig.Falls), 0.15f);
    }

    [Fact]
    public void Touching_a_ledge_while_rising_is_no_landing_but_coming_down_onto_it_is()
    {
        // a 1.2 m ledge half a metre ahead: the capsule's bottom clears it just before the apex
        using var rig = new PlayerRig(level: r => r.Run.Box("Ledge", new Vector3(0, 0.6f, 5.9f), new Vector3(10, 1.2f, 10), layer: PlayerRig.Ledges));
        rig.Step(5);
        rig.Hub.moveInput = new Vector2(0, 1);
        rig.Hub.JumpInputDown();

        // Standing on the ledge puts the centre near 1.2 + 1.08 = 2.28 m, so a height above 2.2 m
        // rules out the floor the jump began on.
        rig.StepUntil(() => rig.Collisions.isGrounded && rig.Position.Y > 2.2f);
        Assert.True(rig.Core.playerVelocity.Y > 0f, $"reached the ledge at {rig.Core.playerVelocity.Y} m/s");
        Assert.Equal(0, rig.Landings);

        rig.Hub.moveInput = Vector2.Zero;
        rig.StepUntil(() => !rig.Collisions.isGrounded);   // the held jump lifts the player off again
        rig.StepUntil(() => rig.Collisions.isGrounded);
        Assert.Equal(1, rig.Landings);
        Assert.True(rig.Position.Y > 2.2f, "came down on the ledge");
    }

    [Theory]
    [InlineData(1.5f, 1.42f)]     // a ceiling 1.5 m above the capsule top: the gap less the skin width
    [InlineData(null, 4.16f)]     // nothing above, at the world origin: the probe's reach, (2 + 0.08) × 2
    public void Head_room_is_the_gap_to_the_ceiling_or_the_full_reach(float? ceilingGap, float expected)
    {
        using var rig = new PlayerRig(level: r =>
        {
            if (ceilingGap is { } gap) r.Run.Box("Ceiling", new Vector3(0, 2.08f + gap + 0.5f, 0), new Vector3(10, 1, 10));
        });

        rig.Step(3);

        Assert.Equal(expected, rig.Collisions.aboveDistance, 0.02f);
    }

    /// <summary>
    /// The capsule's surface is 0.4 m ahead of its centre and the probe reaches half that, 0.2 m,
    /// beyond it. A gap of 0.1 m is seen; one of 0.3 m is not, and then the hit names no entity.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.3f, false)]    // beyond half a radius
    public void The_front_probe_sees_a_wall_only_within_half_a_radius_of_the_feet(float gap, bool expected)
    {
        using var rig = new PlayerRig(level: r => r.Run.Box("Wall", new Vector3(0, 2, 0.4f + gap + 0.5f), new Vector3(10, 4, 1)));

        rig.Step(3);

        Assert.Equal(expected, rig.Collisions.frontCollision);
        Assert.Equal(expected ? "Wall" : null, rig.Collisions.frontHit.Entity?.Name);
    }
}
