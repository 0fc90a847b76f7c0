/*
 * Flattens the UI into one ordered list of UiOp records that DrawUi replays from first to last.
 * CaptureUi walks the canvases, CaptureGraphic settles the clipping and hands each graphic to the
 * text, image or quad method, and these append to the list. UI rectangles are measured from the
 * bottom of the screen and Raylib's from the top, so each of them flips Y against height. Glyph
 * runs are added without a font, which is filled in by index once all texts are captured.
 */
using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.UI;
using RL = Raylib_cs;
using Color = Fledgling.Platform.Rendering.Color;

namespace Fledgling.Bench;

/// <summary>
/// The UI of the captured frame as the painter draws it: canvases and graphics in the UI tree's order, a
/// world canvas behind its camera skipped, mask clipping as scissor rectangles, images as their filled part,
/// and texts as the glyph runs of their last layout, each with a font of the same pixel size.
/// </summary>
internal sealed partial class BareFrame
{
    private void CaptureUi(Engine engine)
    {
        // Without a UI system the list stays empty and DrawUi draws nothing.
        if (engine.TryGetSystem<UiRenderer>() == null) return;
        var canvases = new List<Canvas>();
        var graphics = new List<Graphic>();
        UiTree.CollectCanvases(engine.Scene, canvases);
        foreach (Canvas canvas in canvases)
        {
            if (UiRenderer.IsBehindItsCamera(canvas)) continue;
            graphics.Clear();
            UiTree.CollectGraphics(canvas, graphics);
            foreach (Graphic g in graphics) CaptureGraphic(g, canvas);
        }
        // fonts last: a library rebuilds its atlas when a text needs new glyphs, which frees the fonts handed out before
        foreach ((int index, FontLibrary library, float size) in glyphFonts) ui[index] = ui[index] with { Font = library.Get(size) };
    }

    /// <summary>
    /// Glyph runs still waiting for a font. Index is a position in ui, so nothing may be inserted
    /// or removed there before CaptureUi fills the fonts in.
    /// </summary>
    private readonly List<(int Index, FontLibrary Library, float Size)> glyphFonts = new();

    private void CaptureGraphic(Graphic g, Canvas canvas)
    {
        if (g.RectTransform is not { } rt) return;
        // A hidden mask graphic is not drawn itself, but Clip still applies its mask to the
        // children.
        if (g.GetComponent<Mask>() is { showMaskGraphic: false } m && m.IsActiveAndEnabled) return;
        int comp = g.GetMaterialForRendering().GetInt(UiMaterial.StencilComp);
        Rect? clip = null;
        // "Not equal" is counted and drawn unclipped, "always" needs no clip, and any other
        // comparison is clipped by the masks above.
        if (comp == UiMaterial.StencilNotEqual) CutOutsDrawnWhole++;
        else if (comp != UiMaterial.StencilAlways && !Clip(g, out clip)) return;
        if (clip is { } c)
        {
            // Scissors take whole pixels. At height 600, a clip at (10.4, 20.5) sized 100.2 by
            // 50.3 becomes (10, 529) sized 101 by 51.
            ui.Add(new UiOp(UiKind.ScissorBegin, Dest: new RL.Rectangle(MathF.Floor(c.X), MathF.Floor(height - c.Y - c.Height), MathF.Ceiling(c.Width), MathF.Ceiling(c.Height))));
        }
        if (g is Text text) CaptureText(text, rt, canvas);
        else if (g is Image image) CaptureImage(image, rt, canvas);
        else CaptureQuad(rt, canvas, g.DrawColor);
        // Closes the scissor opened above, or the clip would carry on into the next graphic.
        if (clip != null) ui.Add(new UiOp(UiKind.ScissorEnd));
    }

    /// <summary>The intersection of the masks above the graphic; false when nothing of it is left to draw.</summary>
    private static bool Clip(Graphic g, out Rect? clip)
    {
        clip = null;
        // Starts at the parent, so a graphic's own mask does not clip it. With no active mask,
        // clip stays null and the result is true.
        for (Entity? e = g.Entity.Parent; e != null; e = e.Parent)
        {
            Mask? m = e.GetComponent<Mask>();
            RectTransform? rt = m != null && m.IsActiveAndEnabled ? e.GetComponent<RectTransform>() : null;
            if (rt == null) continue;
            clip = clip is { } c ? c.Intersect(rt.ScreenRect) : rt.ScreenRect;
        }
        return clip is not { } k || (k.Width > 0 && k.Height > 0);
    }

