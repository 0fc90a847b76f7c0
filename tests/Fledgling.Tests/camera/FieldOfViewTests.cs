namespace Fledgling.Tests.Camera;

public sealed class FieldOfViewTests
{
    [Theory]
    // frame time → field of view after one and two frames, easing 70 toward 40
    [InlineData(0.02f, 58f, 50.8f)]     // 40% of the rest each frame at 50 frames per second
    [InlineData(0.01f, 64f, 59.2f)]
    [InlineData(0.05f, 40f, 40f)]       // 20 frames per second or fewer: snaps
    [InlineData(0.1f, 40f, 40f)]
    public void The_view_eases_toward_its_target_by_20_times_the_frame_time(float dt, float first, float second)
    {
        using var rig = new RigLevel(dt);
        rig.Run.Step();
        Assert.Equal(70f, rig.Fov.initialFOV);                  // found its camera although the rig was built in one batch
        Assert.Equal(70f, rig.Fov.targetFOV);
        Assert.Equal(70f, rig.View.fieldOfView);

        rig.Fov.targetFOV = 40f;
        rig.Run.Step();
        Assert.Equal(first, rig.View.fieldOfView, 3);
        rig.Run.Step();
        Assert.Equal(second, rig.View.fieldOfView, 3);

        rig.Fov.targetFOV = rig.Fov.initialFOV;
        rig.Run.Step(100);
        Assert.Equal(70f, rig.View.fieldOfView, 3);
        Assert.Empty(rig.Run.Log.Warnings);
    }
}
