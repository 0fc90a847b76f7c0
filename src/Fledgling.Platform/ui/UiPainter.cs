/*
 * Paints one widget at a time with Raylib. UiRenderer calls Begin before each pass to refresh the
 * screen height, then Draw for each graphic. Draw turns the masks above a widget into a clip or a
 * cut-out and hands it to the text, image or plain quad path. Layout coordinates are y up and
 * Raylib's screen is y down, so the screen paths flip y through the shared screenHeight; text on a
 * world canvas uses camera matrices instead. Textures and font libraries are loaded on first use
 * and kept until Dispose.
 */
using System.Numerics;
using Fledgling.Platform.Core;
using Raylib_cs;
using Color = Fledgling.Platform.Rendering.Color;
using RlSpace = Fledgling.Platform.Rendering.RlSpace;
using Transform = Fledgling.Platform.Core.Transform;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Fledgling.Platform.UI;

/// <summary>Draws widgets with Raylib (window runs only): rectangles, sprites, filled parts, text, mask clipping and cut-outs.</summary>
internal sealed unsafe class UiPainter : IDisposable
{
    /// <summary>
    /// Primitive mode for Rlgl.Begin in DrawWorldText, which emits four vertices per glyph.
    /// </summary>
    private const int Quads = 0x0007;

    private readonly ContentRoot content;
    private readonly FontLibrary uiFont;
    /// <summary>
    /// Font libraries by the name in Text.font. A null value records that none could be created, so
    /// FontOf falls back to uiFont without trying again.
    /// </summary>
    private readonly Dictionary<string, FontLibrary?> designerFonts = new(StringComparer.Ordinal);
    /// <summary>
    /// GPU textures by sprite. An entry whose Id is 0 marks a failed load, so the file is tried and
    /// the warning logged once per sprite.
    /// </summary>
    private readonly Dictionary<Rendering.Texture2D, Texture2D> textures = new();
    /// <summary>
    /// Scratch buffer shared by DrawQuad and DrawWorldText; its contents hold only until the next
    /// GetScreenCorners call.
    /// </summary>
    private readonly Vector2[] corners = new Vector2[4];
    /// <summary>
    /// Render height in pixels as of the last Begin, used to flip y.
    /// </summary>
    private float screenHeight;

    public UiPainter(ContentRoot content)
    {
        this.content = content;
        uiFont = new FontLibrary(content);
    }

    public FontLibrary UiFont => uiFont;

    /// <summary>
    /// Must run before Draw. UiRenderer calls it for every pass, even when the canvas list is
    /// reused, so a resized window is picked up.
    /// </summary>
    public void Begin() => screenHeight = Raylib.GetRenderHeight();

