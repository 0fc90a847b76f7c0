using System.Numerics;
using Fledgling.Tests.Controller;

namespace Fledgling.Tests.Camera;

public sealed class AimAssistTests
{
    // A 4 m board 10 m ahead of the eye; the aim point sits on a ray from the eye at the given angles.
    private static (RigLevel Rig, Fledgling.Camera.AimAssistTarget Target) Facing(float rightDegrees, float upDegrees)
    {
        var rig = new RigLevel();
        rig.Run.Step();
        Vector3 eye = rig.Camera.Position;
        float yaw = rightDegrees * MathF.PI / 180f, pitch = upDegrees * MathF.PI / 180f;
        Vector3 direction = new(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        var target = rig.Target(eye + new Vector3(0, 0, 10), new Vector3(4, 4, 1), aimAt: eye + direction * 10f);
        return (rig, target);
    }

    [Theory]
    // aim point right and up of the view (degrees) → the pull handed to the look (fixed step 0.02, strength 1)
    [InlineData(10f, 0f, 0f, 3f)]
    [InlineData(-10f, 0f, 0f, -3f)]
    [InlineData(0f, 10f, -0.04f, 0f)]
    [InlineData(0f, -10f, 0.04f, 0f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void A_seen_target_pulls_the_look_toward_its_aim_point(float right, float up, float pitchStep, float yawRate)
    {
        (RigLevel rig, _) = Facing(right, up);
        using (rig)
        {
            float yawBefore = RigLevel.Yaw(rig.Player.Transform);
            rig.Run.Step();

            Assert.Equal(pitchStep, rig.Look.additionalRot.X, 3);
            Assert.Equal(yawRate, rig.Look.additionalRot.Y, 2);
            // used in the same frame: the pitch moves by the step, the player turns by rate × fixed step
            Assert.Equal(pitchStep, rig.Look.rot.X, 3);
            Assert.Equal(yawRate * 0.02f, RigLevel.Yaw(rig.Player.Transform) - yawBefore, 3);
        }
    }

    [Fact]
    public void The_pull_turns_the_view_onto_the_target_over_time()
    {
        (RigLevel rig, _) = Facing(10f, 0f);
        using (rig)
        {
            rig.Assist.strength = 5f;
            rig.Run.StepSeconds(10);
            Assert.InRange(rig.Look.additionalRot.Y, 0f, 0.3f);   // nearly centred
            Assert.InRange(RigLevel.Yaw(rig.Player.Transform), 8.5f, 10.5f);
        }
    }

    [Fact]
    public void Losing_the_target_stops_the_pull_in_that_frame_and_a_plain_wall_is_no_target()
    {
        (RigLevel rig, var target) = Facing(10f, 0f);
        using (rig)
        {
            rig.Run.Step();
            Assert.NotEqual(0f, rig.Look.additionalRot.Y);

            target.Entity.Destroy();
            rig.Run.Box("Wall", rig.Camera.Position + new Vector3(0, 0, 12), new Vector3(4, 4, 1));
            float yaw = RigLevel.Yaw(rig.Player.Transform);
            rig.Run.Step();
            Assert.Equal(System.Numerics.Vector2.Zero, rig.Look.additionalRot);
            Assert.Equal(yaw, RigLevel.Yaw(rig.Player.Transform), 4);
        }
    }
}
