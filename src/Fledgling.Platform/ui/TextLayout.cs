using System.Numerics;
using System.Text;

namespace Fledgling.Platform.UI;

/// <summary>
/// Breaks text into lines that fit a width and places them by alignment. Lines break at '\n', after spaces, and
/// between CJK characters; a word longer than the line is cut where it overflows. Spaces at a wrap are dropped.
/// Laying out reuses the caller's lists and its own per-thread scratch, so a counter that changes every frame
/// allocates nothing once the lists have grown.
/// </summary>
public static class TextLayout
{
    [ThreadStatic] private static List<int>? scratchRuns;
    [ThreadStatic] private static List<(int Start, int End, float Width)>? scratchLines;

    /// <summary>
    /// Fills <paramref name="codepoints"/> with the text's code points and <paramref name="pieces"/> with the
    /// stretches drawn from them, for text in <paramref name="area"/> (y up, in the same units as
    /// <paramref name="pixelSize"/>: screen pixels, or canvas units on a world canvas).
    /// </summary>
    public static void Build(string plain, IReadOnlyList<TextRun> runs, Rect area, float pixelSize, float lineSpacing, TextAnchor alignment,
        bool wrap, IGlyphMetrics metrics, List<int> codepoints, List<TextPiece> pieces)
    {
        pieces.Clear();
        List<int> cps = codepoints;
        cps.Clear();
        List<int> runOf = scratchRuns ??= new List<int>();   // run index of each code point
        runOf.Clear();
        int charIndex = 0;
        int run = 0;
        foreach (Rune r in plain.EnumerateRunes())
        {
            while (run < runs.Count - 1 && charIndex >= runs[run].Start + runs[run].Length) run++;
            cps.Add(r.Value);
            runOf.Add(run);
            charIndex += r.Utf16SequenceLength;
        }
        List<(int Start, int End, float Width)> lines = scratchLines ??= new List<(int, int, float)>();
        lines.Clear();
        BreakLines(cps, wrap ? area.Width : float.PositiveInfinity, pixelSize, metrics, lines);

        float lineHeight = pixelSize * lineSpacing;
        float total = lines.Count == 0 ? 0 : lineHeight * (lines.Count - 1) + pixelSize;
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch
        {
            0 => area.Y + area.Height,
            1 => area.Y + (area.Height + total) * 0.5f,
            _ => area.Y + total,
        };
        for (int li = 0; li < lines.Count; li++)
        {
            (int start, int end, float width) = lines[li];
            float x = column switch
            {
                0 => area.X,
                1 => area.X + (area.Width - width) * 0.5f,
                _ => area.X + area.Width - width,
            };
            float y = top - li * lineHeight;
            int i = start;
            while (i < end)
            {
                int j = i;
                while (j < end && runOf[j] == runOf[i]) j++;
                pieces.Add(new TextPiece(i, j - i, new Vector2(x, y), runs.Count > 0 ? runs[runOf[i]].Color : null));
                for (int k = i; k < j; k++) x += metrics.Advance(cps[k], pixelSize);
                i = j;
            }
        }
    }

    private static bool IsCjk(int cp) => cp >= 0x2E80 && cp <= 0xFFEF || cp >= 0x20000;

    private static void BreakLines(List<int> cps, float maxWidth, float size, IGlyphMetrics metrics, List<(int, int, float)> lines)
    {
        int start = 0;
        while (start <= cps.Count)
        {
            float width = 0f;
            int breakAt = -1;          // last position a line may end before
            int i = start;
            bool newline = false;
            for (; i < cps.Count; i++)
            {
                int cp = cps[i];
                if (cp == '\n') { newline = true; break; }
                float adv = metrics.Advance(cp, size);
                if (width + adv > maxWidth && i > start && cp != ' ')
                {
                    if (breakAt <= start) breakAt = i;
                    break;
                }
                if (cp == ' ') breakAt = i;
                else if (IsCjk(cp) && i > start) breakAt = i;
                width += adv;
                if (IsCjk(cp)) breakAt = i + 1;
            }
            if (i >= cps.Count || newline)
            {
                lines.Add((start, i, TrimmedWidth(cps, start, i, size, metrics)));
                if (!newline) return;
                start = i + 1;
                if (start == cps.Count) { lines.Add((start, start, 0f)); return; }
                continue;
            }
            int end = breakAt;
            lines.Add((start, end, TrimmedWidth(cps, start, end, size, metrics)));
            start = end;
            while (start < cps.Count && cps[start] == ' ') start++;
        }
    }

    private static float TrimmedWidth(List<int> cps, int start, int end, float size, IGlyphMetrics metrics)
    {
        while (end > start && cps[end - 1] == ' ') end--;
        float w = 0f;
        for (int i = start; i < end; i++) w += metrics.Advance(cps[i], size);
        return w;
    }
}
