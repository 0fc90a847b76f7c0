/*
 * Checks when a jump press is accepted, how high it carries and when its velocity is cleared.
 * Presses go straight to the hub and are handled inside that call, so some tests read the rig's
 * Jumps counter without stepping. The jump holds its upward speed in slot 1 while gravity builds
 * up in a slot of its own; the arc is the sum of both, and landing clears them.
 */
using System.Numerics;
using Fledgling.Tests.Controller;

namespace Fledgling.Tests.Player;

public class JumpingTests
{
    [Fact]
    public void A_grounded_press_jumps_once_to_about_the_height_the_speeds_give()
    {
        using var rig = new PlayerRig();
        rig.Step(5);
        float ground = rig.Position.Y;
        float apex = ground;

        rig.Hub.JumpInputDown();
        // Take-off has to be awaited first. The player is still grounded at the press, so the
        // landing wait below could otherwise end on its first frame.
        rig.StepUntil(() => !rig.Collisions.isGrounded);
        rig.StepUntil(() =>
        {
            apex = MathF.Max(apex, rig.Position.Y);
            return rig.Collisions.isGrounded;
        });

        rig.Step();

        Assert.Equal(1, rig.Jumps);
        // The height is v² / 2g: 49 / 40 = 1.225, with 0.1 of tolerance for moving in whole
        // frames.
        Assert.Equal(7f * 7f / (2f * 20f), apex - ground, 0.1f);
        Assert.Equal(Vector3.Zero, rig.Core.velocity);   // landing cleared the jump and the fall
    }

    [Theory]
    [InlineData(0.5f, 0)]     // under 2 × 0.5 + 0.08 of head-room: no jump, and no air jump either
    [InlineData(1.2f, 1)]
    [InlineData(null, 1)]     // open sky at the world origin
    public void A_low_ceiling_refuses_the_jump(float? ceilingGap, int jumps)
    {
        using var rig = new PlayerRig(level: r =>
        {
            // The capsule's top starts at 1.08 + 1 = 2.08 and the box is 1 thick, so its underside
            // lies exactly the gap above the head: at 2.58 for 0.5 and 3.28 for 1.2. Null builds
            // no ceiling.
            if (ceilingGap is { } gap) r.Run.Box("Ceiling", new Vector3(0, 2.08f + gap + 0.5f, 0), new Vector3(10, 1, 10));
        });
        rig.Step(5);

        rig.Hub.JumpInputDown();
        rig.Step(3);

        Assert.Equal(jumps, rig.Jumps);
        Assert.Equal(jumps == 1, !rig.Collisions.isGrounded);
    }

    [Fact]
    public void Air_jumps_are_used_up_in_the_air_and_refilled_by_landing()
    {
        using var rig = new PlayerRig();   // one air jump
        rig.Step(5);

        // The second round proves the refill: without it the air jump would be missing and the
        // count would stop at 3 instead of 4.
        for (int spell = 1; spell <= 2; spell++)
        {
            rig.Hub.JumpInputDown();
            rig.StepUntil(() => rig.Core.playerVelocity.Y < 0f);
            rig.Hub.JumpInputDown();     // the air jump restarts the arc (gravity's slot catches up a frame later)
            rig.Step(2);
            // By the time the player falls, gravity's slot has passed -7 and would cancel a new
            // jump of 7. Rising above 6 shows that the fall was reset too, as gravity takes only
            // about 0.33 a frame.
            Assert.True(rig.Core.playerVelocity.Y > 6f, $"air jump {spell} rises at {rig.Core.playerVelocity.Y}");
            rig.Step(10);
            rig.Hub.JumpInputDown();     // none left
            Assert.Equal(2 * spell, rig.Jumps);
            rig.StepUntil(() => rig.Collisions.isGrounded);
            rig.Step(2);
        }
        Assert.Equal(2, rig.Landings);
    }

    [Fact]
    public void A_forced_jump_ignores_ground_and_head_room_and_keeps_the_air_jump()
    {
        using var rig = new PlayerRig(start: new Vector3(0, 40, 0));
        rig.Jumping.airJumps = 1;
        rig.Step(5);
        Assert.False(rig.Collisions.isGrounded);

        // Both forced presses count in mid-air and leave the air jump unspent, so the total below
        // is two forced plus one air jump.
        rig.Jumping.forceJump = true;
        rig.Hub.JumpInputDown();
        rig.Hub.JumpInputDown();
        rig.Jumping.forceJump = false;
        rig.Hub.JumpInputDown();       // the air jump is still there
        rig.Hub.JumpInputDown();       // and now it is gone

        Assert.Equal(3, rig.Jumps);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_crouched_player_jumps_only_when_allowed(bool jumpWhileCrouching, int jumps)
    {
        using var rig = new PlayerRig();
        rig.Step(5);
        rig.State.crouching = true;
        rig.Jumping.jumpWhileCrouching = jumpWhileCrouching;

        rig.Hub.JumpInputDown();

        Assert.Equal(jumps, rig.Jumps);
    }

    [Fact]
    public void Switched_off_mid_jump_the_jump_stays_until_the_next_landing()
    {
        using var rig = new PlayerRig();
        rig.Step(5);
        rig.Hub.JumpInputDown();
        rig.Step(3);

        // More damage than the rig's 100 health kills the player, which switches jumping off at
        // once, while gravity stays on and brings the player down.
        rig.Health.Damage(1000);
        Assert.False(rig.Jumping.mechanicEnabled);
        rig.Hub.JumpInputDown();           // rewrites the held jump, starts nothing
        Assert.Equal(1, rig.Jumps);
        Assert.Equal(new Vector3(0, 7, 0), rig.Core.velocities[1]);

        // Landing has to empty the slot even though the mechanic is still off; a leftover 7 would
        // keep pushing the player up.
        rig.StepUntil(() => rig.Collisions.isGrounded);
        rig.Step();
        Assert.Equal(Vector3.Zero, rig.Core.velocities[1]);
    }
}
