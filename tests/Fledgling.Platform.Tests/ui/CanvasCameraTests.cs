/*
 * Checks the two canvas modes that depend on a camera by comparing a widget's screen rectangle,
 * world position and raycast hits with projections worked out by hand. Each test starts a 1280 x
 * 720 headless run, adds a camera through AddCamera and then builds its canvas. Layout and
 * raycasts are read directly, without stepping the run.
 */
using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.UI;

namespace Fledgling.Platform.Tests.UI;

public class CanvasCameraTests
{
    private static Camera AddCamera(HeadlessRun ui)
    {
        Camera camera = ui.Engine.Scene.CreateEntity("Camera").AddComponent<Camera>();
        // The world canvas test computes with half of this angle, 30 degrees, so the two must
        // change together.
        camera.fieldOfView = 60f;
        // The world canvas test sets no worldCamera, so its canvas depends on this flag to be
        // projected.
        camera.main = true;
        return camera;
    }

    [Fact]
    public void A_world_canvas_is_projected_through_the_main_camera_for_hits()
    {
        using var ui = UiLayout.Start();
        AddCamera(ui);
        Canvas canvas = ui.Canvas("HealthBar", CanvasRenderMode.WorldSpace);
        canvas.Transform.Position = new Vector3(0, 0, 10);
        canvas.GetComponent<RectTransform>()!.sizeDelta = new Vector2(2, 1);   // metres
        RectTransform bar = ui.Rect(canvas, "Bar", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

        // Half the screen height, 360 pixels, spans 10 × tan 30° = 5.77 metres at depth 10, so one
        // metre is about 62.35 pixels.
        float pxPerMetre = 360f / (10f * MathF.Tan(30f * MathF.PI / 180f));
        Rect r = bar.ScreenRect;
        Assert.Equal(640f - pxPerMetre, r.X, 1);
        Assert.Equal(2f * pxPerMetre, r.Width, 1);
        Assert.Equal(pxPerMetre, r.Height, 1);
        Assert.Equal(new Vector3(0, 0, 10), bar.Position);
        // The bar ends one metre right of the centre, near x = 702.35: two pixels inside hits, two
        // pixels outside misses.
        Assert.Same(bar.Entity, ui.Events.Raycast(new Vector2(640 + pxPerMetre - 2, 360))?.Entity);
        Assert.Null(ui.Events.Raycast(new Vector2(640 + pxPerMetre + 2, 360)));
    }

    [Fact]
    public void A_camera_canvas_places_widgets_on_its_plane_and_they_project_back_to_their_screen_point()
    {
        using var ui = UiLayout.Start();
        Camera camera = AddCamera(ui);
        Canvas canvas = ui.Canvas("Controls", CanvasRenderMode.ScreenSpaceCamera);
        canvas.worldCamera = camera;
        canvas.planeDistance = 5f;
        canvas.referenceResolution = new Vector2(640, 360);   // scale 2 at 1280 x 720
        RectTransform ring = ui.Box(canvas, "Ring", 100, 50, 100, 100);

        Vector3 world = ring.Position;
        Assert.Equal(5f, world.Z, 3);
        Vector2 screen = RectTransform.WorldToScreenPoint(canvas.worldCamera, world);
        Assert.Equal(200f, screen.X, 1);   // the bottom-left pivot (100, 50) × 2
        Assert.Equal(100f, screen.Y, 1);
        // Without a camera, X and Y pass through as screen pixels.
        Assert.Equal(new Vector2(300, 200), RectTransform.WorldToScreenPoint(null, new Vector3(300, 200, 0)));
        Assert.Same(ring.Entity, ui.Events.Raycast(new Vector2(210, 110))?.Entity);
    }
}
