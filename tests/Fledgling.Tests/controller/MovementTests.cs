/*
 * Checks the controller's walking, jumping, falling and crouching against values worked out by
 * hand. The sums rest on frames of 0.01 s, a move speed of 4, a jump speed of 7, gravity of 20 and
 * a base fall speed of -2. Timing tests first run a reference player to find the frame of a
 * landing or of leaving a ledge, then repeat the same set-up and press the key relative to that
 * frame. This works only while two equal runs match frame by frame.
 */
using System.Numerics;
using Fledgling.Controller;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;

namespace Fledgling.Tests.Controller;

public class MovementTests
{
    /// <summary>
    /// Leaves out Y, because a move also carries the vertical speed, which is not zero even on the
    /// ground.
    /// </summary>
    private static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>
    /// The two rows swap the same values, so a build-up driven by the acceleration would fail both:
    /// five frames give 0.5 at a deceleration of 10 and 0.05 at 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(10f, 1f)]
    public void With_momentum_and_input_the_speed_builds_up_at_the_deceleration(float acceleration, float deceleration)
    {
        using var p = new PlayerRun(c => { c.momentumEnabled = true; c.acceleration = acceleration; c.deceleration = deceleration; }, hub: true);
        p.StepUntil(d => d.grounded);
        p.Step(3);
        p.Hub!.moveInput = new Vector2(0, 1);
        p.Step(5);

        Assert.Equal(5 * 0.01f * deceleration, Horizontal(p.Probe.Last.lastMove), 2);
    }

    [Fact]
    public void Releasing_the_input_slows_down_at_the_deceleration_too()
    {
        using var p = new PlayerRun(c => { c.momentumEnabled = true; c.acceleration = 100f; c.deceleration = 10f; }, hub: true);
        p.StepUntil(d => d.grounded);
        p.Hub!.moveInput = new Vector2(0, 1);
        // At 0.1 a frame the full speed of 4 is reached after 40 frames; the rest shows that it
        // stops there.
        p.Step(60);
        Assert.Equal(4f, Horizontal(p.Probe.Last.lastMove), 2);

        p.Hub.moveInput = Vector2.Zero;
        p.Step(10);
        // Ten frames at 0.1 take 1 off the 4. The acceleration of 100 would have stopped the
        // player within these frames.
        Assert.Equal(3f, Horizontal(p.Probe.Last.lastMove), 2);
    }

