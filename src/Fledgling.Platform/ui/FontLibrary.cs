using System.Text;
using Fledgling.Platform.Core;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Fledgling.Platform.UI;

/// <summary>
/// Raylib fonts of one typeface, one per pixel size: two files merged glyph by glyph (the first wins where it
/// has the glyph; the UI font is Latin then CJK). Only printable ASCII and the code points drawn so far are loaded; a text with new ones
/// rebuilds the atlases with the union (a few milliseconds). Without any font file the built-in font is used
/// (no CJK) and one warning says so. Window runs only.
/// </summary>
internal sealed unsafe class FontLibrary : IGlyphMetrics, IDisposable
{
    private readonly byte[]? cjkData;
    private readonly byte[]? latinData;
    private readonly SortedSet<int> codepoints = new();
    private readonly Dictionary<int, SizedFont> fonts = new();
    private readonly List<int> missing = new();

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
        string? full = content.Resolve(contentPath);
        if (full == null || !File.Exists(full))
        {
            Log.Warning($"font '{contentPath}' not found in content; the UI font is used");
            return null;
        }
        byte[]? data = Read(full);
        return data == null ? null : new FontLibrary(data, FontLocator.Find(content).Cjk);
    }

    /// <summary>Atlases held now (each is one texture on the GPU).</summary>
    public int AtlasCount => fonts.Count;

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
        foreach (SizedFont f in fonts.Values) Raylib.UnloadFont(f.Font);
        fonts.Clear();
        Version++;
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
        Font font = cjkData == null && latinData == null ? Raylib.GetFontDefault() : Build(size);
        f = new SizedFont(font, cjkData != null || latinData != null);
        fonts[size] = f;
        return f;
    }

    private Font Build(int size)
    {
        AtlasesBuilt++;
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
        Rectangle* recs = null;
        RlImage atlas = Raylib.GenImageFontAtlas(glyphs, &recs, n, size, 4, 0);
        Texture2D texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new Font { BaseSize = size, GlyphCount = n, GlyphPadding = 4, Glyphs = glyphs, Recs = recs, Texture = texture };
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
        foreach (SizedFont f in fonts.Values)
        {
            if (f.Owned) Raylib.UnloadFont(f.Font);
        }
        fonts.Clear();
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
