using Fledgling.Platform.Input;

namespace Fledgling.Tests.Camera;

public sealed class CameraHeadbobTests
{
    private const float JumpClip = 0.35f;   // content/animation/camera-headbob/jump.clip.json
    private const float LandClip = 0.3f;    // land.clip.json

    [Theory]
    [InlineData(KeyCode.None, 0)]   // standing still
    [InlineData(KeyCode.D, 1)]      // sideways input walks
    [InlineData(KeyCode.W, 2)]      // forward input runs
    public void The_state_follows_the_player_flags(KeyCode key, int state)
    {
        using var rig = new RigLevel();
        if (key != KeyCode.None) rig.Script.Press(key);
        rig.Run.Step(30);
        Assert.Equal(state, rig.BobState);
        Assert.Empty(rig.Run.Log.Errors);
    }

    [Fact]
    public void While_only_slope_sliding_the_state_keeps_its_value()
    {
        using var rig = new RigLevel();
        rig.Script.Press(KeyCode.D);
        rig.Run.Step(30);
        rig.Player.GetComponent<Fledgling.Player.SlopeSliding>()!.mechanicEnabled = false;   // it would clear the flag on flat ground
        rig.State.slopeSliding = true;
        rig.Script.ReleaseAll();
        rig.Run.Step(30);
        Assert.Equal(1, rig.BobState);
    }

    [Fact]
    public void A_jump_holds_state_3_until_its_clip_has_played_through()
    {
        using var rig = new RigLevel();
        rig.Run.Step(10);
        rig.Script.Press(KeyCode.Space);
        rig.Run.Step();
        rig.Script.ReleaseAll();
        Assert.Equal(3, rig.BobState);                          // the press's own frame
        Assert.Equal("JumpHeadbob", rig.Animator.CurrentStateName);

        float played = 0f;
        while (rig.BobState == 3)
        {
            played = rig.Animator.NormalizedTime;
            rig.Run.Step();
        }
        // the last frame of state 3 is the one where the clip reaches its end, not before and not after
        Assert.InRange(played * JumpClip, JumpClip, JumpClip + rig.Run.Dt - 1e-4f);
        Assert.True(rig.State.inAir);
        Assert.Equal(0, rig.BobState);
    }

    [Fact]
    public void An_air_jump_restarts_the_jump_one_shot()
    {
        using var rig = new RigLevel();
        rig.Run.Step(10);
        rig.Script.Tap(KeyCode.Space);
        rig.Run.Step(10);                                       // 0.2 s into the first jump
        rig.Script.Tap(KeyCode.Space);
        rig.Run.Step();
        int shown = 0;
        while (rig.BobState == 3)
        {
            shown++;
            rig.Run.Step();
        }
        // 0.35 s from the second jump: the press's frame, then 18 frames of 0.02 s until the wait is over
        Assert.Equal(19, shown);
    }

    [Fact]
    public void A_landing_cuts_the_jump_short_in_its_own_frame_and_shows_4_for_the_landing_clip()
    {
        using var rig = new RigLevel(settings: r => r.Jumping.jumpVelocity = 2f);   // lands after about 0.2 s
        int landedAt = -1;
        rig.Collisions.OnLand += () => landedAt = rig.Run.Engine.Time.FrameCount;
        rig.Run.Step(10);
        rig.Script.Tap(KeyCode.Space);
        rig.Run.Step();
        Assert.Equal(3, rig.BobState);

        while (landedAt < 0) rig.Run.Step();
        Assert.Equal(4, rig.BobState);                          // same frame as the landing
        int shown = 0;
        while (rig.BobState == 4)
        {
            shown++;
            rig.Run.Step();
        }
        Assert.Equal((int)MathF.Round(LandClip / rig.Run.Dt) + 1, shown);   // the landing's frame and 0.3 s after it
        Assert.Equal(0, rig.BobState);                          // the cut jump does not come back
    }

    [Fact]
    public void Switched_off_during_a_one_shot_it_comes_back_following_the_flags()
    {
        using var rig = new RigLevel();
        rig.Run.Step(10);
        rig.Script.Tap(KeyCode.Space);
        rig.Run.Step(2);
        rig.Headbob.Enabled = false;
        rig.Run.Step(60);                                       // landed and standing again
        rig.Headbob.Enabled = true;
        rig.Run.Step();
        Assert.Equal(0, rig.BobState);
    }
}
