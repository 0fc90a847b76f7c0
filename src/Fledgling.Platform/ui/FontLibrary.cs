using System.Text;
using Fledgling.Platform.Core;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Fledgling.Platform.UI;

/// <summary>
/// Raylib fonts of one typeface: two files merged glyph by glyph (the first wins where it has the glyph; the UI
/// font is Latin then CJK). Screen text gets one atlas per pixel size, so it draws texel for pixel. World text,
/// whose size on screen changes with every camera move, draws from a few fixed mipmapped atlases
/// (<see cref="WorldSizes"/>) scaled on the GPU, and is laid out with size-independent advances
/// (<see cref="WorldMetrics"/>). Only printable ASCII and the code points drawn so far are loaded; a text with
/// new ones rebuilds the atlases with the union (a few milliseconds). Without any font file the built-in font is
/// used (no CJK) and one warning says so. Atlases need the window; world metrics do not.
/// </summary>
internal sealed unsafe class FontLibrary : IGlyphMetrics, IDisposable
{
    private readonly byte[]? cjkData;
    private readonly byte[]? latinData;
    private readonly SortedSet<int> codepoints = new();
    private readonly Dictionary<int, SizedFont> fonts = new();
    private readonly Dictionary<int, SizedFont> worldFonts = new();
    private readonly Dictionary<int, float> layoutAdvances = new();
    private readonly List<int> missing = new();
    private float layoutFallback = -1f;

    /// <summary>The UI font: the Latin file merged with the CJK file, found by <see cref="FontLocator"/> (one warning when missing).</summary>
    public FontLibrary(ContentRoot content)
    {
        (string? cjk, string? latin) = FontLocator.Find(content);
        latinData = Read(latin);
        cjkData = Read(cjk);
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        if (cjkData == null && latinData == null) Log.Warning("no UI font found (install fonts-droid-fallback and fonts-dejavu-core); text uses the built-in font without CJK");
        else if (cjkData == null) Log.Warning("no CJK font found (install fonts-droid-fallback); Chinese text will not show");
        else Log.Info($"UI font: {latin ?? "(no Latin font)"} + {cjk}");
    }

    /// <summary>Glyphs come from the first file where it has them, else from the second.</summary>
    private FontLibrary(byte[] first, string? second)
    {
        latinData = first;
        cjkData = Read(second);
        for (int c = 32; c < 127; c++) codepoints.Add(c);
    }

    /// <summary>A designer's font file (content path) with the CJK font behind it for what it lacks; null when the file cannot be used.</summary>
    public static FontLibrary? CreateFor(ContentRoot content, string contentPath)
    {
        string? full = content.FindFile(contentPath, out string reason);
        if (full == null)
        {
            Log.Warning($"font '{contentPath}': {reason}; the UI font is used");
            return null;
        }
        byte[]? data = Read(full);
        return data == null ? null : new FontLibrary(data, FontLocator.Find(content).Cjk);
    }

    /// <summary>
    /// Pixel sizes of the world-text atlases. A world text draws from the smallest one at least as big as it is on
    /// screen (the largest when it is bigger still); mipmaps shrink it smoothly, so few sizes are needed.
    /// </summary>
    public static readonly int[] WorldSizes = [48, 96];

    /// <summary>The world atlas size for text this many pixels high on screen: the smallest that is not smaller, else the largest.</summary>
    public static int WorldSizeFor(float screenPixels)
    {
        for (int i = 0; i < WorldSizes.Length; i++)
        {
            if (WorldSizes[i] >= screenPixels) return WorldSizes[i];
        }
        return WorldSizes[^1];
    }

    /// <summary>Pixel size whose advances lay world text out (scaled to the text's size in canvas units).</summary>
    private const int LayoutSize = 96;

    /// <summary>Glyph padding of world atlases: wide enough that neighbours do not bleed into the smaller mipmaps.</summary>
    private const int WorldPadding = 8;

    /// <summary>Atlases held now (each is one texture on the GPU).</summary>
    public int AtlasCount => fonts.Count + worldFonts.Count;

    /// <summary>Atlases built since the library was made, rebuilds for new glyphs included.</summary>
    public int AtlasesBuilt { get; private set; }

    /// <summary>Bumps whenever glyphs were added, so cached text layouts are rebuilt.</summary>
    public int Version { get; private set; }

    /// <summary>Makes sure every character of the text is loaded (rebuilding the atlases if some were not).</summary>
    public void Require(string text)
    {
        if (cjkData == null && latinData == null) return;
        missing.Clear();
        foreach (Rune r in text.EnumerateRunes())
        {
            if (r.Value >= 32 && !codepoints.Contains(r.Value)) missing.Add(r.Value);
        }
        if (missing.Count == 0) return;
        foreach (int c in missing) codepoints.Add(c);
        Unload(fonts);
        Unload(worldFonts);
        layoutAdvances.Clear();
        layoutFallback = -1f;
        Version++;
    }

    /// <summary>
    /// Advances for laying out world text: the same at every distance, taken from the glyphs at one fixed size and
    /// scaled to the asked size (canvas units). Read from the font files alone, so no window is needed.
    /// </summary>
    public IGlyphMetrics WorldMetrics => worldMetrics ??= new LayoutMetrics(this);

    private LayoutMetrics? worldMetrics;

