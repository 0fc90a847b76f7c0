using System.Numerics;
using Fledgling.Platform.Core;
using Raylib_cs;
using Color = Fledgling.Platform.Rendering.Color;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Fledgling.Platform.UI;

/// <summary>Draws widgets with Raylib (window runs only): rectangles, sprites, filled parts, text, mask clipping and cut-outs.</summary>
internal sealed unsafe class UiPainter : IDisposable
{
    private readonly ContentRoot content;
    private readonly FontLibrary uiFont;
    private readonly Dictionary<string, FontLibrary?> designerFonts = new(StringComparer.Ordinal);
    private readonly Dictionary<Sprite, Texture2D> textures = new();
    private readonly Vector2[] corners = new Vector2[4];
    private float screenHeight;

    public UiPainter(ContentRoot content)
    {
        this.content = content;
        uiFont = new FontLibrary(content);
    }

    public FontLibrary UiFont => uiFont;

    public void Begin() => screenHeight = Raylib.GetScreenHeight();

    public void Draw(Graphic g, Canvas canvas)
    {
        RectTransform? rt = g.RectTransform;
        if (rt == null) return;
        if (g.GetComponent<Mask>() is { showMaskGraphic: false } m && m.IsActiveAndEnabled) return;
        int comp = g.GetMaterialForRendering().GetInt(UiMaterial.StencilComp);
        Rect? clip = null;
        Rect? cut = null;
        if (comp != UiMaterial.StencilAlways && !MaskArea(g, comp == UiMaterial.StencilNotEqual, out clip, out cut)) return;
        bool scissor = clip is { } c && Begin(c);
        try
        {
            if (g is Text text) DrawText(text, rt, canvas);
            else if (g is Image image) DrawImage(image, rt, canvas, cut);
            else DrawQuad(rt, canvas, g.DrawColor, cut);
        }
        finally
        {
            if (scissor) Raylib.EndScissorMode();
        }
    }

    private bool Begin(Rect clip)
    {
        Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(screenHeight - clip.Y - clip.Height), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
        return true;
    }

    /// <summary>The intersection of the masks above (false when nothing is left), or the nearest mask to cut out.</summary>
    private static bool MaskArea(Graphic g, bool cutOut, out Rect? clip, out Rect? cut)
    {
        clip = null;
        cut = null;
        for (Entity? e = g.Entity.Parent; e != null; e = e.Parent)
        {
            Mask? m = e.GetComponent<Mask>();
            RectTransform? rt = m != null && m.IsActiveAndEnabled ? e.GetComponent<RectTransform>() : null;
            if (rt == null) continue;
            Rect r = rt.ScreenRect;
            if (cutOut)
            {
                cut = r;
                return true;
            }
            clip = clip is { } c ? c.Intersect(r) : r;
        }
        return clip is not { } k || (k.Width > 0 && k.Height > 0);
    }

    private void DrawImage(Image image, RectTransform rt, Canvas canvas, Rect? cut)
    {
        Sprite? sprite = image.ActiveSprite;
        Texture2D? texture = sprite != null ? Texture(sprite) : null;
        if (canvas.renderMode == CanvasRenderMode.WorldSpace && texture == null && image.imageType == ImageType.Simple)
        {
            DrawQuad(rt, canvas, image.DrawColor, null);
            return;
        }
        (Rect area, Rect uv) = image.FilledPart(rt.ScreenRect);
        if (cut is { } hole)
        {
            // the four bands around the hole: below, above, left, right
            DrawPart(area, uv, new Rect(area.X, area.Y, area.Width, hole.Y - area.Y), texture, image.DrawColor);
            DrawPart(area, uv, new Rect(area.X, hole.Y + hole.Height, area.Width, area.Y + area.Height - hole.Y - hole.Height), texture, image.DrawColor);
            float y0 = MathF.Max(area.Y, hole.Y), y1 = MathF.Min(area.Y + area.Height, hole.Y + hole.Height);
            DrawPart(area, uv, new Rect(area.X, y0, hole.X - area.X, y1 - y0), texture, image.DrawColor);
            DrawPart(area, uv, new Rect(hole.X + hole.Width, y0, area.X + area.Width - hole.X - hole.Width, y1 - y0), texture, image.DrawColor);
            return;
        }
        DrawPart(area, uv, area, texture, image.DrawColor);
    }

    /// <summary>Draws the piece of an area (with its sprite coordinates) that falls inside part.</summary>
    private void DrawPart(Rect area, Rect uv, Rect part, Texture2D? texture, Color color)
    {
        part = part.Intersect(area);
        if (part.Width <= 0 || part.Height <= 0 || area.Width <= 0 || area.Height <= 0) return;
        var dest = new RlRectangle(part.X, screenHeight - part.Y - part.Height, part.Width, part.Height);
        if (texture is not { } tex)
        {
            Raylib.DrawRectangleRec(dest, Rl(color));
            return;
        }
        float u0 = uv.X + (part.X - area.X) / area.Width * uv.Width;
        float v0 = uv.Y + (part.Y - area.Y) / area.Height * uv.Height;
        float uw = part.Width / area.Width * uv.Width, vh = part.Height / area.Height * uv.Height;
        // sprite coordinates are y up; texture rows run top down
        var source = new RlRectangle(u0 * tex.Width, (1f - v0 - vh) * tex.Height, uw * tex.Width, vh * tex.Height);
        Raylib.DrawTexturePro(tex, source, dest, Vector2.Zero, 0f, Rl(color));
    }

