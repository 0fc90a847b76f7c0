namespace Fledgling.Platform.UI;

/// <summary>How far the pen moves after a character at a pixel size (the UI font's advance widths).</summary>
public interface IGlyphMetrics
{
    float Advance(int codepoint, float pixelSize);
}
