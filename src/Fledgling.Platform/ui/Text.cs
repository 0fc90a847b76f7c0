namespace Fledgling.Platform.UI;

/// <summary>
/// A line or block of text inside its rectangle, wrapped at word boundaries (and between CJK characters), placed
/// by <see cref="alignment"/>. With <see cref="supportRichText"/> on, colour tags colour their runs.
/// <see cref="fontSize"/> is in canvas units (scaled with the canvas). <see cref="font"/> is a content path of a
/// TrueType file; empty uses the UI font (Latin and CJK).
/// </summary>
public class Text : Graphic
{
    public string text = "";

    public int fontSize = 14;

    public string font = "";

    public TextAnchor alignment;

    public bool supportRichText = true;

    /// <summary>Line step as a multiple of the font size.</summary>
    public float lineSpacing = 1f;

    /// <summary>Off: lines run past the right edge instead of wrapping.</summary>
    public bool wrap = true;

    private readonly List<TextRun> runs = new();
    private string? parsedSource;
    private bool parsedRich;
    private string plain = "";

    /// <summary>The characters that are drawn (tags removed when rich text is on).</summary>
    public string VisibleText
    {
        get
        {
            Parse();
            return plain;
        }
    }

    /// <summary>Colour runs over <see cref="VisibleText"/>, re-parsed only when the text changes.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            Parse();
            return runs;
        }
    }

    /// <summary>Replaces the text (a target for scene listeners: a button's click can set a message).</summary>
    public void SetText(string value) => text = value ?? "";

    /// <summary>Drawing state kept between frames by the UI drawer (wrapped lines for the current text and size).</summary>
    internal object? LayoutCache { get; set; }

    private void Parse()
    {
        string source = text ?? "";
        if (parsedRich == supportRichText && (ReferenceEquals(source, parsedSource) || source == parsedSource))
        {
            parsedSource = source;   // the same words written anew (a counter set every frame) keep their layout
            return;
        }
        parsedSource = source;
        parsedRich = supportRichText;
        if (supportRichText) plain = RichText.Parse(source, runs);
        else
        {
            plain = source;
            runs.Clear();
            if (source.Length > 0) runs.Add(new TextRun(0, source.Length, null));
        }
    }
}
