using System.Numerics;
using Fledgling.Platform.Input;

namespace Fledgling.Tests.Camera;

[Collection(AllocationTests.Collection)]
public sealed class SteadyRigFrameTests
{
    [Fact]
    public void Running_and_looking_at_an_assist_target_allocates_nothing()
    {
        using var rig = new RigLevel(dt: 1f / 60);
        rig.Run.Step();
        // far enough that the run (about 42 m) never reaches it
        rig.Target(rig.Camera.Position + new Vector3(0, 0, 80), new Vector3(200, 40, 1), aimAt: rig.Camera.Position + new Vector3(20, 0, 80));
        rig.Script.Press(KeyCode.W);
        rig.Hub.cameraInput = new Vector2(0.01f, 0f);
        rig.Fov.targetFOV = 50f;
        rig.Run.Step(120);                                      // bob running, caches warm

        long bytes = rig.Run.AllocatedBytesOver(300);

        Assert.Equal(2, rig.BobState);
        Assert.NotEqual(Vector2.Zero, rig.Look.additionalRot);  // the assist was pulling all along
        Assert.Equal(0L, bytes);
    }
}
