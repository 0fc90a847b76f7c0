using System.Numerics;
using Fledgling.Controller;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.UI;

namespace Fledgling.Tests.Controller;

public class CourseSignTests
{
    [Theory]
    [InlineData(0f, 1.6f, 6f, true)]      // ahead and near
    [InlineData(0f, 1.6f, 6f, false, 180f)] // ahead, but its back to the camera: the words would read mirrored
    [InlineData(0f, 1.6f, -6f, false)]    // behind the camera: would be painted mirrored over the view
    [InlineData(0f, 1.6f, 30f, false)]    // too far to read
    [InlineData(8f, 1.6f, 1f, false)]     // far off to the side
    public void A_board_shows_only_in_front_of_the_camera_and_near_enough(float x, float y, float z, bool shown, float yaw = 0f)
    {
        using var run = new HeadlessRun();
        Entity eye = run.Spawn("Eye");
        eye.Transform.Position = new Vector3(0, 1.6f, 0);
        eye.AddComponent<Platform.Rendering.Camera>().main = true;
        Entity board = run.Spawn("Board");
        board.Transform.Position = new Vector3(x, y, z);
        board.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        board.AddComponent<RectTransform>();
        Canvas canvas = board.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        board.AddComponent<CourseSign>();
        run.Step();

        Assert.Equal(shown, canvas.Enabled);
    }
}
