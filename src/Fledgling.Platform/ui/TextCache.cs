namespace Fledgling.Platform.UI;

/// <summary>
/// A text's wrapped lines, kept while its text, size, area, alignment, spacing, wrapping and the font's glyphs
/// stay the same. Screen canvases lay out in screen pixels at the scaled font size; world canvases lay out once in
/// their own units (the rect in canvas units, the font size as written), so moving the camera never re-wraps them.
/// </summary>
internal sealed class TextCache
{
    private string? source;
    private float size, width, height, spacing;
    private TextAnchor alignment;
    private bool wrap;
    private int version = -1;
    private object? library;

    public List<TextPiece> Pieces { get; } = new();

    /// <summary>The laid-out text's code points; each piece is a stretch of them.</summary>
    public List<int> Codepoints { get; } = new();

    /// <summary>Glyph quads of a world text placed for one atlas, rebuilt when the text is laid out again or the atlas changes.</summary>
    public List<WorldGlyph> Glyphs { get; } = new();

    /// <summary>Texture id of the atlas the <see cref="Glyphs"/> were placed for (0 = not placed since the last layout).</summary>
    public uint GlyphsTexture { get; set; }

    /// <summary>The size and area a text is laid out in: canvas units on a world canvas, else screen pixels.</summary>
    public static (float Size, Rect Area) Frame(Text text, RectTransform rt, Canvas canvas)
    {
        if (canvas.renderMode == CanvasRenderMode.WorldSpace) return (MathF.Max(0.01f, text.fontSize), rt.CanvasRect);
        return (MathF.Max(1f, text.fontSize * canvas.ScaleFactor), rt.ScreenRect);
    }

    /// <summary>True when the pieces still fit the text as it is now.</summary>
    public bool Matches(string plain, float px, Rect area, Text t, object fonts, int glyphVersion) =>
        ReferenceEquals(plain, source) && px == size && area.Width == width && area.Height == height &&
        t.alignment == alignment && t.lineSpacing == spacing && t.wrap == wrap && fonts == library && glyphVersion == version;

    /// <summary>Lays the text out in the area (pieces relative to its bottom-left corner, y up) and remembers what it was laid out for.</summary>
    public void Build(string plain, float px, Rect area, Text t, IGlyphMetrics metrics, object fonts, int glyphVersion)
    {
        TextLayout.Build(plain, t.Runs, new Rect(0, 0, area.Width, area.Height), px, t.lineSpacing, t.alignment, t.wrap, metrics, Codepoints, Pieces);
        library = fonts;
        source = plain;
        size = px;
        width = area.Width;
        height = area.Height;
        alignment = t.alignment;
        spacing = t.lineSpacing;
        wrap = t.wrap;
        version = glyphVersion;
        GlyphsTexture = 0;
    }
}
