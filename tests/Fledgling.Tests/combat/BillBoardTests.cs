/*
 * Checks that a BillBoard entity takes over the main camera's view direction, not the direction
 * towards the camera, while its right axis stays level. Both tests step a HeadlessRun so the
 * component gets its frame, then read the bar's transform; the second builds no camera at all.
 */
using System.Numerics;
using Fledgling.Combat;
using Fledgling.Platform.Core;
using RenderCamera = Fledgling.Platform.Rendering.Camera;

namespace Fledgling.Tests.Combat;

public sealed class BillBoardTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 90f, 0f)]       // looking down and to the right
    [InlineData(-20f, 200f, 0f)]     // looking up, behind the bar
    [InlineData(10f, 45f, 35f)]      // a rolled camera: the bar stays upright
    public void The_bar_turns_the_way_the_camera_looks_with_world_up(float pitch, float yaw, float roll)
    {
        using var run = new HeadlessRun();
        Entity camera = run.Spawn("Camera", at: new Vector3(3, 4, -5));
        camera.AddComponent<RenderCamera>().main = true;
        camera.Transform.Rotation = VectorMath.FromEuler(pitch, yaw, roll);
        Entity bar = run.Spawn("Bar", at: new Vector3(-2, 2, 6));
        // An unrelated yaw and a 40 degree roll to start from, so the assertions hold only if the
        // component rewrites the whole rotation.
        bar.Transform.Rotation = VectorMath.FromEuler(0, 123, 40);
        bar.AddComponent<BillBoard>();

        run.Step();

        Assert.True(VectorMath.Angle(bar.Transform.Forward, camera.Transform.Forward) < 0.05f, $"forward {bar.Transform.Forward}, camera {camera.Transform.Forward}");
        // World up crossed with forward is horizontal, so in the 35 degree row a plain copy of the
        // camera's rotation would fail here.
        Assert.True(VectorMath.Angle(bar.Transform.Right, Vector3.Cross(Vector3.UnitY, bar.Transform.Forward)) < 0.05f, $"tilted: right {bar.Transform.Right}");
        Assert.Equal(new Vector3(-2, 2, 6), bar.Transform.Position);
    }

    [Fact]
    public void Without_a_main_camera_the_bar_keeps_its_rotation_with_a_warning()
    {
        using var run = new HeadlessRun();
        Entity bar = run.Spawn("Bar");
        Quaternion turned = VectorMath.FromEuler(0, 60, 0);
        bar.Transform.Rotation = turned;
        bar.AddComponent<BillBoard>();

        run.Step(3);

        Assert.Equal(turned, bar.Transform.Rotation);
        // Three frames without a camera, yet a single warning.
        Assert.Contains("Bar (BillBoard): no main camera", Assert.Single(run.Log.Warnings));
    }
}
