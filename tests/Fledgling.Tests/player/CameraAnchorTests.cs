using System.Numerics;

namespace Fledgling.Tests.Player;

public class CameraAnchorTests
{
    [Theory]
    [InlineData(1f / 60f, 25f / 60f)]   // about 42% of the way each frame
    [InlineData(1f / 25f, 1f)]          // 25 frames per second or fewer: straight to the target
    [InlineData(1f / 10f, 1f)]
    public void The_anchor_covers_25_times_the_frame_time_of_the_way_each_frame(float dt, float fraction)
    {
        using var rig = new PlayerRig(dt: dt);
        var anchor = rig.Anchor.cameraReference!;
        anchor.Position = new Vector3(0, 10, 0);

        rig.Step();

        float target = rig.Position.Y + 0.9f;
        Assert.Equal(10f + (target - 10f) * fraction, anchor.Position.Y, 3);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(1f)]    // a crouched capsule: the anchor follows its current height
    public void The_anchor_settles_a_tenth_of_a_metre_below_the_top_of_the_capsule(float height)
    {
        using var rig = new PlayerRig();
        rig.Step(2);
        rig.Capsule.height = height;

        rig.Step(60);

        Vector3 top = rig.Position + new Vector3(0, height * 0.5f, 0);
        Assert.True(Vector3.Distance(top - new Vector3(0, 0.1f, 0), rig.Anchor.cameraReference!.Position) < 1e-3f, $"anchor at {rig.Anchor.cameraReference!.Position}, top at {top}");
    }
}
