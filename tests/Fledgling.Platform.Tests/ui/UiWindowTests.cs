/*
 * Opens a real window to check what headless tests cannot: that glyphs and images reach the
 * screen, that a world-space sign keeps its text on its board, and that a moving camera causes no
 * steady allocations. The first two tests run three frames, save a screenshot and then count its
 * pixels; the third lets Orbit move the camera and reads its figures after the run. Sign and
 * WindowCamera build the scene shared by the two sign tests. UI coordinates grow upwards while
 * image rows grow downwards, so pixel checks flip y.
 */
using System.Numerics;
using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.UI;
using Xunit.Abstractions;

namespace Fledgling.Platform.Tests.UI;

[Collection(WindowTests.Collection)]
public class UiWindowTests
{
    private readonly ITestOutputHelper output;

    public UiWindowTests(ITestOutputHelper output) => this.output = output;

    [WindowFact]
    public void Chinese_text_and_images_draw_in_the_window()
    {
        // The unique name keeps concurrent runs from overwriting each other's screenshot; the
        // finally block deletes it even when a check fails.
        string shot = Path.Combine(Path.GetTempPath(), $"fledgling-ui-{Guid.NewGuid():N}.png");
        using (var run = HeadlessRun.OnRepositoryContent(input: new Fledgling.Platform.Input.RaylibInput()))
        {
            Engine engine = run.Engine;
            RenderSetup.Install(engine, windowed: true);
            UiSetup.Install(engine, windowed: true);
            Entity root = engine.Scene.CreateEntity("UI");
            root.AddComponent<RectTransform>();
            root.AddComponent<Canvas>();
            Image blue = Widget(engine, root, "Blue", new Rect(100, 100, 200, 100)).AddComponent<Image>();
            blue.color = new Color(0f, 0f, 1f);
            Text text = Widget(engine, root, "Notice", new Rect(400, 300, 600, 100)).AddComponent<Text>();
            text.text = "著作权人：";
            text.fontSize = 64;
            Assert.Equal(0, WindowHost.Run(engine, new HostOptions { Frames = 3, FixedDt = 1f / 60f, Screenshot = shot }, "window test"));
        }
        try
        {
            Raylib_cs.Image image = Raylib_cs.Raylib.LoadImage(shot);
            int height = image.Height;
            // The middle of the blue widget: it spans x 100 to 300 and y 100 to 200 from the
            // bottom, so its centre is (200, 150).
            Raylib_cs.Color inBlue = Raylib_cs.Raylib.GetImageColor(image, 200, height - 150);
            int lit = 0;
            // Scans the notice's rect, 300 to 400 up from the bottom, at every second pixel both
            // ways: 50 by 300 samples, of which more than 200 must be bright.
            for (int y = height - 400; y < height - 300; y += 2)
            {
                for (int x = 400; x < 1000; x += 2)
                {
                    if (Raylib_cs.Raylib.GetImageColor(image, x, y).R > 128) lit++;
                }
            }
            Raylib_cs.Raylib.UnloadImage(image);
            Assert.True(inBlue.B > 200 && inBlue.R < 50, $"image pixel {inBlue.R},{inBlue.G},{inBlue.B}");
            Assert.True(lit > 200, $"only {lit} lit pixels where the Chinese text should be");   // blank glyphs would leave ~0
        }
        finally { File.Delete(shot); }
    }

    /// <summary>A 3.2 × 1.5 m board of dark blue with two lines of white text in the middle, five metres ahead.</summary>
    private static (Canvas Sign, RectTransform Board) Sign(Engine engine)
    {
        Entity e = engine.Scene.CreateEntity("Sign");
        e.Transform.Position = new Vector3(0, 0, 5);
        e.Transform.LocalScale = new Vector3(0.01f);
        e.AddComponent<RectTransform>().sizeDelta = new Vector2(320, 150);
        Canvas sign = e.AddComponent<Canvas>();
        sign.renderMode = CanvasRenderMode.WorldSpace;
        Entity board = engine.Scene.CreateEntity("Board", e);
        RectTransform boardRect = board.AddComponent<RectTransform>();
        boardRect.Stretch();
        board.AddComponent<Image>().color = new Color(0.1f, 0.15f, 0.3f);
        Entity words = engine.Scene.CreateEntity("Words", e);
        RectTransform wordsRect = words.AddComponent<RectTransform>();
        wordsRect.Stretch();
        // With stretched anchors the size is relative to the parent, so this leaves a margin of 10
        // units at each side and 8 above and below: 300 by 134 for the text.
        wordsRect.sizeDelta = new Vector2(-20, -16);
        Text text = words.AddComponent<Text>();
        text.text = "Gaps: a jump a moment after leaving the edge still counts\n缝隙：刚离开边缘的一瞬间仍可起跳";
        text.fontSize = 24;
        text.alignment = TextAnchor.MiddleCenter;
        return (sign, boardRect);
    }