    /// <summary>The world atlas for text that covers about this many pixels per line on screen.</summary>
    public Font GetWorld(float screenPixels)
    {
        if (worldFonts.Count == 0)
        {
            // all sizes at once, when world text first shows: walking up to a sign then costs no build mid-game
            foreach (int size in WorldSizes)
            {
                worldFonts[size] = cjkData == null && latinData == null
                    ? new SizedFont(Raylib.GetFontDefault(), false)
                    : new SizedFont(Build(size, WorldPadding, mipmaps: true), true);
            }
        }
        return worldFonts[WorldSizeFor(screenPixels)].Font;
    }

    /// <summary>The font at a pixel size (rounded, at least 4).</summary>
    public Font Get(float pixelSize) => Sized(pixelSize).Font;

    public float Advance(int codepoint, float pixelSize)
    {
        SizedFont f = Sized(pixelSize);
        float scale = pixelSize / f.Font.BaseSize;
        return (f.Advances.TryGetValue(codepoint, out float a) ? a : f.Fallback) * scale;
    }

    private SizedFont Sized(float pixelSize)
    {
        int size = Math.Max(4, (int)MathF.Round(pixelSize));
        if (fonts.TryGetValue(size, out SizedFont? f)) return f;
        Font font = cjkData == null && latinData == null ? Raylib.GetFontDefault() : Build(size, 4, mipmaps: false);
        f = new SizedFont(font, cjkData != null || latinData != null);
        fonts[size] = f;
        return f;
    }

    private Font Build(int size, int padding, bool mipmaps)
    {
        AtlasesBuilt++;
        int n = codepoints.Count;
        GlyphInfo* glyphs = LoadMerged(size);
        Rectangle* recs = null;
        RlImage atlas = Raylib.GenImageFontAtlas(glyphs, &recs, n, size, padding, 0);
        // mipmaps made on the CPU: the GPU's own mipmap pass on a software GL took 100 ms for the first atlas
        if (mipmaps) Raylib.ImageMipmaps(&atlas);
        Texture2D texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        if (mipmaps)
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            // only the anisotropy changes here; seen at a slant the letters stay sharp for well under a millisecond
            Raylib.SetTextureFilter(texture, TextureFilter.Anisotropic8X);
        }
        else Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new Font { BaseSize = size, GlyphCount = n, GlyphPadding = padding, Glyphs = glyphs, Recs = recs, Texture = texture };
    }

    /// <summary>Every loaded code point's glyph at a size, from the first file that has it (bitmaps included).</summary>
    private GlyphInfo* LoadMerged(int size)
    {
        int[] cps = codepoints.ToArray();
        int n = cps.Length;
        GlyphInfo* a = Load(latinData, size, cps);
        GlyphInfo* b = Load(cjkData, size, cps);
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(n * sizeof(GlyphInfo)));
        for (int i = 0; i < n; i++)
        {
            bool useA = a != null && (a[i].AdvanceX > 0 || b == null || b[i].AdvanceX == 0);
            glyphs[i] = useA ? a[i] : b[i];
            // the glyph not taken gives its bitmap back
            if (useA && b != null) Raylib.UnloadImage(b[i].Image);
            else if (!useA && a != null) Raylib.UnloadImage(a[i].Image);
        }
        if (a != null) Raylib.MemFree(a);
        if (b != null) Raylib.MemFree(b);
        return glyphs;
    }

    private float LayoutAdvance(int codepoint)
    {
        if (cjkData == null && latinData == null) return Advance(codepoint, LayoutSize);
        if (layoutFallback < 0f)
        {
            int n = codepoints.Count;
            GlyphInfo* glyphs = LoadMerged(LayoutSize);
            for (int i = 0; i < n; i++) layoutAdvances[glyphs[i].Value] = glyphs[i].AdvanceX != 0 ? glyphs[i].AdvanceX : glyphs[i].Image.Width;
            Raylib.UnloadFontData(glyphs, n);
            layoutFallback = layoutAdvances.TryGetValue('?', out float q) ? q : LayoutSize * 0.5f;
        }
        return layoutAdvances.TryGetValue(codepoint, out float a) ? a : layoutFallback;
    }

    private static GlyphInfo* Load(byte[]? data, int size, int[] cps)
    {
        if (data == null) return null;
        fixed (byte* d = data)
        fixed (int* c = cps)
        {
            return Raylib.LoadFontData(d, data.Length, size, c, cps.Length, FontType.Default);
        }
    }

    private static byte[]? Read(string? path)
    {
        if (path == null) return null;
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot read the font '{path}': {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        Unload(fonts);
        Unload(worldFonts);
    }

    private static void Unload(Dictionary<int, SizedFont> sized)
    {
        foreach (SizedFont f in sized.Values)
        {
            if (f.Owned) Raylib.UnloadFont(f.Font);
        }
        sized.Clear();
    }

    private sealed class LayoutMetrics : IGlyphMetrics
    {
        private readonly FontLibrary library;

        public LayoutMetrics(FontLibrary library) => this.library = library;

        public float Advance(int codepoint, float pixelSize) => library.LayoutAdvance(codepoint) * pixelSize / LayoutSize;
    }

    private sealed class SizedFont
    {
        public SizedFont(Font font, bool owned)
        {
            Font = font;
            Owned = owned;
            for (int i = 0; i < font.GlyphCount; i++)
            {
                GlyphInfo g = font.Glyphs[i];
                Advances[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            }
            Fallback = Advances.TryGetValue('?', out float q) ? q : font.BaseSize * 0.5f;
        }

        public Font Font { get; }
        public bool Owned { get; }
        public Dictionary<int, float> Advances { get; } = new();
        public float Fallback { get; }
    }
}
