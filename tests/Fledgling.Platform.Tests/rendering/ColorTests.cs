/*
 * Checks the text form of colours and the two places where out-of-range values are brought back
 * into range.
 */
using Fledgling.Platform.Rendering;

namespace Fledgling.Platform.Tests.Rendering;

public class ColorTests
{
    /// <summary>
    /// Without alpha digits the colour is opaque, so 00FF00 prints as 00FF00FF; 80 hex is 128,
    /// hence 128 / 255.
    /// </summary>
    [Theory]
    [InlineData("#FF000080", 1f, 0f, 0f, 128 / 255f, "FF000080")]
    [InlineData("00FF00", 0f, 1f, 0f, 1f, "00FF00FF")]
    [InlineData("#0000ff7f", 0f, 0f, 1f, 127 / 255f, "0000FF7F")]
    public void Hex_text_parses_and_prints_as_RRGGBBAA(string text, float r, float g, float b, float a, string hex)
    {
        Color c = Color.Parse(text);
        Assert.Equal(new Color(r, g, b, a), c);
        Assert.Equal(hex, c.ToHexRgba());
    }

    [Theory]
    [InlineData("#12")]
    [InlineData("#GG0000")]
    [InlineData("#FF00FF00AA")]
    public void Malformed_hex_text_is_refused(string text) => Assert.Throws<FormatException>(() => Color.Parse(text));

    [Fact]
    public void Printing_clamps_channels_and_lerp_clamps_its_factor()
    {
        // Red 2 prints as FF and green -1 as 00.
        Assert.Equal("FF0000FF", new Color(2f, -1f, 0f, 1f).ToHexRgba());
        // Factor 3 counts as 1; unclamped, blue would reach 3.
        Assert.Equal(new Color(0f, 0f, 1f, 0f), Color.Lerp(Color.Black, new Color(0f, 0f, 1f, 0f), 3f));
    }
}