    private static Camera WindowCamera(Engine engine)
    {
        engine.AddSystem(new Fledgling.Platform.Input.InputSystem(engine, new Fledgling.Platform.Input.RaylibInput()));
        RenderSetup.Install(engine, windowed: true);
        UiSetup.Install(engine, windowed: true);
        Camera camera = engine.Scene.CreateEntity("Camera").AddComponent<Camera>();
        camera.main = true;
        // A black background stays below the brightness that the screenshot test counts as text.
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.clearColor = Color.Black;
        return camera;
    }

    [Fact]
    public void A_world_sign_seen_from_the_side_keeps_its_text_on_its_board()
    {
        // Without a display the test returns early and counts as passed, leaving just this note in
        // the output.
        if (!WindowHost.DisplayAvailable())
        {
            output.WriteLine("skipped: no X display (run under xvfb-run)");
            return;
        }
        string shot = Path.Combine(Path.GetTempPath(), $"fledgling-sign-{Guid.NewGuid():N}.png");
        // Declared outside the using block so the corners outlive the engine, which must still
        // exist when they are read.
        Span<Vector2> corners = stackalloc Vector2[4];
        using (var engine = new Engine(ContentRoot.Locate(null)))
        {
            Camera camera = WindowCamera(engine);
            (Canvas sign, RectTransform board) = Sign(engine);
            camera.Transform.Position = new Vector3(4.2f, 0.4f, 3f);   // 65° off the board's face
            camera.Transform.Forward = sign.Transform.Position - camera.Transform.Position;
            Assert.Equal(0, WindowHost.Run(engine, new HostOptions { Frames = 3, FixedDt = 1f / 60f, Screenshot = shot }, "window test"));
            board.GetScreenCorners(corners);
        }
        try
        {
            Raylib_cs.Image image = Raylib_cs.Raylib.LoadImage(shot);
            int on = 0, off = 0;
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    Raylib_cs.Color c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    // Text is the one thing this bright: the board's strongest channel is 0.3,
                    // about 77 of 255, and the background is black.
                    if (c.R < 160 || c.G < 160 || c.B < 160) continue;
                    // Tests the pixel's centre, flipped to y upwards, and allows 2 pixels beyond
                    // the edge for smoothed glyph borders and rounding.
                    if (Inside(corners, new Vector2(x + 0.5f, image.Height - y - 0.5f), 2f)) on++;
                    else off++;
                }
            }
            Raylib_cs.Raylib.UnloadImage(image);
            Assert.True(on > 300, $"only {on} text pixels on the board");
            Assert.True(off == 0, $"{off} text pixels spill off the board ({on} on it)");
        }
        finally { File.Delete(shot); }
    }

    [Fact]
    public void A_camera_moving_around_a_world_sign_builds_few_atlases_and_allocates_nothing()
    {
        if (!WindowHost.DisplayAvailable())
        {
            output.WriteLine("skipped: no X display (run under xvfb-run)");
            return;
        }
        using var engine = new Engine(ContentRoot.Locate(null));
        Camera camera = WindowCamera(engine);
        (Canvas sign, _) = Sign(engine);
        Orbit orbit = camera.Entity.AddComponent<Orbit>();
        orbit.target = sign.Transform.Position;
        // One frame more than Last, so that the orbit gets to its final reading.
        Assert.Equal(0, WindowHost.Run(engine, new HostOptions { Frames = Orbit.Last + 1, FixedDt = 1f / 60f }, "window test"));

        FontLibrary fonts = engine.GetSystem<UiRenderer>().Fonts!;
        output.WriteLine($"closest {orbit.Nearest:0.00} m, farthest {orbit.Farthest:0.00} m, atlases built {fonts.AtlasesBuilt}");
        Assert.Equal(FontLibrary.WorldSizes.Length, fonts.AtlasesBuilt);   // every world size was needed once, and no other
        // The peak equals the total built, so all the atlases were held together at some point and
        // none had to be built again.
        Assert.Equal(FontLibrary.WorldSizes.Length, orbit.MostAtlases);
        Assert.Equal(0L, orbit.Allocated);
    }

    /// <summary>Swings the camera around a point at changing distances and angles; measures allocations over its steady part.</summary>
    private sealed class Orbit : Component
    {
        /// <summary>
        /// Measuring starts here, after about three full swings of the distance (300 / 97), so near
        /// and far views have already been met and their atlases built.
        /// </summary>
        public const int Measured = 300;
        public const int Last = 900;

        public Vector3 target;
        private int frame;
        private long before;

        /// <summary>
        /// Stays -1 if the run ends before frame Last, so an unfinished measurement cannot pass for
        /// zero bytes.
        /// </summary>
        public long Allocated { get; private set; } = -1;

        public int MostAtlases { get; private set; }

        public float Nearest { get; private set; } = float.MaxValue;

        public float Farthest { get; private set; }

        public override void OnUpdate()
        {
            frame++;
            // Swings between 0.6 and 12 m every 97 frames, while the angle below swings 70° to
            // either side every 61. The periods share no factor, so distance and angle keep
            // meeting in new combinations.
            float distance = 0.6f + 11.4f * (0.5f + 0.5f * MathF.Sin(frame * MathF.Tau / 97f));
            float angle = 70f * MathF.PI / 180f * MathF.Sin(frame * MathF.Tau / 61f);
            // The minus on the cosine keeps the camera on the low-z side of the target, the side
            // the sign is read from.
            Transform.Position = target + new Vector3(MathF.Sin(angle), 0.15f * MathF.Sin(frame * 0.05f), -MathF.Cos(angle)) * distance;
            Transform.Forward = target - Transform.Position;
            Nearest = MathF.Min(Nearest, distance);
            Farthest = MathF.Max(Farthest, distance);
            MostAtlases = Math.Max(MostAtlases, Engine.GetSystem<UiRenderer>().Fonts?.AtlasCount ?? 0);
            // Both readings come at the end of an update, so the difference covers whatever this
            // thread does over 600 frames, not just this method.
            if (frame == Measured) before = GC.GetAllocatedBytesForCurrentThread();
            if (frame == Last) Allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    /// <summary>True when a point lies inside a convex quad (in either winding) or within a margin of its edges.</summary>
    private static bool Inside(ReadOnlySpan<Vector2> quad, Vector2 p, float margin)
    {
        // The sum is twice the signed area: positive for counter-clockwise corners with y upwards,
        // negative for clockwise. Its sign makes the distances below positive on the inner side
        // for either winding.
        float area = 0f;
        for (int i = 0; i < 4; i++) area += Cross(quad[i], quad[(i + 1) % 4]);
        float sign = MathF.Sign(area);
        for (int i = 0; i < 4; i++)
        {
            Vector2 a = quad[i], b = quad[(i + 1) % 4];
            // Cross product over edge length is the distance to the edge's line. For a square from
            // (0, 0) to (10, 10), point (5, -1) gives -10 / 10 = -1 at the bottom edge and passes
            // a margin of 2; (5, -3) gives -3 and fails.
            float distance = sign * Cross(b - a, p - a) / Vector2.Distance(a, b);
            if (distance < -margin) return false;
        }
        return true;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static Entity Widget(Engine engine, Entity parent, string name, Rect r)
    {
        Entity e = engine.Scene.CreateEntity(name, parent);
        RectTransform rt = e.AddComponent<RectTransform>();
        // Zero anchors and pivot make the position the widget's bottom-left corner, measured from
        // the parent's bottom-left corner.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = r.Min;
        rt.sizeDelta = r.Size;
        return e;
    }
}
