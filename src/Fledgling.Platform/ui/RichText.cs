using System.Text;
using Fledgling.Platform.Rendering;

namespace Fledgling.Platform.UI;

/// <summary>
/// Splits rich text into visible characters and coloured runs. Understands <c>&lt;color=#RRGGBBAA&gt;…&lt;/color&gt;</c>
/// (also #RRGGBB and the names red, green, blue, white, black, yellow, cyan, magenta, grey), nested; <c>&lt;b&gt;</c>,
/// <c>&lt;i&gt;</c> and <c>&lt;size=n&gt;</c> are removed and their text drawn plainly. Anything else that looks like
/// a tag (or a tag left open) is kept as ordinary text.
/// </summary>
public static class RichText
{
    public static string Parse(string source, List<TextRun> runs)
    {
        runs.Clear();
        if (source.IndexOf('<') < 0)
        {
            // no tag at all (a counter, a name): the text is its own plain form, with no string built
            if (source.Length > 0) runs.Add(new TextRun(0, source.Length, null));
            return source;
        }
        var plain = new StringBuilder(source.Length);
        var colors = new Stack<Color>();
        int runStart = 0;
        int i = 0;
        while (i < source.Length)
        {
            if (source[i] == '<' && TryTag(source, i, out int end, out TagKind kind, out Color tagColor))
            {
                bool pops = kind == TagKind.CloseColor && colors.Count > 0;
                if (kind == TagKind.OpenColor || pops)
                {
                    Flush(runs, runStart, plain.Length, colors);
                    runStart = plain.Length;
                    if (kind == TagKind.OpenColor) colors.Push(tagColor);
                    else colors.Pop();
                }
                if (kind != TagKind.CloseColor || pops)
                {
                    i = end;
                    continue;
                }
            }
            plain.Append(source[i]);
            i++;
        }
        Flush(runs, runStart, plain.Length, colors);
        return plain.ToString();
    }

    private static void Flush(List<TextRun> runs, int start, int end, Stack<Color> colors)
    {
        if (end > start) runs.Add(new TextRun(start, end - start, colors.Count > 0 ? colors.Peek() : null));
    }

    private enum TagKind { OpenColor, CloseColor, Style }

    private static bool TryTag(string s, int at, out int end, out TagKind kind, out Color color)
    {
        end = 0;
        kind = TagKind.Style;
        color = default;
        int close = s.IndexOf('>', at + 1);
        if (close < 0) return false;
        ReadOnlySpan<char> body = s.AsSpan(at + 1, close - at - 1);
        end = close + 1;
        if (body is "/color")
        {
            kind = TagKind.CloseColor;
            return true;
        }
        if (body is "b" or "/b" or "i" or "/i" or "/size") return true;
        if (body.StartsWith("size=") && int.TryParse(body[5..], out _)) return true;
        if (!body.StartsWith("color=")) return false;
        ReadOnlySpan<char> value = body[6..].Trim('"');
        kind = TagKind.OpenColor;
        return TryColor(value, out color);
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        switch (value)
        {
            case "red": color = new Color(1f, 0f, 0f); return true;
            case "green": color = new Color(0f, 0.5f, 0f); return true;
            case "blue": color = new Color(0f, 0f, 1f); return true;
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
            case "yellow": color = new Color(1f, 0.92f, 0.016f); return true;
            case "cyan": color = new Color(0f, 1f, 1f); return true;
            case "magenta": color = new Color(1f, 0f, 1f); return true;
            case "grey" or "gray": color = new Color(0.5f, 0.5f, 0.5f); return true;
        }
        if (value.Length is not (7 or 9) || value[0] != '#') return false;
        try
        {
            color = Color.Parse(value.ToString());
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
