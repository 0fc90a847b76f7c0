/*
 * Checks how stick input becomes a ground speed and a movement velocity. Each test builds its own
 * PlayerRig, writes to the hub's moveInput directly and steps frames so the mechanics and the
 * capsule react. Results are read at two ends: the speed that DefaultMovement chose together with
 * its velocity in slot 0 of the core, and the velocity measured from the capsule's real motion.
 */
using System.Numerics;
using Fledgling.Tests.Controller;

namespace Fledgling.Tests.Player;

public class DefaultMovementTests
{
    // walk 3, run 6, crouch 1.5 in the rig
    [Theory]
    [InlineData(0f, 1f, false, false, 6f)]
    [InlineData(0f, 0.001f, false, false, 6f)]   // any push gives the full speed
    [InlineData(0.7f, 0.7f, false, false, 6f)]   // forward at least as strong as sideways runs
    [InlineData(0.8f, 0.6f, false, false, 3f)]
    [InlineData(0f, -1f, false, false, 3f)]      // backward walks
    [InlineData(0f, 1f, true, false, 3f)]        // walking forced (aiming)
    [InlineData(1f, 0f, false, true, 1.5f)]      // crouched, whatever the direction
    public void The_stick_direction_picks_the_ground_speed(float x, float y, bool forceWalk, bool crouched, float expected)
    {
        using var rig = new PlayerRig();
        rig.Step(3);
        rig.Movement.forceWalkSpeed = forceWalk;
        rig.State.crouching = crouched;
        rig.Hub.moveInput = new Vector2(x, y);

        rig.Step(20);

        // The chosen speed is compared exactly, the measured one within 0.05 and without its
        // vertical part. The 0.001 push must therefore really move the player at 6, not at 0.006.
        Assert.Equal(expected, rig.Movement.speed);
        Vector3 measured = rig.Core.playerVelocity;
        Assert.Equal(expected, new Vector2(measured.X, measured.Z).Length(), 0.05f);
    }

    [Fact]
    public void At_rest_the_contribution_is_zero_and_the_speed_is_walking()
    {
        using var rig = new PlayerRig();
        rig.Hub.moveInput = new Vector2(0, 1);
        rig.Step(20);

        rig.Hub.moveInput = Vector2.Zero;
        rig.Step(3);

        // The speed is the chosen pace, not the actual motion: with the stick at zero it falls
        // back to walking, 3, while the slot itself holds zero.
        Assert.Equal(3f, rig.Movement.speed);
        Assert.Equal(Vector3.Zero, rig.Core.velocities[0]);
        Assert.True(rig.State.idle);
    }

    [Fact]
    public void A_running_jump_keeps_its_direction_in_the_air_at_walking_speed_once_the_stick_is_let_go()
    {
        using var rig = new PlayerRig();
        rig.Hub.moveInput = new Vector2(0, 1);
        rig.Step(20);

        rig.Hub.JumpInputDown();
        // The stick stays forward through take-off, so there is a direction to keep. A jump at 7
        // against gravity 20 lasts about 0.7 s, 42 frames, so the seven frames stepped here end
        // well inside it.
        rig.Step(2);
        rig.Hub.moveInput = Vector2.Zero;
        rig.Step(5);

        Assert.False(rig.Collisions.isGrounded);
        Vector3 air = rig.Core.velocities[0];
        Assert.Equal(0f, air.X, 4);
        Assert.Equal(3f, air.Z, 4);
    }

    [Fact]
    public void On_a_walkable_slope_the_motion_follows_the_surface()
    {
        // a 20 degree ramp rising along +z
        using var rig = new PlayerRig(start: new Vector3(0, 4f, 10), level: r => r.Run.Box("Ramp", new Vector3(0, 0, 6), new Vector3(10, 1, 20), euler: new Vector3(-20, 0, 0)));
        // Asking for a slope above 10 degrees as well makes sure the contact is the ramp and not
        // the flat floor.
        rig.StepUntil(() => rig.Collisions.isGrounded && rig.Collisions.slopeAngle > 10f);
        rig.Hub.moveInput = new Vector2(0, 1);

        rig.Step(20);

        Vector3 contribution = rig.Core.velocities[0];
        Assert.Equal(20f, rig.Collisions.slopeAngle, 1f);
        // The full 6 is spent along the surface, not horizontally: at 20 degrees that is about
        // 5.64 forward and 2.05 up, a ratio of tan 20°, 0.364.
        Assert.Equal(6f, contribution.Length(), 3);
        Assert.Equal(MathF.Tan(20f * MathF.PI / 180f), contribution.Y / contribution.Z, 2);
    }
}
