using System.Numerics;
using Fledgling.Controller;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;

namespace Fledgling.Tests.Controller;

public class SlopeTests
{
    // A 55° slope rising toward +z: downhill is -z.
    private static PlayerRun OnSteepSlope(Action<FPSController>? settings = null)
    {
        var p = new PlayerRun(c =>
        {
            c.slopeSlideEnabled = true;
            c.slopeSlideSpeed = 3f;
            settings?.Invoke(c);
        }, hub: true, start: new Vector3(0, 8.2f, 10));
        p.Run.Box("Slope", new Vector3(0, 5, 10), new Vector3(10, 1, 30), euler: new Vector3(-55, 0, 0));
        p.StepUntil(d => d.slide);
        return p;
    }

    [Theory]
    [InlineData(0f, 1f, 0f, -3f)]     // uphill, opposite the slide: replaced by it
    [InlineData(1f, 0f, 4f, -3f)]     // across: added
    [InlineData(0f, 0f, 0f, -3f)]     // no input
    [InlineData(0f, -1f, 0f, -7f)]    // downhill: added
    public void Input_against_the_slide_is_replaced_and_input_across_it_is_added(float x, float y, float tx, float tz)
    {
        using var p = OnSteepSlope();
        p.Hub!.moveInput = new Vector2(x, y);
        p.Step();

        KestData d = p.Probe.PreMoves[^1];
        Assert.True(d.slide);
        Assert.Equal(tx, d.currentMove.X, 2);
        Assert.Equal(tz, d.currentMove.Z, 2);
        Assert.Equal(-0.82f, d.slideMove.Y, 2);   // along the surface, down
        Assert.Equal(1f, d.slideMove.Length(), 3);
    }

    [Theory]
    [InlineData(0f, 1f, 100f, 1f)]     // no input, the slide is faster than the player: eases in at the acceleration
    [InlineData(0f, 100f, 1f, 100f)]
    [InlineData(1f, 1f, 100f, 100f)]   // with input the rate is the deceleration
    [InlineData(1f, 100f, 1f, 1f)]
    public void With_momentum_the_slide_builds_up_at_the_rate_the_input_selects(float forward, float acceleration, float deceleration, float rate)
    {
        using var p = OnSteepSlope(c => { c.momentumEnabled = true; c.acceleration = acceleration; c.deceleration = deceleration; });
        p.Hub!.moveInput = new Vector2(0, forward);
        p.Step();

        Vector3 start = p.Probe.Frames[^2].lastMove with { Y = 0f };
        Vector3 move = p.Probe.PreMoves[^1].currentMove;
        Assert.True(p.Probe.PreMoves[^1].slide);
        Assert.Equal(MathF.Min(rate * 0.01f, Vector3.Distance(start, new Vector3(0, 0, -3))), Vector3.Distance(start, move), 3);
    }

    [Fact]
    public void Sliding_ends_at_the_foot_of_the_slope()
    {
        using var p = OnSteepSlope();
        // Near the floor the downward probe finds level ground, so the slide stops at the foot.
        p.StepUntil(d => d.grounded && !d.slide, 1000);
        Assert.InRange(p.Position.Y, 1f, 1.5f);
        Assert.True(p.Position.Z < 6.5f);
    }

    [Fact]
    public void A_jump_off_the_slope_kicks_back_downhill_when_allowed()
    {
        using var p = OnSteepSlope(c => { c.jumpWhileSliding = true; c.slopeJumpKickbackSpeed = 6f; });
        p.Script.Tap(KeyCode.Space);
        p.Step();

        KestData d = p.Probe.Last;
        Assert.True(d.jumping);
        Assert.Equal(7f, d.yVel, 3);
        Assert.Equal(-6f, p.Probe.PreMoves[^1].currentMove.Z, 2);
    }

    [Fact]
    public void Without_the_right_to_jump_while_sliding_the_press_runs_out()
    {
        using var p = OnSteepSlope();
        p.Script.Tap(KeyCode.Space);
        p.Step();
        Assert.False(p.Probe.Last.jumping);
        Assert.Equal(0.2f - 0.01f, p.Probe.Last.jumpPressed, 3);
    }

    [Theory]
    [InlineData(true)]     // the lower lip of a steep slab over a drop: the sideways ray finds the slab, the slide goes on
    [InlineData(false)]    // the rounded edge of a flat ledge: both rays miss, no slide and the contact angle is forgotten
    public void On_a_lip_where_the_downward_ray_misses_the_ray_toward_the_contact_decides(bool steepSlab)
    {
        using var p = new PlayerRun(c => { c.slopeSlideEnabled = true; c.slopeSlideSpeed = 3f; c.moveSpeed = 1f; }, hub: true,
            start: steepSlab ? new Vector3(0, 8.6f, 0) : new Vector3(0, 5.2f, 0));
        if (steepSlab) p.Run.Box("Slab", new Vector3(0, 6, 0), new Vector3(4, 0.4f, 4), euler: new Vector3(-55, 0, 0));
        else p.Run.Box("Ledge", new Vector3(0, 2, 0), new Vector3(4, 4, 4));
        var downRayHit = new List<bool>();
        p.Probe.BeforeMove = (ref KestData d, KestInfo _) =>
            downRayHit.Add(p.Physics.Raycast(p.Position - Vector3.UnitY * (p.Capsule.height / 2), -Vector3.UnitY, 2 * 0.4f + 0.1f));
        if (!steepSlab) p.Hub!.moveInput = new Vector2(0, 1);
        p.Step(400);

        int lips = 0;
        for (int i = 1; i < downRayHit.Count; i++)
        {
            KestData d = p.Probe.PreMoves[i];
            if (!d.grounded || downRayHit[i] || p.Probe.Frames[i - 1].groundAngle < 45f) continue;
            lips++;
            Assert.Equal(steepSlab, d.slide);
            Assert.Equal(steepSlab ? 55f : 0f, d.groundAngle, 1);
        }
        Assert.True(lips > 0, "the player never stood on the lip");
    }

    [Fact]
    public void A_walkable_ramp_does_not_slide()
    {
        using var p = new PlayerRun(c => c.slopeSlideEnabled = true, hub: true, start: new Vector3(0, 3.5f, 10));
        p.Run.Box("Ramp", new Vector3(0, 2, 10), new Vector3(10, 1, 30), euler: new Vector3(-20, 0, 0));
        p.StepUntil(d => d.grounded);
        p.Step(30);
        float z = p.Position.Z;
        p.Step(30);

        Assert.False(p.Probe.Last.slide);
        Assert.Equal(z, p.Position.Z, 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]    // the probes start at the crouched capsule's bottom, not below the floor
    public void A_wall_contact_on_the_ground_raises_the_ground_force_but_starts_no_slide(bool crouched)
    {
        using var p = new PlayerRun(c => c.slopeSlideEnabled = true, hub: true);
        p.Run.Box("Wall", new Vector3(0, 2, 1.5f), new Vector3(4, 4, 1));
        if (crouched) p.Script.Press(KeyCode.LeftControl);
        p.StepUntil(d => d.grounded);
        p.Step(40);
        p.Hub!.moveInput = new Vector2(0, 1);
        p.StepUntil(d => d.groundAngle > 89f, 200);
        p.Step();

        KestData d = p.Probe.PreMoves[^1];
        Assert.True(d.grounded);
        Assert.False(d.slide);
        Assert.Equal(-2f - 2f, d.yVel, 2);   // base ground force plus the full extra force at 90°
    }
}
