using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.UI;
using Raylib_cs;

namespace Fledgling.Platform.Host;

/// <summary>
/// Draws a host stand-in: the game dimmed, a box in the middle with the Chinese title, the English one, a detail
/// line and a bar that empties as the stand-in's time runs out. Uses the UI's Latin + CJK font; the font is read
/// on the first draw, so headless runs never load it.
/// </summary>
internal sealed class StandInDrawer(ContentRoot content) : IDisposable
{
    private const int TitleSize = 40;
    private const int EnglishSize = 24;
    private const int DetailSize = 18;
    private const int BoxWidth = 560;
    private const int BoxHeight = 210;

    private FontLibrary? fonts;

    /// <param name="left">Share of the stand-in's time still to run, 1 to 0.</param>
    public void Draw(HostStandIn standIn, float left)
    {
        fonts ??= new FontLibrary(content);
        fonts.Require(standIn.Title);
        fonts.Require(standIn.EnglishTitle);
        fonts.Require(standIn.Detail);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.DrawRectangle(0, 0, w, h, new Color(0, 0, 0, 160));
        int boxW = Math.Min(BoxWidth, w - 20), x = (w - boxW) / 2, y = (h - BoxHeight) / 2;
        Raylib.DrawRectangle(x, y, boxW, BoxHeight, new Color(28, 30, 40, 245));
        Raylib.DrawRectangleLines(x, y, boxW, BoxHeight, new Color(200, 200, 210, 255));
        Centred(standIn.Title, TitleSize, y + 28, Color.White, w);
        Centred(standIn.EnglishTitle, EnglishSize, y + 84, Color.LightGray, w);
        Centred(standIn.Detail, DetailSize, y + 128, Color.Gray, w);
        int barW = boxW - 60;
        Raylib.DrawRectangle(x + 30, y + BoxHeight - 30, barW, 8, new Color(70, 72, 85, 255));
        Raylib.DrawRectangle(x + 30, y + BoxHeight - 30, (int)(barW * Math.Clamp(left, 0f, 1f)), 8, new Color(90, 170, 250, 255));
    }

    private void Centred(string text, int size, int y, Color colour, int screenWidth)
    {
        Font font = fonts!.Get(size);
        float width = Raylib.MeasureTextEx(font, text, size, 1f).X;
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round((screenWidth - width) / 2f), y), size, 1f, colour);
    }

    public void Dispose()
    {
        if (fonts != null && Raylib.IsWindowReady()) fonts.Dispose();   // the atlases went with the GL context otherwise
        fonts = null;
    }
}
