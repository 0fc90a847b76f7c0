/*
 * Renders small scenes through the real window host and judges them by the pixels of a saved
 * screenshot, or, in the allocation test, by the bytes allocated. A test registers a scene
 * builder, LoadNow runs it, and WindowHost.Run then draws a fixed number of frames. The picture
 * tests read the PNG back at positions worked out from the camera's geometry, and free the image
 * and delete the file in a finally block. The two components at the end run inside those scenes:
 * one records allocation totals, the other refills a render image.
 */
using System.Numerics;
using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;
using RL = Raylib_cs;

namespace Fledgling.Platform.Tests.Rendering;

/// <summary>Draws a real frame under an X display (xvfb-run) and checks its pixels; returns early without one.</summary>
[Collection(WindowTests.Collection)]
public class WindowRenderTests
{
    // Held for the whole test run: an X server whose last client leaves resets itself, and a window opened
    // by the next test during that reset fails.
    private static readonly IntPtr keepAlive = WindowHost.OpenDisplay();


    [WindowFact]
    public void Two_post_effects_run_in_order_over_an_upright_frame()
    {
        string shot = Path.Combine(Path.GetTempPath(), $"fledgling-effects-{Guid.NewGuid():N}.png");
        using var f = RenderScene.Start();
        RenderSetup.Install(f.Engine, windowed: true);
        Shader unlit = f.Engine.Resources.Load<Shader>("shaders/unlit.fs")!;
        // The builder only runs inside LoadNow, so it must be registered first, and what it
        // creates exists only after that call.
        f.Engine.Scenes.Register("probe", scene =>
        {
            Camera camera = f.AddCamera("Cam", Vector3.Zero, Vector3.Zero);
            camera.clearFlags = CameraClearFlags.SolidColor;
            camera.clearColor = new Color(0.2f, 0.2f, 0.2f);
            // a white marker in the upper left of the view, 5 m ahead
            MeshRenderer marker = f.AddShape("Marker", PrimitiveType.Quad, new Vector3(-2f, 1.2f, 5f), new Material(unlit) { Color = Color.White });
            marker.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
            // Effects run in the order they are added, so the grayscale must be attached before
            // the tint.
            camera.Entity.AddComponent<BlitEffect>().material = f.Engine.Resources.Load<Material>("materials/grayscale.material.json");
            var tint = new Material(f.Engine.Resources.Load<Shader>("shaders/tint.fs"));
            // After the grayscale the three channels are equal; this tint then keeps red and drops
            // green and blue. A tint first and a grayscale after it would make the channels equal
            // again.
            tint.SetColor("_Tint", new Color(1f, 0f, 0f));
            camera.Entity.AddComponent<BlitEffect>().material = tint;
        });
        f.Engine.Scenes.LoadNow("probe");

        int rc = WindowHost.Run(f.Engine, new HostOptions { Frames = 3, FixedDt = 1f / 60f, Screenshot = shot }, "window test");

        Assert.Equal(0, rc);
        RL.Image image = RL.Raylib.LoadImage(shot);
        try
        {
            // The sample positions below assume a 1280 × 720 picture, so another size would make
            // them point at the wrong things.
            Assert.Equal(1280, image.Width);
            // At 5 m with a 60° view a metre is about 125 pixels, so the marker covers roughly x
            // 297 to 484 and y 117 to 304. The sample (340, 220) is inside it; in a picture turned
            // upside down it would hit the background.
            RL.Color marker = RL.Raylib.GetImageColor(image, 1280 / 2 - 300, 720 / 2 - 140);
            RL.Color background = RL.Raylib.GetImageColor(image, 1280 / 2 + 300, 720 / 2 + 140);
            // gray then red tint: red channel only; the other order would leave a gray picture
            Assert.True(marker.R > 240 && marker.G < 10 && marker.B < 10, $"marker {marker.R},{marker.G},{marker.B}");
            // The clear colour 0.2 is 51 of 255, and the range leaves room on both sides of it.
            Assert.True(background.R is > 35 and < 70 && background.G < 10, $"background {background.R},{background.G},{background.B}");
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }

    [WindowFact]
    public void World_tiling_gives_boxes_of_different_sizes_the_same_stripe_width()
    {
        string shot = Path.Combine(Path.GetTempPath(), $"fledgling-tiling-{Guid.NewGuid():N}.png");
        using var f = RenderScene.Start();
        RenderSetup.Install(f.Engine, windowed: true);
        // vertical stripes 8 texels wide on a 64-texel tile: at 0.5 m a tile, a stripe is 1/16 m wide
        byte[] rgba = new byte[64 * 64 * 4];
        for (int i = 0; i < 64 * 64; i++)
        {
            // The column is i % 64, its stripe is that divided by 8, and the lowest bit alternates
            // the colour. For i = 72 the column is 8, the stripe 1, and the texel black.
            byte v = (i % 64 / 8 & 1) == 0 ? (byte)255 : (byte)0;
            rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = v;
            rgba[i * 4 + 3] = 255;
        }
        // Filtering is off so that stripe edges stay sharp and the light/dark changes can be
        // placed to the pixel.
        var stripes = new Texture2D(64, 64, rgba) { Bilinear = false };
        var tiled = new Material(f.Engine.Resources.Load<Shader>("shaders/lit.fs")) { MainTexture = stripes, WorldTiling = 0.5f };
        f.Engine.Scenes.Register("probe", scene =>
        {
            Camera camera = f.AddCamera("Cam", Vector3.Zero, Vector3.Zero);
            camera.clearFlags = CameraClearFlags.SolidColor;
            camera.clearColor = new Color(0f, 0f, 0f);
            // both front faces 4.5 m away, one above the other on the view's axis, so side faces hide behind them
            f.AddShape("Small", PrimitiveType.Cube, new Vector3(0, 0.9f, 5f), tiled);
            // The box is 2 m deep, so its centre sits at 5.5 m to put its front face at 4.5 m,
            // level with the 1 m box centred at 5 m. With equal distances one pixels-per-metre
            // value serves both.
            MeshRenderer big = f.AddShape("Big", PrimitiveType.Cube, new Vector3(0, -1.2f, 5.5f), tiled);
            big.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        });
        f.Engine.Scenes.LoadNow("probe");

        Assert.Equal(0, WindowHost.Run(f.Engine, new HostOptions { Frames = 3, FixedDt = 1f / 60f, Screenshot = shot }, "window test"));

        RL.Image image = RL.Raylib.LoadImage(shot);
        try
        {
            // A 60° view is 2 × 4.5 × tan 30° ≈ 5.2 m high at the faces, so 720 rows give about
            // 138.6 pixels a metre.
            float pixelsPerMetre = 720f / (2f * 4.5f * MathF.Tan(MathF.PI / 6f));
            // World y points up while image rows count down, hence the minus sign for the box
            // above the axis. The rows come out at 235 and 526, through the middle of each face.
            float small = StripeWidth(image, (int)(360 - 0.9f * pixelsPerMetre));
            float big = StripeWidth(image, (int)(360 + 1.2f * pixelsPerMetre));
            // A 1/16 m stripe is about 8.7 pixels wide, and the 15% tolerance allows about 1.3
            // pixels either way.
            float expected = pixelsPerMetre / 16f;
            // the mesh's own UVs would stretch the big box's stripes to twice the small one's
            Assert.True(MathF.Abs(small - expected) < expected * 0.15f, $"small box stripes {small:F1} px, expected {expected:F1}");
            Assert.True(MathF.Abs(big - expected) < expected * 0.15f, $"big box stripes {big:F1} px, expected {expected:F1}");
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }

    // mean distance in pixels between light/dark changes along one row, leaving out the face's two edges
    private static float StripeWidth(RL.Image image, int row)
    {
        // The first pass finds the row's darkest and brightest red values, because lighting
        // decides how bright a white stripe appears and a fixed threshold could miss it.
        int lo = 255, hi = 0;
        for (int x = 0; x < image.Width; x++)
        {
            int r = RL.Raylib.GetImageColor(image, x, row).R;
            lo = Math.Min(lo, r);
            hi = Math.Max(hi, r);
        }
        int threshold = (lo + hi) / 2;
        var changes = new List<int>();
        // Starting dark matches the black background left of the face, so the face's first light
        // pixel counts as a change.
        bool light = false;
        for (int x = 0; x < image.Width; x++)
        {
            // The comparison is strict, so a row of one colour gives no changes and fails the
            // count check below.
            bool now = RL.Raylib.GetImageColor(image, x, row).R > threshold;
            if (now != light) changes.Add(x);
            light = now;
        }
        // At least six changes are needed for a useful mean, and this also keeps the divisor below
        // at three or more.
        Assert.True(changes.Count >= 6, $"row {row}: only {changes.Count} light/dark changes (lo {lo}, hi {hi})");
        // Dropping the first and last change leaves Count − 3 gaps. With six changes, those at
        // indices 1 to 4 enclose three gaps. The outer stripes may be cut by the face's edge and
        // would skew the mean.
        return (changes[^2] - changes[1]) / (float)(changes.Count - 3);
    }

    [WindowFact]
    public void A_render_image_filled_by_a_blit_shows_opaque_and_upright_on_a_mesh()
    {
        string shot = Path.Combine(Path.GetTempPath(), $"fledgling-monitor-{Guid.NewGuid():N}.png");
        using var f = RenderScene.Start();
        RenderSetup.Install(f.Engine, windowed: true);
        // One object is both the blit's target and the quad's main texture, so the quad shows
        // whatever was last copied into it.
        var screen = new RenderImage(64, 64);
        f.Engine.Scenes.Register("probe", scene =>
        {
            f.AddCamera("Cam", Vector3.Zero, Vector3.Zero).clearFlags = CameraClearFlags.SolidColor;
            MeshRenderer monitor = f.AddShape("Monitor", PrimitiveType.Quad, new Vector3(0, 0, 2), new Material(f.Engine.Resources.Load<Shader>("shaders/unlit.fs")) { MainTexture = screen });
            // The copy is made from a component's update, outside any camera's drawing, which is
            // how game code would feed a monitor.
            BlitEveryFrame copier = monitor.Entity.AddComponent<BlitEveryFrame>();
            copier.source = f.Engine.Resources.Load<Texture2D>("textures/arrow-up.png");
            copier.target = screen;
        });
        f.Engine.Scenes.LoadNow("probe");

        Assert.Equal(0, WindowHost.Run(f.Engine, new HostOptions { Frames = 3, FixedDt = 1f / 60f, Screenshot = shot }, "window test"));

        RL.Image image = RL.Raylib.LoadImage(shot);
        try
        {
            // the quad spans 312 px at 2 m; texel (12, 37) lies inside the arrow head, mirrored it would not
            float size = 720f / (2f * 2f * MathF.Tan(MathF.PI / 6f));
            // A texel becomes a fraction of the quad, is measured from its centre, scaled to
            // pixels and added to the screen centre. Texel (12, 37) lands at pixel (542, 384).
            RL.Color head = RL.Raylib.GetImageColor(image, (int)(640 + (12f / 64 - 0.5f) * size), (int)(360 + (37f / 64 - 0.5f) * size));
            // Texel (4, 60) lands at pixel (503, 496), near the lower left corner, where the check
            // expects blue. Two samples of different colours rule out a quad filled with one flat
            // colour.
            RL.Color corner = RL.Raylib.GetImageColor(image, (int)(640 + (4f / 64 - 0.5f) * size), (int)(360 + (60f / 64 - 0.5f) * size));
            Assert.True(head.R > 230 && head.B > 230, $"arrow head {head.R},{head.G},{head.B}");
            Assert.True(corner.R < 60 && corner.B > 180, $"corner {corner.R},{corner.G},{corner.B}");
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }

    [WindowFact]
    public void A_depth_only_camera_with_an_effect_works_on_everything_drawn_before_it()
    {
        string shot = Path.Combine(Path.GetTempPath(), $"fledgling-overlay-{Guid.NewGuid():N}.png");
        using var f = RenderScene.Start();
        RenderSetup.Install(f.Engine, windowed: true);
        f.Engine.Scenes.Register("probe", scene =>
        {
            Camera world = f.AddCamera("World", Vector3.Zero, Vector3.Zero, main: true);
            world.clearFlags = CameraClearFlags.SolidColor;
            world.clearColor = new Color(1f, 0f, 0f);
            // This camera draws every layer except 8, so the held quad can only come from the
            // overlay camera.
            world.cullingMask = ~(1 << 8);
            Camera overlay = f.AddCamera("Overlay", Vector3.Zero, Vector3.Zero);
            // Clearing depth alone keeps the colours already drawn, which gives the overlay's
            // effect a red picture to work on.
            overlay.clearFlags = CameraClearFlags.Depth;
            // The higher depth makes this camera draw after the world camera.
            overlay.depth = 1f;
            overlay.cullingMask = 1 << 8;
            overlay.Entity.AddComponent<BlitEffect>().material = f.Engine.Resources.Load<Material>("materials/grayscale.material.json");
            MeshRenderer held = f.AddShape("Held", PrimitiveType.Quad, new Vector3(0, 0, 2), new Material(f.Engine.Resources.Load<Shader>("shaders/unlit.fs")) { Color = new Color(0f, 1f, 0f) });
            held.Entity.Layer = 8;
        });
        f.Engine.Scenes.LoadNow("probe");

        Assert.Equal(0, WindowHost.Run(f.Engine, new HostOptions { Frames = 3, FixedDt = 1f / 60f, Screenshot = shot }, "window test"));

        RL.Image image = RL.Raylib.LoadImage(shot);
        try
        {
            // The quad is about 312 pixels wide around the centre, from x 484 to 796, so (100,
            // 100) shows only what the first camera drew.
            RL.Color background = RL.Raylib.GetImageColor(image, 100, 100);
            RL.Color quad = RL.Raylib.GetImageColor(image, 640, 360);
            // the red the first camera drew, turned gray by the second camera's effect, under the gray quad
            Assert.True(background.R is > 65 and < 90 && background.G == background.R && background.B == background.R, $"background {background.R},{background.G},{background.B}");
            // The usual brightness weights turn full red into 0.299 × 255 ≈ 76 and full green into
            // 0.587 × 255 ≈ 150, the middles of the two ranges. Equal channels show that the quad
            // itself went through the effect too.
            Assert.True(quad.G is > 140 and < 160 && quad.R == quad.G, $"quad {quad.R},{quad.G},{quad.B}");
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_canvas_rendered_by_a_camera_is_drawn_with_it_under_later_cameras_and_through_its_effects(bool laterCameraOn)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"fledgling-camera-canvas-{Guid.NewGuid():N}.png");
        using var f = RenderScene.Start();
        RenderSetup.Install(f.Engine, windowed: true);
        Platform.UI.UiSetup.Install(f.Engine, windowed: true);
        f.Engine.Scenes.Register("probe", scene =>
        {
            // the ending camera: its card (a green panel) is drawn with it and grayed by its effect
            Camera ending = f.AddCamera("Ending", Vector3.Zero, Vector3.Zero);
            ending.clearFlags = CameraClearFlags.SolidColor;
            ending.clearColor = new Color(0f, 0f, 0f);
            // The negative depth puts this camera before the live one, so the live camera can
            // cover both its picture and its card.
            ending.depth = -1f;
            ending.Entity.AddComponent<BlitEffect>().material = f.Engine.Resources.Load<Material>("materials/grayscale.material.json");
            Entity card = f.Scene.CreateEntity("Card");
            card.AddComponent<Platform.UI.RectTransform>();
            Platform.UI.Canvas canvas = card.AddComponent<Platform.UI.Canvas>();
            // In this mode the canvas belongs to the picture of the camera set as worldCamera,
            // unlike the Hud canvas below, which is left in its default mode.
            canvas.renderMode = Platform.UI.CanvasRenderMode.ScreenSpaceCamera;
            canvas.worldCamera = ending;
            Entity panel = f.Scene.CreateEntity("Panel", card);
            Platform.UI.RectTransform rt = panel.AddComponent<Platform.UI.RectTransform>();
            // Anchors at opposite corners with a zero sizeDelta stretch the panel over the whole
            // canvas, so the centre pixel is sure to hit it.
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.sizeDelta = Vector2.Zero;
            panel.AddComponent<Platform.UI.Image>().color = new Color(0f, 1f, 0f);
            // the live camera drawn after it covers the whole screen in blue while it is on
            Camera live = f.AddCamera("Live", Vector3.Zero, Vector3.Zero);
            live.clearFlags = CameraClearFlags.SolidColor;
            live.clearColor = new Color(0f, 0f, 1f);
            // Off, the card's picture stays visible and its gray can be checked; on, the same
            // pixel must be the live camera's blue.
            live.Enabled = laterCameraOn;
            // an overlay box stays on top of every camera
            Entity hud = f.Scene.CreateEntity("Hud");
            hud.AddComponent<Platform.UI.RectTransform>();
            hud.AddComponent<Platform.UI.Canvas>();
            Entity box = f.Scene.CreateEntity("Box", hud);
            Platform.UI.RectTransform boxRect = box.AddComponent<Platform.UI.RectTransform>();
            // With anchors and pivot all at zero, the box's lower left corner sits in the canvas's
            // lower left corner.
            boxRect.anchorMin = boxRect.anchorMax = boxRect.pivot = Vector2.Zero;
            boxRect.sizeDelta = new Vector2(100, 100);
            box.AddComponent<Platform.UI.Image>().color = new Color(1f, 0f, 0f);
        });
        f.Engine.Scenes.LoadNow("probe");

        Assert.Equal(0, WindowHost.Run(f.Engine, new HostOptions { Frames = 3, FixedDt = 1f / 60f, Screenshot = shot }, "window test"));

        RL.Image image = RL.Raylib.LoadImage(shot);
        try
        {
            RL.Color middle = RL.Raylib.GetImageColor(image, 640, 360);
            // Image rows count from the top, so a point 40 pixels above the bottom edge is row
            // 680.
            RL.Color box = RL.Raylib.GetImageColor(image, 40, 720 - 40);
            // A card drawn after all cameras would stay green in both cases: not blue here, and
            // not gray in the branch below.
            if (laterCameraOn) Assert.True(middle.B > 200 && middle.G < 40, $"the card shows over the later camera: {middle.R},{middle.G},{middle.B}");
            else Assert.True(middle.G > 60 && middle.R == middle.G && middle.B == middle.G, $"the card is not gray, so its camera's effect missed it: {middle.R},{middle.G},{middle.B}");
            Assert.True(box.R > 200 && box.G < 40 && box.B < 40, $"overlay box {box.R},{box.G},{box.B}");
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }

    [WindowFact]
    public void A_steady_windowed_frame_allocates_nothing()
    {
        using var f = RenderScene.Start();
        RenderSetup.Install(f.Engine, windowed: true);
        // The scene builder assigns this during LoadNow, so it has to be declared outside the
        // builder to be read after the run.
        AllocationMeter? meter = null;
        f.Engine.Scenes.Register("probe", scene =>
        {
            f.Engine.Scenes.Settings.Skybox = "materials/sky-day.material.json";
            Camera camera = f.AddCamera("Cam", new Vector3(0, 1, -4), new Vector3(10, 0, 0));
            camera.Entity.AddComponent<BlitEffect>().material = f.Engine.Resources.Load<Material>("materials/grayscale.material.json");
            Material checker = f.Engine.Resources.Load<Material>("materials/checker.material.json")!;
            for (int i = 0; i < 20; i++)
            {
                MeshRenderer r = f.AddShape("S" + i, (PrimitiveType)(i % 4), new Vector3(i - 10, 0, 3), checker);
                // Even shapes are static and odd ones are not, so both kinds are covered by the
                // measurement.
                r.isStatic = i % 2 == 0;
            }
            f.AddShape("Sign", PrimitiveType.Quad, new Vector3(0, 1, 2), checker).Entity.AddComponent<TextureScroller>();
            LineRenderer line = scene.CreateEntity("Line").AddComponent<LineRenderer>();
            line.positions = [new Vector3(-2, 1, 3), new Vector3(2, 2, 3)];
            ParticleEmitter sparks = scene.CreateEntity("Sparks").AddComponent<ParticleEmitter>();
            sparks.playOnStart = true;
            // At 1/60 s a frame this is 18 frames, so the repeat comes round several times inside
            // the measured span.
            sparks.repeatSeconds = 0.3f;
            meter = scene.CreateEntity("Meter").AddComponent<AllocationMeter>();
        });
        f.Engine.Scenes.LoadNow("probe");

        // The run takes no screenshot, and its 260 frames must reach the upper bound asked for
        // below, because a mark never written stays zero.
        Assert.Equal(0, WindowHost.Run(f.Engine, new HostOptions { Frames = 260, FixedDt = 1f / 60f }, "window test"));

        // The first 60 frames are left out as warm-up, when first-time work may still allocate.
        // After that a single byte fails the test.
        Assert.Equal(0L, meter!.AllocatedBetween(60, 260));
    }
}

/// <summary>Notes the bytes allocated on the main thread at the start of each frame.</summary>
public sealed class AllocationMeter : Component
{
    /// <summary>
    /// Allocated once up front, so that taking a mark adds nothing to the total being measured.
    /// </summary>
    private readonly long[] marks = new long[400];
    private int frame;

    public override void OnUpdate()
    {
        // The runtime's counter covers the calling thread and only grows; a garbage collection
        // does not lower it, so the difference of two marks is what was allocated between them.
        // Frames beyond the array are counted but not stored.
        if (frame < marks.Length) marks[frame] = GC.GetAllocatedBytesForCurrentThread();
        frame++;
    }

    /// <summary>
    /// Compares the marks of frames from and to − 1; (60, 260) reads marks 60 and 259, which spans
    /// 199 frames. Both must lie within the array and have been reached by the run.
    /// </summary>
    public long AllocatedBetween(int from, int to) => marks[to - 1] - marks[from];
}

/// <summary>Copies a texture into a render image every frame (a security monitor's feed).</summary>
public sealed class BlitEveryFrame : Component
{
    public Texture? source;
    public RenderImage? target;

    /// <summary>
    /// Does nothing until both ends are set, so the component can be added first and given its
    /// textures afterwards.
    /// </summary>
    public override void OnUpdate()
    {
        if (source != null && target != null) Graphics.Blit(source, target);
    }
}