    private void CaptureImage(Image image, RectTransform rt, Canvas canvas)
    {
        Fledgling.Platform.Rendering.Texture2D? sprite = image.ActiveSprite;
        RL.Texture2D? texture = sprite != null ? SpriteTexture(sprite) : null;
        // A plain untextured panel in the world may appear turned, so it is drawn by its corners
        // instead of an upright rectangle.
        if (canvas.renderMode == CanvasRenderMode.WorldSpace && texture == null && image.imageType == ImageType.Simple)
        {
            CaptureQuad(rt, canvas, image.DrawColor);
            return;
        }
        (Rect area, Rect uv) = image.FilledPart(rt.ScreenRect);
        // An image filled to nothing adds no operation.
        if (area.Width <= 0 || area.Height <= 0) return;
        var dest = new RL.Rectangle(area.X, height - area.Y - area.Height, area.Width, area.Height);
        if (texture is not { } tex)
        {
            ui.Add(new UiOp(UiKind.Rectangle, Dest: dest, Color: RendererColor(image.DrawColor)));
            return;
        }
        // Texture rows count from the top and uv from the bottom: for a texture 64 high, uv.Y 0
        // and height 0.25 give rows 48 to 64.
        var source = new RL.Rectangle(uv.X * tex.Width, (1f - uv.Y - uv.Height) * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        ui.Add(new UiOp(UiKind.Sprite, Dest: dest, Source: source, Texture: tex, Color: RendererColor(image.DrawColor)));
    }

    private void CaptureQuad(RectTransform rt, Canvas canvas, Color color)
    {
        if (canvas.renderMode != CanvasRenderMode.WorldSpace)
        {
            Rect r = rt.ScreenRect;
            // At height 600, a rectangle at Y 20 that is 50 high starts at 530 from the top.
            if (r.Width > 0 && r.Height > 0) ui.Add(new UiOp(UiKind.Rectangle, Dest: new RL.Rectangle(r.X, height - r.Y - r.Height, r.Width, r.Height), Color: RendererColor(color)));
            return;
        }
        var corners = new Vector2[4];
        rt.GetScreenCorners(corners);
        for (int i = 0; i < 4; i++) corners[i] = new Vector2(corners[i].X, height - corners[i].Y);
        ui.Add(new UiOp(UiKind.Quad, Corners: corners, Color: RendererColor(color)));
    }

    private void CaptureText(Text text, RectTransform rt, Canvas canvas)
    {
        // Uses the layout the text already has and makes none, so a text without one is left out.
        if (text.VisibleText.Length == 0 || text.LayoutCache is not { } layout || piecesOfLayout?.GetValue(layout) is not List<TextPiece> pieces
            || codepointsOfLayout?.GetValue(layout) is not List<int> codepoints) return;
        Rect screen = rt.ScreenRect;
        // A world canvas is scaled by its projected height: 120 units shown as 60 pixels give 0.5,
        // so font size 24 becomes 12. A zero height counts as 1.
        float scale = canvas.renderMode == CanvasRenderMode.WorldSpace
            ? (rt.CanvasRect.Height > 0 ? screen.Height / rt.CanvasRect.Height : 1f)
            : canvas.ScaleFactor;
        float size = MathF.Max(1f, text.fontSize * scale);
        FontLibrary library = FontFor(text.font);
        library.Require(text.VisibleText);
        Color baseColor = text.DrawColor;
        foreach (TextPiece piece in pieces)
        {
            // A piece with its own colour is multiplied by the tint, and its alpha by the text's
            // alpha, so fading the text fades it too.
            Color c = piece.Color is { } run ? new Color(run.R * text.Tint.R, run.G * text.Tint.G, run.B * text.Tint.B, run.A * baseColor.A) : baseColor;
            var at = new Vector2(screen.X + piece.TopLeft.X, height - (screen.Y + piece.TopLeft.Y));
            // Must come before the Add below, while Count is still the index the run will get.
            glyphFonts.Add((ui.Count, library, size));
            ui.Add(new UiOp(UiKind.Glyphs, Codepoints: codepoints.GetRange(piece.Start, piece.Length).ToArray(), At: at, Size: size, Color: RendererColor(c)));
        }
    }

    /// <summary>
    /// A path that yields no library is cached as null, so it is tried once, and then shares the
    /// library made from content alone.
    /// </summary>
    private FontLibrary FontFor(string path)
    {
        if (!fonts.TryGetValue(path, out FontLibrary? library))
        {
            library = path.Length == 0 ? new FontLibrary(content) : FontLibrary.CreateFor(content, path);
            fonts[path] = library;
        }
        return library ?? FontFor("");
    }

    /// <summary>
    /// A sprite that has no file or fails to load is cached with Id 0 and returned as null, which
    /// makes CaptureImage draw a plain rectangle.
    /// </summary>
    private RL.Texture2D? SpriteTexture(Fledgling.Platform.Rendering.Texture2D sprite)
    {
        if (!sprites.TryGetValue(sprite, out RL.Texture2D t))
        {
            t = sprite.File != null ? RL.Raylib.LoadTexture(sprite.File) : default;
            if (t.Id != 0) RL.Raylib.SetTextureFilter(t, RL.TextureFilter.Bilinear);
            sprites[sprite] = t;
        }
        return t.Id == 0 ? null : t;
    }

    private enum UiKind { Rectangle, Sprite, Quad, Glyphs, ScissorBegin, ScissorEnd }

    /// <summary>
    /// Each kind fills only the fields DrawUi reads for it; Dest is also the clip area of
    /// ScissorBegin.
    /// </summary>
    private readonly record struct UiOp(UiKind Kind, RL.Rectangle Dest = default, RL.Rectangle Source = default, RL.Texture2D Texture = default,
        RL.Color Color = default, Vector2[]? Corners = null, int[]? Codepoints = null, Vector2 At = default, float Size = 0f, RL.Font Font = default);
}