    public void Draw(Graphic g, Canvas canvas)
    {
        RectTransform? rt = g.RectTransform;
        if (rt == null) return;
        // An active mask with showMaskGraphic off hides only its own graphic; its children are
        // still clipped, because MaskArea looks at the Mask component and not at what was drawn.
        if (g.GetComponent<Mask>() is { showMaskGraphic: false } m && m.IsActiveAndEnabled) return;
        // An unset property reads as 0. Only 6 and 8 are treated specially below, so 0 behaves
        // like the default 3 and draws inside the masks.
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
            // UiRenderer catches a widget's exception and goes on to the next one, so a scissor
            // left on here would clip the widgets that follow.
            if (scissor) Raylib.EndScissorMode();
        }
    }

    /// <summary>
    /// Starts clipping to a y-up rectangle. Raylib wants the top edge measured downwards: with a
    /// screen height of 1080, a clip at Y 100 and 200 high starts at 1080 - 100 - 200 = 780. The
    /// result is true so that Draw can fold the call into its scissor flag.
    /// </summary>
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
        // The walk starts at the parent, so a mask on the widget's own entity does not clip that
        // widget.
        for (Entity? e = g.Entity.Parent; e != null; e = e.Parent)
        {
            Mask? m = e.GetComponent<Mask>();
            RectTransform? rt = m != null && m.IsActiveAndEnabled ? e.GetComponent<RectTransform>() : null;
            if (rt == null) continue;
            Rect r = rt.ScreenRect;
            if (cutOut)
            {
                // The nearest active mask decides alone; masks further up are not looked at in
                // cut-out mode.
                cut = r;
                return true;
            }
            clip = clip is { } c ? c.Intersect(r) : r;
        }
        // With no mask above, clip stays null and the widget draws unclipped. An intersection
        // without width or height tells Draw to skip the widget.
        return clip is not { } k || (k.Width > 0 && k.Height > 0);
    }

    private void DrawImage(Image image, RectTransform rt, Canvas canvas, Rect? cut)
    {
        Rendering.Texture2D? sprite = image.ActiveSprite;
        Texture2D? texture = sprite != null ? Texture(sprite) : null;
        // An untextured simple image on a world canvas is drawn from its four projected corners,
        // so it keeps its perspective; the other images are drawn as an upright screen rectangle.
        if (canvas.renderMode == CanvasRenderMode.WorldSpace && texture == null && image.imageType == ImageType.Simple)
        {
            DrawQuad(rt, canvas, image.DrawColor, null);
            return;
        }
        (Rect area, Rect uv) = image.FilledPart(rt.ScreenRect);
        // For an area of 100 by 100 at the origin and a hole at (30, 20) sized 30 by 30, the bands
        // are 100x20 below, 100x50 above, 30x30 left and 40x30 right. A hole may reach past the
        // area: DrawPart trims each band and drops empty ones.
        if (cut is { } hole)
        {
            // the four bands around the hole: below, above, left, right
            DrawPart(area, uv, new Rect(area.X, area.Y, area.Width, hole.Y - area.Y), texture, image.DrawColor);
            DrawPart(area, uv, new Rect(area.X, hole.Y + hole.Height, area.Width, area.Y + area.Height - hole.Y - hole.Height), texture, image.DrawColor);
            // The side bands cover only the rows shared by hole and area. If they overlapped the
            // bands below and above, a translucent colour would blend twice there.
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
        // The checks on area also protect the divisions by its size below.
        if (part.Width <= 0 || part.Height <= 0 || area.Width <= 0 || area.Height <= 0) return;
        var dest = new RlRectangle(part.X, screenHeight - part.Y - part.Height, part.Width, part.Height);
        if (texture is not { } tex)
        {
            Raylib.DrawRectangleRec(dest, Rl(color));
            return;
        }
        // The part takes the same share of the sprite as of the area: a part starting 50 into an
        // area 200 wide, with uv.X 0 and uv.Width 1, gets u0 = 0.25.
        float u0 = uv.X + (part.X - area.X) / area.Width * uv.Width;
        float v0 = uv.Y + (part.Y - area.Y) / area.Height * uv.Height;
        // With v0 = 0 and vh = 0.25 on a texture 64 high, the source below starts at row 48 and is
        // 16 high, which is the bottom quarter of the image.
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
            // Cuts the same four bands as DrawImage. The unit uv has no effect, since no texture
            // is passed.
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
        // Corners run around the rectangle, so triangles 0-1-2 and 0-2-3 share a diagonal and
        // cover it fully.
        Raylib.DrawTriangle(p[0], p[2], p[3], c);
        // With backface culling on, only one winding of each triangle shows, so a translucent
        // panel is not blended twice. DrawWorldText must therefore switch culling back on when it
        // ends.
        Raylib.DrawTriangle(p[0], p[2], p[1], c);
        Raylib.DrawTriangle(p[0], p[3], p[2], c);
    }

    private void DrawText(Text text, RectTransform rt, Canvas canvas)
    {
        string plain = text.VisibleText;
        if (plain.Length == 0) return;
        FontLibrary fonts = FontOf(text);
        bool world = canvas.renderMode == CanvasRenderMode.WorldSpace;
        (float size, Rect area) = TextCache.Frame(text, rt, canvas);
        // A text without a cache is being drawn for the first time, and that triggers the
        // scene-wide glyph load.
        if (text.LayoutCache is not TextCache cache)
        {
            text.LayoutCache = cache = new TextCache();
            RequireAll(text.Engine.Scene);
        }
        // The layout is reused until the cache no longer matches. Require comes before Build so
        // that the version stored with the layout is read after any change Require makes.
        if (!cache.Matches(plain, size, area, text, fonts, fonts.Version))
        {
            fonts.Require(plain);
            // World text is laid out with WorldMetrics, the same metrics PlaceGlyphs later
            // advances by, so pieces and glyphs line up.
            cache.Build(plain, size, area, text, world ? fonts.WorldMetrics : fonts, fonts, fonts.Version);
        }
        if (world)
        {
            DrawWorldText(text, rt, canvas, cache, fonts, size, area);
            return;
        }
        Font font = fonts.Get(size);
        foreach (TextPiece piece in cache.Pieces)
        {
            // TopLeft is relative to the area: at screen height 1080, an area at Y 100 and a piece
            // top of 40 give y = 940.
            var at = new Vector2(area.X + piece.TopLeft.X, screenHeight - (area.Y + piece.TopLeft.Y));
            // Pins the cache's own list to avoid a copy, so Codepoints must not change while
            // pieces are being drawn.
            fixed (int* cps = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cache.Codepoints).Slice(piece.Start, piece.Length))
            {
                Raylib.DrawTextCodepoints(font, cps, piece.Length, at, size, 0f, Rl(PieceColor(text, piece.Color)));
            }
        }
    }

    /// <summary>
    /// Loads the glyphs of every text in the scene, shown or not, when a text is first drawn: signs that come into
    /// view later then find their characters already in the atlases instead of rebuilding them one by one.
    /// </summary>
    private void RequireAll(Scene scene)
    {
        IReadOnlyList<Entity> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) RequireAll(roots[i]);
    }

    /// <summary>
    /// Walks inactive entities too, and sends each text's characters to the library that text will
    /// be drawn with.
    /// </summary>
    private void RequireAll(Entity e)
    {
        IReadOnlyList<Component> components = e.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Text t) FontOf(t).Require(t.VisibleText);
        }
        IReadOnlyList<Transform> children = e.Transform.Children;
        for (int i = 0; i < children.Count; i++) RequireAll(children[i].Entity);
    }

    /// <summary>
    /// A run's colour is tinted and its alpha multiplied by the text's: 0.5 in a text at alpha 0.5
    /// gives 0.25, so fading the text fades its coloured runs too.
    /// </summary>
    private static Color PieceColor(Text text, Color? run)
    {
        Color baseColor = text.DrawColor;
        return run is { } c ? new Color(c.R * text.Tint.R, c.G * text.Tint.G, c.B * text.Tint.B, c.A * baseColor.A) : baseColor;
    }

    /// <summary>
    /// Draws a world text's glyph quads in the canvas's plane through its camera, so the sign keeps its lines at any
    /// angle and the GPU scales one of the few world atlases to the size on screen. Like the rest of a world canvas
    /// it is painted over the finished 3D image, without a depth test.
    /// </summary>
    private void DrawWorldText(Text text, RectTransform rt, Canvas canvas, TextCache cache, FontLibrary fonts, float size, Rect area)
    {
        // A rect without height is dropped here because the atlas size below divides by it.
        if (canvas.ProjectionCamera is not { } camera || area.Height <= 0f) return;
        // pixels per canvas unit: the longer projected side of the rect (a side stays upright when the sign turns)
        rt.GetScreenCorners(corners);
        float side = MathF.Max(Vector2.Distance(corners[0], corners[1]), Vector2.Distance(corners[3], corners[2]));
        // A font size of 20 in a rect 100 units high whose side spans 250 pixels asks for 50 pixel
        // glyphs.
        Font font = fonts.GetWorld(size * side / area.Height);
        // Glyph quads hold pixel positions in one atlas, so they are placed again when another
        // atlas is chosen.
        if (cache.GlyphsTexture != font.Texture.Id) PlaceGlyphs(cache, font, size, fonts.WorldMetrics);

        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Transform eye = camera.Transform;
        float near = MathF.Max(camera.nearClip, 0.001f);
        Camera3D view3D = RlSpace.Camera(eye.Position, eye.Rotation, camera.fieldOfView);
        // The limits keep the projection finite: far stays beyond near, the angle stays between 0
        // and 180, and a zero height gives an aspect of 1.
        Matrix4x4 projection = RlSpace.Projection(Math.Clamp(camera.fieldOfView, 0.01f, 179f), h > 0 ? (float)w / h : 1f, near, MathF.Max(camera.farClip, near + 0.01f));
        Transform panel = canvas.Transform;
        Matrix4x4 model = RlSpace.Model(panel.Position, panel.Rotation, panel.LossyScale);

        // Draws what is already queued, which would otherwise be drawn with the matrices set
        // below.
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection(), savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(Raymath.MatrixMultiply(model, RlSpace.View(view3D)));
        // Lets the quads show whichever way the sign faces the camera.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(Quads);
        float tw = font.Texture.Width, th = font.Texture.Height;
        List<WorldGlyph> glyphs = cache.Glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            WorldGlyph g = glyphs[i];
            RlColor c = Rl(PieceColor(text, g.Color));
            float x0 = area.X + g.Quad.X, y0 = area.Y + g.Quad.Y, x1 = x0 + g.Quad.Width, y1 = y0 + g.Quad.Height;
            float u0 = g.Source.X / tw, v0 = g.Source.Y / th, u1 = (g.Source.X + g.Source.Width) / tw, v1 = (g.Source.Y + g.Source.Height) / th;
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(u0, v0);
            // Vertices go top left, bottom left, bottom right, top right. The atlas's v grows
            // downwards, so v0 belongs to the upper edge y1.
            Rlgl.Vertex3f(x0, y1, 0f);
            Rlgl.TexCoord2f(u0, v1);
            Rlgl.Vertex3f(x0, y0, 0f);
            Rlgl.TexCoord2f(u1, v1);
            Rlgl.Vertex3f(x1, y0, 0f);
            Rlgl.TexCoord2f(u1, v0);
            Rlgl.Vertex3f(x1, y1, 0f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The quads must be drawn before the saved matrices return, or they would land in the
        // wrong place.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
    }

    /// <summary>Turns laid-out pieces into glyph quads of one atlas: pens advance by the layout's own metrics, shapes come from the atlas scaled to the font size.</summary>
    private static void PlaceGlyphs(TextCache cache, Font font, float size, IGlyphMetrics metrics)
    {
        List<WorldGlyph> glyphs = cache.Glyphs;
        glyphs.Clear();
        // Atlas pixels to canvas units: size 24 from an atlas of base size 48 gives 0.5.
        float scale = size / font.BaseSize;
        int pad = font.GlyphPadding;
        foreach (TextPiece piece in cache.Pieces)
        {
            float pen = piece.TopLeft.X, top = piece.TopLeft.Y;
            for (int c = piece.Start; c < piece.Start + piece.Length; c++)
            {
                int cp = cache.Codepoints[c];
                // Blanks get no quad but still move the pen.
                if (cp != ' ' && cp != '\t')
                {
                    int index = Raylib.GetGlyphIndex(font, cp);
                    GlyphInfo info = font.Glyphs[index];
                    RlRectangle r = font.Recs[index];
                    // Padding is added on both sides: a glyph 10 pixels wide with padding 4 at
                    // scale 0.5 gets a quad 9 units wide, and the source rectangle grows by the
                    // same pixels.
                    float qw = (r.Width + 2 * pad) * scale, qh = (r.Height + 2 * pad) * scale;
                    float left = pen + (info.OffsetX - pad) * scale, upper = top - (info.OffsetY - pad) * scale;
                    glyphs.Add(new WorldGlyph(new Rect(left, upper - qh, qw, qh), new Rect(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad), piece.Color));
                }
                pen += metrics.Advance(cp, size);
            }
        }
        // Set last, so if placing throws, the id still differs and the next draw places the glyphs
        // again.
        cache.GlyphsTexture = font.Texture.Id;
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

    private Texture2D? Texture(Rendering.Texture2D sprite)
    {
        if (textures.TryGetValue(sprite, out Texture2D t)) return t.Id == 0 ? null : t;
        t = sprite.File != null ? Raylib.LoadTexture(sprite.File) : default;
        if (t.Id == 0) Log.Warning($"sprite '{sprite.AssetPath}' could not be loaded as a texture; drawn as a plain colour");
        else Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        textures[sprite] = t;
        return t.Id == 0 ? null : t;
    }

    private static RlColor Rl(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// Out-of-range channels are clamped first, so a value such as 1.2 becomes 255 instead of
    /// wrapping in the cast.
    /// </summary>
    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public void Dispose()
    {
        if (!Raylib.IsWindowReady()) return;   // the GL context is gone with the window
        foreach (Texture2D t in textures.Values)
        {
            // Id 0 marks a sprite that never loaded, so there is nothing to release.
            if (t.Id != 0) Raylib.UnloadTexture(t);
        }
        textures.Clear();
        uiFont.Dispose();
        foreach (FontLibrary? f in designerFonts.Values) f?.Dispose();
    }
}