    [Fact]
    public void Strafe_and_backward_multipliers_shape_the_target_without_normalising_diagonals()
    {
        using var p = new PlayerRun(c => { c.strafeMult = 0.5f; c.backwardMult = 0.25f; }, hub: true);
        p.StepUntil(d => d.grounded);
        p.Hub!.moveInput = new Vector2(1, -1);
        p.Step();

        // Normalising the input (1, -1) would shrink the target to about 1.41 and -0.71.
        Vector3 target = p.Probe.PreMoves[^1].currentMove;
        Assert.Equal(2f, target.X, 3);    // sideways: 4 × 0.5
        Assert.Equal(-1f, target.Z, 3);   // backwards: 4 × 0.25
    }

    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(0.25f, false)]
    public void A_jump_pressed_shortly_before_landing_jumps_on_the_landing_frame(float secondsBefore, bool jumps)
    {
        int landing;
        // The number of steps up to and including the landing frame, so that frame has index
        // landing - 1 in the records.
        using (var reference = new PlayerRun(start: new Vector3(0, 6, 0))) landing = reference.StepUntil(d => d.grounded);

        using var p = new PlayerRun(start: new Vector3(0, 6, 0));
        // 5 frames before the landing lies inside the 0.2 s buffer, 25 frames lies outside it. The
        // division is rounded because 0.01 is not exact as a float.
        int press = landing - (int)MathF.Round(secondsBefore / 0.01f);
        p.Step(press - 1);
        p.Script.Tap(KeyCode.Space);
        // The steps add up to exactly landing: press - 1 before the tap, then the frame that reads
        // the tap and those after it.
        p.Step(landing - press + 1);

        KestData atLanding = p.Probe.Frames[landing - 1];
        Assert.True(atLanding.grounded);
        Assert.Equal(jumps, atLanding.jumping);
        // A take-off sets the speed to 7. Without one the player rests at the base fall speed of
        // -2.
        Assert.Equal(jumps ? 7f : -2f, atLanding.yVel, 3);
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.3f, false)]
    public void A_jump_just_after_walking_off_an_edge_still_takes_off(float secondsAfter, bool jumps)
    {
        static PlayerRun OnLedge()
        {
            var run = new PlayerRun(hub: true, start: new Vector3(0, 4.1f, 0));
            // The top of the ledge is at y = 3 and it reaches 2 to each side, so walking forward
            // from the middle soon leaves it, well above the floor.
            run.Run.Box("Ledge", new Vector3(0, 2.5f, 0), new Vector3(4, 1, 4));
            return run;
        }

        int left;
        using (var reference = OnLedge())
        {
            reference.StepUntil(d => d.grounded);
            reference.Hub!.moveInput = new Vector2(0, 1);
            // The left operand is read before StepUntil adds frames, so the sum is the number,
            // counted from 1, of the first frame in the air.
            left = reference.Probe.Frames.Count + reference.StepUntil(d => !d.grounded);
            // The fall starts at the base fall speed, or at the speed the last ground move already reached downwards.
            float achieved = reference.Probe.Frames[left - 2].lastMove.Y;
            Assert.Equal(MathF.Min(achieved, -2f) - 20f * 0.01f, reference.Probe.Frames[left - 1].yVel, 3);
        }

        using var p = OnLedge();
        p.StepUntil(d => d.grounded);
        p.Hub!.moveInput = new Vector2(0, 1);
        // 10 frames after the edge is within the 0.2 s window for a late jump, 30 frames is beyond
        // it.
        int press = left + (int)MathF.Round(secondsAfter / 0.01f);
        // Frames already recorded while landing are subtracted, so the tap is read on exactly
        // frame number press.
        p.Step(press - 1 - p.Probe.Frames.Count);
        p.Script.Tap(KeyCode.Space);
        p.Step();

        Assert.False(p.Probe.Last.grounded);
        Assert.Equal(jumps, p.Probe.Last.jumping);
        Assert.Equal(jumps, p.Probe.Last.yVel > 0f);
    }

    [Fact]
    public void Falling_speed_is_capped_after_gravity_but_a_pre_move_hook_may_exceed_it()
    {
        using var p = new PlayerRun(c => c.gravityCap = 20f, start: new Vector3(0, 150, 0));
        // The cap is reached after about 0.9 s. In 3 s the player falls some 50 units, so it is
        // still in the air and at full speed when the loop ends.
        p.Step(300);
        Assert.All(p.Probe.Frames, d => Assert.True(d.yVel >= -20f));
        Assert.Equal(-20f, p.Probe.Last.yVel);

        p.Probe.BeforeMove = (ref KestData d, KestInfo _) => d.yVel = -30f;
        float y = p.Position.Y;
        p.Step();
        Assert.Equal(-30f, p.Probe.Last.yVel);
        // The hook's -30 is used as it stands: 30 × 0.01 = 0.3 down in one frame.
        Assert.Equal(y - 0.3f, p.Position.Y, 3);
    }

    [Fact]
    public void A_ceiling_stops_the_rise_at_once()
    {
        using var p = new PlayerRun();
        p.Run.Box("Ceiling", new Vector3(0, 3.1f, 0), new Vector3(4, 1, 4));   // underside at 2.6
        p.StepUntil(d => d.grounded);
        p.Script.Tap(KeyCode.Space);
        p.Step(60);

        // Looks for a speed between -0.3 and 0, which fits a rise stopped at zero and then one
        // frame of gravity, 0.2. Standing at -2 falls outside the range. The search starts at
        // index 1 so that a frame before the match exists.
        int bump = p.Probe.Frames.FindIndex(1, d => d.yVel < 0f && d.yVel > -0.3f);
        Assert.True(bump > 0, "no frame after the bump");
        // A jump that peaks by itself also passes through that range, but from about 0.2 the frame
        // before. A speed above 1 shows that the rise was cut off.
        Assert.True(p.Probe.Frames[bump - 1].yVel > 1f, "the rise was still fast when it hit the ceiling");
        Assert.True(p.Probe.Frames.Max(d => d.yVel) <= 7f);
    }

    [Fact]
    public void Releasing_crouch_under_a_low_ceiling_keeps_the_player_crouched_until_it_is_gone()
    {
        using var p = new PlayerRun();
        p.Script.Press(KeyCode.LeftControl);
        // 60 frames are enough for the capsule to shrink from 2 to its crouched height of 1.
        p.Step(60);
        Assert.Equal(1f, p.Capsule.height, 3);

        // The underside is at 1.4, which leaves room for the crouched capsule but not for the
        // standing one. The roof is added after the crouch, so the player is not caught inside it.
        var ceiling = p.Run.Box("Tunnel roof", new Vector3(0, 1.9f, 0), new Vector3(4, 1, 4), layer: PlayerRun.Ceiling);
        p.Script.Release(KeyCode.LeftControl);
        p.Step(30);
        Assert.True(p.Probe.Last.crouching);
        Assert.Equal(1f, p.Capsule.height, 3);

        ceiling.Destroy();
        // No further key press is needed: in hold style the player gets up as soon as there is
        // room.
        p.Step(60);
        Assert.False(p.Probe.Last.crouching);
        Assert.Equal(2f, p.Capsule.height, 3);
    }

    [Theory]
    [InlineData(2.04f, 1f)]    // just below the standing capsule's top (2.08): no room
    [InlineData(2.1f, 1f)]     // within the skin above the standing head
    [InlineData(2.2f, 2f)]     // room to stand: the player stands (it once asked for a radius more)
    [InlineData(2.3f, 2f)]
    [InlineData(2.6f, 2f)]
    public void The_head_room_probe_asks_for_the_room_standing_needs(float roofUnderside, float height)
    {
        using var p = new PlayerRun();
        p.Script.Press(KeyCode.LeftControl);
        p.Step(60);
        // The box is 1 high, so its centre goes half a unit above the wanted underside.
        p.Run.Box("Roof", new Vector3(0, roofUnderside + 0.5f, 0), new Vector3(4, 1, 4), layer: PlayerRun.Ceiling);
        p.Script.Release(KeyCode.LeftControl);
        p.Step(60);

        Assert.Equal(height, p.Capsule.height, 3);
        // Height and state must agree: the player counts as crouching exactly in the rows where
        // the capsule stays low.
        Assert.Equal(height < 2f, p.Probe.Last.crouching);
    }

    [Fact]
    public void A_ceiling_on_a_layer_outside_the_mask_does_not_hold_the_crouch()
    {
        using var p = new PlayerRun();
        p.Script.Press(KeyCode.LeftControl);
        p.Step(60);
        p.Run.Box("Roof elsewhere", new Vector3(0, 3.5f, 0), new Vector3(4, 1, 4), layer: 0);
        p.Script.Release(KeyCode.LeftControl);
        p.Step(60);

        Assert.False(p.Probe.Last.crouching);
        Assert.Equal(2f, p.Capsule.height, 3);
    }
}
