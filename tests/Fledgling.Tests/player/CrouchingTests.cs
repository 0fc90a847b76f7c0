using System.Numerics;
using Fledgling.Player;

namespace Fledgling.Tests.Player;

public class CrouchingTests
{
    [Theory]
    [InlineData(CrouchMode.Toggle)]
    [InlineData(CrouchMode.Hold)]
    public void Each_crouch_key_press_switches_between_crouched_and_standing_with_the_feet_kept_down(CrouchMode mode)
    {
        using var level = new MechanicsLevel(l => l.Crouching.crouchMode = mode);
        level.StepSeconds(0.5f);
        float feet = level.FeetY;

        for (int press = 1; press <= 4; press++)
        {
            level.PressCrouch();
            bool crouched = press % 2 == 1;
            Assert.Equal(crouched, level.State.crouching);
            for (int i = 0; i < 40; i++)
            {
                level.Step();
                Assert.InRange(level.FeetY, feet - 0.02f, feet + 0.02f);
            }
            Assert.Equal(crouched ? 1f : 2f, level.Capsule.height, 2);
        }
    }

    // A standing capsule is 2 m tall; standing needs 1 m + skin width (0.08 m) clear above the crouched one,
    // whose top is about 1.1 m up. No ceiling at all leaves the probe's whole reach, which is room.
    [Theory]
    [InlineData(1.5f, false, false)]
    [InlineData(2.1f, false, false)]
    [InlineData(2.6f, false, true)]
    [InlineData(float.NaN, false, true)]
    [InlineData(1.5f, true, true)]         // dead: the mechanic is off and stands the player up regardless
    public void Standing_up_is_refused_under_a_low_ceiling(float ceilingBottom, bool dead, bool stands)
    {
        using var level = new MechanicsLevel();
        level.StepSeconds(0.5f);
        level.PressCrouch();
        level.StepSeconds(0.5f);
        if (!float.IsNaN(ceilingBottom)) level.Box("Ceiling", new Vector3(0, ceilingBottom + 0.5f, 0), new Vector3(10, 1, 10));
        if (dead) level.Health.Damage(1000);
        level.Step(2);

        level.PressCrouch();                 // toggle mode: the next press asks to stand
        level.StepSeconds(0.5f);

        Assert.Equal(!stands, level.State.crouching);
        if (!dead) Assert.Equal(stands ? 2f : 1f, level.Capsule.height, 2);
    }

    [Fact]
    public void Hold_mode_stands_up_by_itself_once_the_low_ceiling_is_gone()
    {
        using var level = new MechanicsLevel(l => l.Crouching.crouchMode = CrouchMode.Hold);
        level.StepSeconds(0.5f);
        level.PressCrouch();
        var ceiling = level.Box("Ceiling", new Vector3(0, 2f, 0), new Vector3(10, 1, 10));
        level.Step(2);

        level.PressCrouch();                 // the hub's crouch flag goes off
        level.StepSeconds(0.5f);
        Assert.False(level.Hub.crouch);
        Assert.True(level.State.crouching);

        ceiling.Destroy();
        level.Step(2);
        Assert.False(level.State.crouching);
        level.StepSeconds(0.5f);
        Assert.Equal(2f, level.Capsule.height, 2);
    }

    [Fact]
    public void Crouching_in_the_air_shrinks_the_capsule_about_its_centre()
    {
        using var level = new MechanicsLevel(l => l.Gravity.gravityForce = 0f, start: new Vector3(0, 5f, 0));
        level.Step(2);
        float centre = level.Position.Y;
        level.PressCrouch();
        level.StepSeconds(0.5f);
        Assert.Equal(1f, level.Capsule.height, 2);
        Assert.Equal(centre, level.Position.Y, 3);
    }
}
