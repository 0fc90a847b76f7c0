/*
 * Drives a MechanicsLevel through scripted keys and checks when a crouch press becomes a slide,
 * how its speed falls, what ends it and how attempts are spaced. A test first holds a stick key to
 * bring the player up to speed, then presses crouch and reads State, Movement and Core. While a
 * slide runs, Movement is switched off, so its return marks the end of the slide.
 */
using System.Numerics;
using Fledgling.Platform.Input;
using Fledgling.Player;

namespace Fledgling.Tests.Player;

// The level's slide: 8 m/s falling to 0 over 1 s, above 4 m/s, 0.5 s between attempts; running is 6 m/s,
// walking 3 m/s.
public class SlidingTests
{
    [Theory]
    [InlineData(1.0f, KeyCode.W, false, true)]     // running: slides
    [InlineData(0.3f, KeyCode.W, false, false)]    // the scene's first half second: no slide yet
    [InlineData(1.0f, KeyCode.D, false, false)]    // walking sideways is too slow
    [InlineData(1.0f, KeyCode.W, true, false)]     // in the air the attempt is used up
    public void A_crouch_press_starts_a_slide_only_when_running_on_the_ground_after_the_cooldown(float after, KeyCode stick, bool jump, bool slides)
    {
        using var level = new MechanicsLevel(l => l.Jumping.jumpVelocity = 3f);   // 0.3 s in the air
        int slideEvents = 0;
        level.Sliding.OnSlide.AddListener(() => slideEvents++);
        level.Script.Press(stick);
        level.StepSeconds(after);
        if (jump)
        {
            level.Script.Tap(KeyCode.Space);
            level.Step(5);
            Assert.False(level.Collisions.isGrounded);
        }

        level.PressCrouch();
        level.Step(2);

        Assert.True(level.State.crouching);
        Assert.Equal(slides, level.State.sliding);
        Assert.Equal(slides ? 1 : 0, slideEvents);
        Assert.Equal(!slides, level.Movement.mechanicEnabled);
        if (!jump) return;

        // The loop gives up after 50 steps and leaves frames at 51, so a player who never lands
        // fails the range check. The lower bound of 1 proves the crouch press was made in the air.
        int frames = 0;
        while (!level.Collisions.isGrounded && frames++ < 50) level.Step();
        Assert.InRange(frames, 1, 15);        // landed and fast enough, but within the cooldown
        level.Step();
        // The first press stands up from the crouch made in the air, the second is a new attempt
        // on the ground.
        level.PressCrouch();
        level.PressCrouch();
        Assert.False(level.State.sliding);
    }

    [Fact]
    public void The_slide_speed_falls_linearly_to_zero_and_walking_comes_back_after_it()
    {
        using var level = new MechanicsLevel();
        level.Script.Press(KeyCode.W);
        level.StepSeconds(1f);
        level.PressCrouch();                  // the slide starts on the first of these two frames
        // With the two frames of the press this is about half of the 1 s slide, so the speed
        // should be near 8 × 0.5 = 4 m/s.
        level.StepSeconds(0.46f);

        Assert.True(level.State.sliding);
        Assert.False(level.Movement.mechanicEnabled);
        Vector3 v = level.Core.velocity;
        Assert.Equal(4f, new Vector2(v.X, v.Z).Length(), 0.25f);
        Assert.Equal(1f, Vector3.Normalize(v).Z, 2);   // along the stick at the start

        level.StepSeconds(0.6f);
        Assert.False(level.State.sliding);
        Assert.True(level.Movement.mechanicEnabled);
        Assert.True(level.State.crouching);   // the level's slide does not stand the player up
    }

    public enum SlideEnd { StandUp, Wall, TimeUpStandsUp }

    [Theory]
    [InlineData(SlideEnd.StandUp)]
    [InlineData(SlideEnd.Wall)]
    [InlineData(SlideEnd.TimeUpStandsUp)]
    public void A_slide_ends_when_the_player_stands_meets_a_wall_or_runs_out_of_time(SlideEnd end)
    {
        using var level = new MechanicsLevel(l => l.Sliding.endOfSlideCancelsCrouch = end == SlideEnd.TimeUpStandsUp);
        // The wall's near face is at z = 9.5 - 0.5 = 9. The check below that the player is still
        // short of z = 7 makes sure the slide meets the wall and not the run-up.
        if (end == SlideEnd.Wall) level.Box("Wall", new Vector3(0, 1.5f, 9.5f), new Vector3(10, 3, 1));
        level.Script.Press(KeyCode.W);
        level.StepSeconds(1f);
        Assert.True(level.Position.Z < 7f);
        level.PressCrouch();
        Assert.True(level.State.sliding);

        if (end == SlideEnd.StandUp) level.PressCrouch();
        else level.StepSeconds(1f);
        level.Step(2);

        Assert.False(level.State.sliding);
        Assert.True(level.Movement.mechanicEnabled);
        // Standing up ends the crouch directly and the time-up case does so through
        // endOfSlideCancelsCrouch; a wall ends the slide alone.
        Assert.Equal(end == SlideEnd.Wall, level.State.crouching);
        if (end == SlideEnd.Wall) Assert.True(level.Collisions.frontCollision);
    }

    [Theory]
    [InlineData(CrouchMode.Toggle)]
    [InlineData(CrouchMode.Hold)]
    public void Each_crouch_press_while_running_slides_stands_and_slides_again(CrouchMode mode)
    {
        using var level = new MechanicsLevel(l => l.Crouching.crouchMode = mode);
        int slideEvents = 0;
        level.Sliding.OnSlide.AddListener(() => slideEvents++);
        level.Script.Press(KeyCode.W);
        level.StepSeconds(1f);

        level.PressCrouch();
        Assert.True(level.State.sliding);
        level.PressCrouch();
        Assert.False(level.State.crouching);
        Assert.False(level.State.sliding);
        // Longer than the 0.5 s between attempts, so the next press may slide again.
        level.StepSeconds(0.6f);
        Assert.True(level.Movement.mechanicEnabled);
        level.PressCrouch();

        Assert.True(level.State.sliding);
        Assert.Equal(2, slideEvents);
    }

    [Fact]
    public void A_slow_crouch_restarts_the_cooldown()
    {
        using var level = new MechanicsLevel();
        level.Script.Press(KeyCode.D);
        level.StepSeconds(1f);
        level.PressCrouch();                  // walking: crouches, uses the attempt
        level.PressCrouch();
        level.Script.Release(KeyCode.D);
        level.Script.Press(KeyCode.W);
        level.StepSeconds(0.3f);

        // About 0.4 s after the slow attempt, so still refused.
        level.PressCrouch();
        Assert.False(level.State.sliding);
        level.PressCrouch();
        // The refused press must not count as an attempt: the last press comes about 0.4 s after
        // it, under the 0.5 s limit, but well over 0.5 s after the slow one.
        level.StepSeconds(0.3f);
        level.PressCrouch();
        Assert.True(level.State.sliding);
    }
}
