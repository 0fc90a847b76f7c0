/*
 * Checks where rects, grid cells, slider fills and filled images end up, using exact numbers. Most
 * tests build a small canvas in a headless run and read ScreenRect straight away, so a changed
 * property has to show without a step; the grid is the exception and is arranged by an explicit
 * call. Screen rectangles are in pixels with the origin at the bottom left and Y pointing up,
 * while positions and sizes set on widgets are in canvas units, which the canvas scale factor
 * turns into pixels.
 */
using System.Numerics;
using Fledgling.Platform.UI;

namespace Fledgling.Platform.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Columns: screen width and height, anchor min, anchor max, pivot, position, size, expected
    /// rect. Size is added to the span between the anchors, and position offsets the pivot from the
    /// anchor point. For the bottom bar at 1280: the width is 1280 - 100 = 1180, the pivot lies at
    /// 640 + 30 = 670, and the left edge is 670 - 590 = 80.
    /// </summary>
    public static TheoryData<int, int, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        // centred anchor and pivot
        { 1280, 720, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(100, 50), new Rect(590, 335, 100, 50) },
        { 1920, 1080, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(100, 50), new Rect(910, 515, 100, 50) },
        // bottom-left corner: unaffected by screen size
        { 1280, 720, new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(100, 50), new Rect(10, 20, 100, 50) },
        { 1920, 1080, new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(100, 50), new Rect(10, 20, 100, 50) },
        // top-right corner, pivot at its own top right, pushed inwards
        { 1280, 720, new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(200, 100), new Rect(1070, 610, 200, 100) },
        { 1920, 1080, new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(200, 100), new Rect(1710, 970, 200, 100) },
        // full stretch with a 10-unit margin
        { 1280, 720, new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-20, -20), new Rect(10, 10, 1260, 700) },
        { 1920, 1080, new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-20, -20), new Rect(10, 10, 1900, 1060) },
        // a bar stretched along the bottom, pivot bottom centre, offset from the anchor line
        { 1280, 720, new(0, 0), new(1, 0), new(0.5f, 0), new(30, 5), new(-100, 40), new Rect(80, 5, 1180, 40) },
        { 1920, 1080, new(0, 0), new(1, 0), new(0.5f, 0), new(30, 5), new(-100, 40), new Rect(80, 5, 1820, 40) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_position_and_size_place_the_rect(int w, int h, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        using var ui = UiLayout.Start(w, h);
        Canvas canvas = ui.Canvas();
        RectTransform rt = ui.Rect(canvas, "W", aMin, aMax, pivot, pos, size);
        Assert.Equal(expected, rt.ScreenRect);
        Vector3 p = rt.Position;   // overlay: the pivot in screen pixels
        // The pivot is a fraction of the rect, so the top-right case at 1280 expects 1070 + 200 ×
        // 1 = 1270.
        Assert.Equal(expected.X + expected.Width * pivot.X, p.X, 3);
        Assert.Equal(expected.Y + expected.Height * pivot.Y, p.Y, 3);
    }

    [Fact]
    public void A_child_lays_out_inside_its_parent_and_follows_it_when_the_screen_changes()
    {
        using var ui = UiLayout.Start();
        Canvas canvas = ui.Canvas();
        // Hangs 20 units in from the bottom-right corner, so at 1280 x 720 it covers x 960 to 1260
        // and y 20 to 220.
        RectTransform panel = ui.Rect(canvas, "Panel", new(1, 0), new(1, 0), new(1, 0), new(-20, 20), new(300, 200));
        // Stretched along the panel's top edge: the width is 300 - 20 = 280, the centre is x =
        // 1110, and the top is 220 - 10 = 210, which puts the bottom at 180.
        RectTransform child = ui.Rect(panel, "Child", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(-20, 30));
        Assert.Equal(new Rect(970, 180, 280, 30), child.ScreenRect);
        Assert.Equal(new Vector2(-150, 190), child.LocalPosition);   // its top-centre pivot from the panel's bottom-right pivot
        ui.Resize(1920, 1080);
        // The panel is anchored to the right edge, so the 640 extra pixels of width move X from
        // 970 to 1610. Y stays, because the anchor is at the bottom.
        Assert.Equal(new Rect(1610, 180, 280, 30), child.ScreenRect);
    }

    /// <summary>
    /// Match 0 takes the width ratio and 1 the height ratio. In between, the blend is geometric: at
    /// 2560 x 720 the ratios are 2 and 1, and halfway gives √2 = 1.414, where a plain average would
    /// give 1.5.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f, 1.5f)]
    [InlineData(1920, 1200, 1f, 1200f / 720f)]
    [InlineData(2560, 720, 0.5f, 1.41421354f)]
    [InlineData(640, 360, 0f, 0.5f)]
    public void The_reference_resolution_sets_the_scale_factor(int w, int h, float match, float expected)
    {
        using var ui = UiLayout.Start(w, h);
        Canvas canvas = ui.Canvas();
        canvas.referenceResolution = new Vector2(1280, 720);
        canvas.matchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        RectTransform box = ui.Box(canvas, "Box", 100, 100, 100, 50);
        Assert.Equal(new Rect(100 * expected, 100 * expected, 100 * expected, 50 * expected), box.ScreenRect);
    }

    [Fact]
    public void A_fixed_scale_factor_scales_and_stretched_rects_still_fill_the_screen()
    {
        using var ui = UiLayout.Start();
        Canvas canvas = ui.Canvas();
        canvas.scaleFactor = 2f;
        RectTransform full = ui.Rect(canvas, "Full", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        RectTransform box = ui.Box(canvas, "Box", 10, 10, 40, 40);
        Assert.Equal(new Rect(0, 0, 1280, 720), full.ScreenRect);
        // Size is not scaled: 1280 / 2 = 640 units still fill the screen's 1280 pixels.
        Assert.Equal(new Vector2(640, 360), full.Size);   // canvas units
        Assert.Equal(new Rect(20, 20, 80, 80), box.ScreenRect);
    }

    [Fact]
    public void The_grid_arranges_active_children_row_by_row_from_the_top_left()
    {
        using var ui = UiLayout.Start();
        Canvas canvas = ui.Canvas();
        RectTransform holder = ui.Box(canvas, "Grid", 100, 100, 330, 400, image: false);
        GridLayoutGroup grid = holder.Entity.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 5);
        // X insets from the left and Z from the top: the first cell starts at 100 + 5 = 105, and
        // its top is 500 - 10 = 490, so its bottom is at 440.
        grid.padding = new Vector4(5, 0, 10, 0);
        var cells = new List<RectTransform>();
        for (int i = 0; i < 5; i++) cells.Add(ui.Box(holder, "Cell" + i, 0, 0, 1, 1));
        // An inactive child takes no slot, so Cell2 moves up into the second column and Cell3 into
        // the third.
        cells[1].Entity.SetActive(false);
        // Must come after the cells are added and switched off, since it places the children as
        // they are at this moment.
        grid.Arrange();
        // width 330 - 5 padding fits 3 columns of 100 + 10
        Assert.Equal(new Rect(105, 440, 100, 50), cells[0].ScreenRect);
        Assert.Equal(new Rect(215, 440, 100, 50), cells[2].ScreenRect);
        Assert.Equal(new Rect(325, 440, 100, 50), cells[3].ScreenRect);
        // The fourth active cell wraps to the next row, one cell height and one gap lower: 440 -
        // 50 - 5 = 385.
        Assert.Equal(new Rect(105, 385, 100, 50), cells[4].ScreenRect);
    }

    [Fact]
    public void A_slider_stretches_its_fill_to_the_value_and_clamps_it()
    {
        using var ui = UiLayout.Start();
        Canvas canvas = ui.Canvas();
        RectTransform bar = ui.Box(canvas, "Bar", 100, 100, 200, 20);
        RectTransform fill = ui.Rect(bar, "Fill", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Slider slider = bar.Entity.AddComponent<Slider>();
        slider.fillRect = fill;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        slider.Value = 0.25f;
        // A quarter of the bar's 200 pixels is 50, measured from its left edge.
        Assert.Equal(new Rect(100, 100, 50, 20), fill.ScreenRect);
        // Above the range, so 1 is stored and reported to the listener, not 3.
        slider.Value = 3f;
        Assert.Equal(1f, slider.Value);
        Assert.Equal(new Rect(100, 100, 200, 20), fill.ScreenRect);
        slider.Value = 1f;   // unchanged: no event
        Assert.Equal(new[] { 0.25f, 1f }, seen);
    }

    /// <summary>
    /// A Simple image ignores the fill amount, so 0.3 still covers the whole area. Origin 1 fills
    /// from the far end: a quarter of 100 is 25, which starts at x = 75. An amount of 2 is held to
    /// the full area.
    /// </summary>
    [Theory]
    [InlineData(ImageType.Simple, FillMethod.Horizontal, 0, 0.3f, 0, 0, 100, 40)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 0, 0.25f, 0, 0, 25, 40)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 1, 0.25f, 75, 0, 25, 40)]
    [InlineData(ImageType.Filled, FillMethod.Vertical, 0, 0.5f, 0, 0, 100, 20)]
    [InlineData(ImageType.Filled, FillMethod.Vertical, 1, 2f, 0, 0, 100, 40)]
    public void A_filled_image_shows_its_fill_amount(ImageType type, FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        // FilledPart works from the image's own fields, so no entity, canvas or run is needed
        // here.
        var image = new Image { imageType = type, fillMethod = method, fillOrigin = origin, fillAmount = amount };
        Assert.Equal(new Rect(x, y, w, h), image.FilledPart(new Rect(0, 0, 100, 40)).Area);
    }
}