    private void DrawQuad(RectTransform rt, Canvas canvas, Color color, Rect? cut)
    {
        if (canvas.renderMode != CanvasRenderMode.WorldSpace)
        {
            Rect r = rt.ScreenRect;
            if (cut is { } hole)
            {
                DrawPart(r, new Rect(0, 0, 1, 1), new Rect(r.X, r.Y, r.Width, hole.Y - r.Y), null, color);
                DrawPart(r, new Rect(0, 0, 1, 1), new Rect(r.X, hole.Y + hole.Height, r.Width, r.Y + r.Height - hole.Y - hole.Height), null, color);
                float y0 = MathF.Max(r.Y, hole.Y), y1 = MathF.Min(r.Y + r.Height, hole.Y + hole.Height);
                DrawPart(r, new Rect(0, 0, 1, 1), new Rect(r.X, y0, hole.X - r.X, y1 - y0), null, color);
                DrawPart(r, new Rect(0, 0, 1, 1), new Rect(hole.X + hole.Width, y0, r.X + r.Width - hole.X - hole.Width, y1 - y0), null, color);
                return;
            }
            DrawPart(r, new Rect(0, 0, 1, 1), r, null, color);
            return;
        }
        rt.GetScreenCorners(corners);
        Span<Vector2> p = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++) p[i] = new Vector2(corners[i].X, screenHeight - corners[i].Y);
        RlColor c = Rl(color);
        // both windings: the panel may face either way after projection
        Raylib.DrawTriangle(p[0], p[1], p[2], c);
        Raylib.DrawTriangle(p[0], p[2], p[3], c);
        Raylib.DrawTriangle(p[0], p[2], p[1], c);
        Raylib.DrawTriangle(p[0], p[3], p[2], c);
    }

    private void DrawText(Text text, RectTransform rt, Canvas canvas)
    {
        string plain = text.VisibleText;
        if (plain.Length == 0) return;
        Rect screen = rt.ScreenRect;
        float scale = canvas.renderMode == CanvasRenderMode.WorldSpace
            ? (rt.CanvasRect.Height > 0 ? screen.Height / rt.CanvasRect.Height : 1f)
            : canvas.ScaleFactor;
        float size = MathF.Max(1f, text.fontSize * scale);
        FontLibrary fonts = FontOf(text);
        if (text.LayoutCache is not TextCache cache) text.LayoutCache = cache = new TextCache();
        if (!cache.Matches(plain, size, screen, text, fonts))
        {
            fonts.Require(plain);
            TextLayout.Build(plain, text.Runs, new Rect(0, 0, screen.Width, screen.Height), size, text.lineSpacing, text.alignment, text.wrap, fonts, cache.Pieces);
            cache.Store(plain, size, screen, text, fonts);
        }
        Font font = fonts.Get(size);
        Color baseColor = text.DrawColor;
        foreach (TextPiece piece in cache.Pieces)
        {
            Color c = piece.Color is { } run ? new Color(run.R * text.Tint.R, run.G * text.Tint.G, run.B * text.Tint.B, run.A * baseColor.A) : baseColor;
            var at = new Vector2(screen.X + piece.TopLeft.X, screenHeight - (screen.Y + piece.TopLeft.Y));
            fixed (int* cps = piece.Codepoints)
            {
                Raylib.DrawTextCodepoints(font, cps, piece.Codepoints.Length, at, size, 0f, Rl(c));
            }
        }
    }

    private FontLibrary FontOf(Text text)
    {
        if (string.IsNullOrEmpty(text.font)) return uiFont;
        if (!designerFonts.TryGetValue(text.font, out FontLibrary? library))
        {
            library = FontLibrary.CreateFor(content, text.font);
            designerFonts[text.font] = library;
        }
        return library ?? uiFont;
    }

    private Texture2D? Texture(Sprite sprite)
    {
        if (textures.TryGetValue(sprite, out Texture2D t)) return t.Id == 0 ? null : t;
        t = Raylib.LoadTexture(sprite.FilePath);
        if (t.Id == 0) Log.Warning($"sprite '{sprite.AssetPath}' could not be loaded as a texture; drawn as a plain colour");
        else Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        textures[sprite] = t;
        return t.Id == 0 ? null : t;
    }

    private static RlColor Rl(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public void Dispose()
    {
        if (!Raylib.IsWindowReady()) return;   // the GL context is gone with the window
        foreach (Texture2D t in textures.Values)
        {
            if (t.Id != 0) Raylib.UnloadTexture(t);
        }
        textures.Clear();
        uiFont.Dispose();
        foreach (FontLibrary? f in designerFonts.Values) f?.Dispose();
    }

    /// <summary>A text's wrapped lines, kept while its text, size, area size, alignment and the font's glyphs stay the same.</summary>
    private sealed class TextCache
    {
        private string? source;
        private float size, width, height, spacing;
        private TextAnchor alignment;
        private bool wrap;
        private int version = -1;
        private FontLibrary? library;

        public List<TextPiece> Pieces { get; } = new();

        public bool Matches(string plain, float px, Rect area, Text t, FontLibrary fonts) =>
            ReferenceEquals(plain, source) && px == size && area.Width == width && area.Height == height &&
            t.alignment == alignment && t.lineSpacing == spacing && t.wrap == wrap && fonts == library && fonts.Version == version;

        public void Store(string plain, float px, Rect area, Text t, FontLibrary fonts)
        {
            library = fonts;
            source = plain;
            size = px;
            width = area.Width;
            height = area.Height;
            alignment = t.alignment;
            spacing = t.lineSpacing;
            wrap = t.wrap;
            version = fonts.Version;
        }
    }
}
