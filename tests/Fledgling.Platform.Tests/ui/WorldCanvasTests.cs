using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.UI;

namespace Fledgling.Platform.Tests.UI;

public class WorldCanvasTests
{
    [Theory]
    [InlineData(5f, false)]
    [InlineData(-5f, true)]
    [InlineData(0.1f, true)]
    public void A_world_canvas_behind_its_camera_is_not_drawn(float z, bool hidden)
    {
        using var run = new HeadlessRun();
        Camera camera = run.Spawn("Cam").AddComponent<Camera>();
        Entity bar = run.Spawn("HealthBar");
        bar.Transform.Position = new Vector3(0.5f, 1f, z);
        Canvas canvas = bar.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        canvas.worldCamera = camera;

        Assert.Equal(hidden, UiRenderer.IsBehindItsCamera(canvas));
    }
}
