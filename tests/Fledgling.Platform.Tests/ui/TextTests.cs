/*
 * Pins down how markup becomes coloured runs and how those runs become positioned pieces of text.
 * The layout tests go through Layout, which parses the text, lays it out at size 10 and turns the
 * pieces back into readable strings. Monospace replaces real fonts, so a Latin character is 5 wide
 * and a Chinese one 10, and every expected position can be worked out by hand. Y grows upwards:
 * the first line's top is the top of the rect.
 */
using System.Numerics;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.UI;

namespace Fledgling.Platform.Tests.UI;

public class TextTests
{
    /// <summary>Every character is half the pixel size wide; CJK ones a full size.</summary>
    internal sealed class Monospace : IGlyphMetrics
    {
        public float Advance(int codepoint, float pixelSize) => codepoint >= 0x2E80 ? pixelSize : pixelSize * 0.5f;
    }

    /// <summary>A laid-out piece with its characters.</summary>
    private readonly record struct Laid(string Text, Vector2 TopLeft, Color? Color);

    private static List<Laid> Layout(string text, float width, TextAnchor align = TextAnchor.UpperLeft, float height = 100)
    {
        var runs = new List<TextRun>();
        string plain = RichText.Parse(text, runs);
        var pieces = new List<TextPiece>();
        var codepoints = new List<int>();
        TextLayout.Build(plain, runs, new Rect(0, 0, width, height), 10, 1f, align, true, new Monospace(), codepoints, pieces);
        // A piece's Start and Length index the codepoint list, not the plain string, so the
        // characters are rebuilt from there.
        return pieces.Select(p => new Laid(string.Concat(codepoints.GetRange(p.Start, p.Length).Select(char.ConvertFromUtf32)), p.TopLeft, p.Color)).ToList();
    }

    private static string Str(Laid p) => p.Text;

    [Fact]
    public void Colour_tags_make_runs_and_are_not_drawn()
    {
        var runs = new List<TextRun>();
        string plain = RichText.Parse("[12:00] <color=#FF0000FF>error:</color> boom <color=#00FF00>ok</color>", runs);
        Assert.Equal("[12:00] error: boom ok", plain);
        // Runs are offsets into the stripped text and cover the uncoloured stretches too: 8 + 6 =
        // 14 starts " boom ".
        Assert.Equal(new TextRun(0, 8, null), runs[0]);
        Assert.Equal(new TextRun(8, 6, new Color(1, 0, 0, 1)), runs[1]);
        Assert.Equal(new TextRun(14, 6, null), runs[2]);
        Assert.Equal(new Color(0, 1, 0, 1), runs[3].Color);
    }

    /// <summary>
    /// A closing colour tag goes only if it closes an accepted opening one: "nope" is no colour, so
    /// both its tags stay. An opening tag that is never closed is still removed.
    /// </summary>
    [Theory]
    [InlineData("a <b>bold</b> <i>x</i>", "a bold x")]
    [InlineData("<color=#FF0000FF>open", "open")]
    [InlineData("1 < 2 and 3 > 2", "1 < 2 and 3 > 2")]
    [InlineData("</color>stray", "</color>stray")]
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>")]
    [InlineData("<color=#11223344><color=red>in</color>out</color>", "inout")]
    public void Rich_text_keeps_what_is_not_a_known_tag(string source, string plain) =>
        Assert.Equal(plain, RichText.Parse(source, new List<TextRun>()));

    [Fact]
    public void A_text_component_reparses_only_when_its_text_changes()
    {
        var t = new Text { text = "<color=#FFFFFFFF>hi</color>" };
        string first = t.VisibleText;
        Assert.Same(first, t.VisibleText);
        // Concat at run time gives a different object, so passing the next check needs a
        // comparison by value, not by reference.
        t.text = string.Concat("<color=#FFFFFFFF>", "hi</color>");   // equal words in a new string
        Assert.Same(first, t.VisibleText);
        t.text = "plain";
        Assert.Equal("plain", t.VisibleText);
        t.supportRichText = false;
        t.text = "<b>x</b>";
        Assert.Equal("<b>x</b>", t.VisibleText);
    }

    [Fact]
    public void Latin_wraps_at_spaces_and_chinese_between_characters()
    {
        // "hello big" takes 45 of 50; the space at the break belongs to neither line.
        List<Laid> latin = Layout("hello big world", 50);   // 10 chars fit a line
        Assert.Equal(new[] { "hello big", "world" }, latin.Select(Str));
        Assert.Equal(new Vector2(0, 100), latin[0].TopLeft);
        Assert.Equal(new Vector2(0, 90), latin[1].TopLeft);

        // The full-width colon counts as a full-size character and may start a line.
        List<Laid> cjk = Layout("著作权人：公司名称", 40);   // 4 per line
        Assert.Equal(new[] { "著作权人", "：公司名", "称" }, cjk.Select(Str));
    }

    [Fact]
    public void A_word_longer_than_the_line_is_cut_and_newlines_break()
    {
        Assert.Equal(new[] { "abcdef", "ghij" }, Layout("abcdefghij", 30).Select(Str));
        List<Laid> lines = Layout("ab\n\ncd", 100);
        Assert.Equal(new[] { "ab", "cd" }, lines.Select(Str));
        Assert.Equal(new Vector2(0, 80), lines[1].TopLeft);   // the empty line between still takes its height
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 100)]
    [InlineData(TextAnchor.MiddleCenter, 40, 55)]
    [InlineData(TextAnchor.LowerRight, 80, 10)]
    public void Alignment_places_the_block_inside_the_rect(TextAnchor align, float x, float top)
    {
        // Centred: x = (100 - 20) / 2 = 40 and top = (100 + 10) / 2 = 55. Lower right: x = 100 -
        // 20 = 80, and the top is one line height, 10.
        Laid p = Assert.Single(Layout("abcd", 100, align));   // 20 wide, 10 high
        Assert.Equal(new Vector2(x, top), p.TopLeft);
    }

    [Fact]
    public void Coloured_runs_become_pieces_placed_after_each_other()
    {
        List<Laid> pieces = Layout("ab<color=#FF0000FF>cd</color>e", 100);
        Assert.Equal(new[] { "ab", "cd", "e" }, pieces.Select(Str));
        Assert.Equal(new[] { 0f, 10f, 20f }, pieces.Select(p => p.TopLeft.X));
        Assert.Equal(new Color(1, 0, 0, 1), pieces[1].Color);
        Assert.Null(pieces[2].Color);
    }
}
