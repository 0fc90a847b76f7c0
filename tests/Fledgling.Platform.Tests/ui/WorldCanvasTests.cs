/*
 * Checks world-space canvases without opening a window: when one counts as behind its camera,
 * whether its text wraps the same from any viewpoint, and which atlas size and advances its text
 * uses. The wrapping test moves the camera and lays the text out afresh each time, with Monospace
 * advances so the line count can be worked out by hand. The last test measures real font files
 * instead, and returns early where they are not installed.
 */
using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.UI;

namespace Fledgling.Platform.Tests.UI;

public class WorldCanvasTests
{
    /// <summary>
    /// At 0.1 the canvas is still ahead of the camera yet counts as hidden, so being too close is
    /// treated like being behind.
    /// </summary>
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

    [Fact]
    public void A_world_sign_keeps_its_lines_when_seen_from_the_side()
    {
        using var ui = UiLayout.Start();
        Camera camera = ui.Engine.Scene.CreateEntity("Camera").AddComponent<Camera>();
        camera.main = true;
        Canvas sign = ui.Canvas("Sign", CanvasRenderMode.WorldSpace);
        sign.Transform.Position = new Vector3(0, 1.6f, 2.2f);
        sign.Transform.LocalScale = new Vector3(0.01f);
        sign.GetComponent<RectTransform>()!.sizeDelta = new Vector2(320, 150);
        RectTransform words = ui.Rect(sign, "Words", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -16), image: false);
        Text text = words.Entity.AddComponent<Text>();
        text.text = "20° ramp, then a 55° slope: you slide down it (jump to leap off)\n20°坡道，再到55°陡坡：会滑下去（跳跃可跃离）";
        text.fontSize = 24;

        int Lines()
        {
            (float size, Rect area) = TextCache.Frame(text, words, sign);
            // A new cache for each call, so no earlier layout can be reused; pieces on one line
            // share their top, so distinct Y values count lines.
            var cache = new TextCache();
            cache.Build(text.VisibleText, size, area, text, new TextTests.Monospace(), this, 0);
            return cache.Pieces.Select(p => p.TopLeft.Y).Distinct().Count();
        }

        camera.Transform.Position = new Vector3(0, 1.6f, -1f);
        int headOn = Lines();
        // Two steep side views, 76° and 79° off the face, then one from 14.2 m straight ahead.
        foreach (Vector3 eye in new[] { new Vector3(4f, 1.6f, 1.2f), new Vector3(-1f, 1.6f, 2f), new Vector3(0, 1.6f, -12f) })
        {
            camera.Transform.Position = eye;
            camera.Transform.Forward = sign.Transform.Position - eye;
            Assert.Equal(headOn, Lines());
        }
        // 25 Latin characters fit: "20° ramp, then a 55°" is 20, and " slope:" would make 27.
        Assert.Equal(5, headOn);   // 300 units at 12 a character: the English line wraps twice, the Chinese once
    }

    /// <summary>
    /// 48.5 goes up to 96 rather than stretching 48; beyond the largest size, 900 stays at 96.
    /// </summary>
    [Theory]
    [InlineData(1f, 48)]
    [InlineData(48f, 48)]
    [InlineData(48.5f, 96)]
    [InlineData(96f, 96)]
    [InlineData(900f, 96)]
    public void World_text_picks_the_smallest_atlas_at_least_its_screen_size(float pixels, int atlas) =>
        Assert.Equal(atlas, FontLibrary.WorldSizeFor(pixels));

    [Fact]
    public void World_text_advances_come_from_the_font_files_without_a_window()
    {
        ContentRoot content = ContentRoot.Locate(null);
        if (FontLocator.Find(content) is not { Cjk: not null, Latin: not null }) return;   // no fonts installed: nothing to measure
        using var fonts = new FontLibrary(content);
        fonts.Require("Wi缝隙");
        IGlyphMetrics metrics = fonts.WorldMetrics;

        Assert.InRange(metrics.Advance('缝', 24f), 15f, 24f);   // the CJK font's glyphs are three quarters of the line height wide
        Assert.True(metrics.Advance('i', 24f) < metrics.Advance('W', 24f) / 2f);
        // Advances scale in proportion to size, without rounding to whole pixels.
        Assert.Equal(metrics.Advance('W', 24f) * 10f, metrics.Advance('W', 240f), 3);
        Assert.Equal(0, fonts.AtlasCount);
    }
}
