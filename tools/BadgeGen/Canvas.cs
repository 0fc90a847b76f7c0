namespace Fledgling.Tools.BadgeGen;

/// <summary>An RGBA picture, transparent at first, with just what a badge needs: a rounded square and block digits.</summary>
public sealed class Canvas(int width, int height)
{
    // 3 × 5 block glyphs, one row of bits a line, most significant bit on the left
    private static readonly Dictionary<char, int[]> glyphs = new()
    {
        ['0'] = [7, 5, 5, 5, 7], ['1'] = [2, 6, 2, 2, 7], ['2'] = [7, 1, 7, 4, 7], ['3'] = [7, 1, 7, 1, 7],
        ['4'] = [5, 5, 7, 1, 1], ['5'] = [7, 4, 7, 1, 7], ['6'] = [7, 4, 7, 5, 7], ['7'] = [7, 1, 1, 1, 1],
        ['8'] = [7, 5, 7, 5, 7], ['9'] = [7, 5, 7, 1, 7], ['+'] = [0, 2, 7, 2, 0],
    };

    public int Width => width;
    public int Height => height;
    public byte[] Pixels { get; } = new byte[width * height * 4];

    public void RoundedSquare(int margin, int radius, byte r, byte g, byte b)
    {
        for (int y = margin; y < height - margin; y++)
        {
            for (int x = margin; x < width - margin; x++)
            {
                int dx = Math.Max(0, Math.Max(margin + radius - x, x - (width - margin - radius - 1)));
                int dy = Math.Max(0, Math.Max(margin + radius - y, y - (height - margin - radius - 1)));
                if (dx * dx + dy * dy <= radius * radius) Set(x, y, r, g, b);
            }
        }
    }

    /// <summary>The text in white, centred, each glyph cell <paramref name="scale"/> pixels square, one cell apart.</summary>
    public void Label(string text, int scale)
    {
        int textWidth = (text.Length * 4 - 1) * scale;
        int left = (width - textWidth) / 2, top = (height - 5 * scale) / 2;
        for (int i = 0; i < text.Length; i++)
        {
            int[] rows = glyphs[text[i]];
            for (int row = 0; row < 5; row++)
            {
                for (int col = 0; col < 3; col++)
                {
                    if ((rows[row] >> (2 - col) & 1) == 0) continue;
                    int x0 = left + (i * 4 + col) * scale, y0 = top + row * scale;
                    for (int y = y0; y < y0 + scale; y++)
                    {
                        for (int x = x0; x < x0 + scale; x++) Set(x, y, 255, 255, 255);
                    }
                }
            }
        }
    }

    private void Set(int x, int y, byte r, byte g, byte b)
    {
        int i = (y * width + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = 255;
    }
}
