using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.UI;
using Raylib_cs;

namespace Fledgling.Platform.Rendering;

/// <summary>
/// A small red badge in the window's top-right corner once a component has thrown, so a fault does not go
/// on silently: the number of distinct faults, and where to look. Its text is rebuilt only when that number
/// changes.
/// </summary>
public sealed class FaultBadge : IEngineSystem, IOverlayDrawer
{
    private const int FontSize = 18;
    private const int Margin = 8;

    private readonly Engine engine;
    private FontLibrary? fonts;
    private int shownCount;
    private string text = "";

    public FaultBadge(Engine engine) => this.engine = engine;

    /// <summary>Over the UI and the debug panels.</summary>
    public int OverlayOrder => 1100;

    /// <summary>What the badge says now; empty while nothing has thrown.</summary>
    public string Text
    {
        get
        {
            int count = engine.Faults.Distinct;
            if (count != shownCount)
            {
                shownCount = count;
                text = count == 0 ? "" : $"! {count} 个错误 · {count} error{(count == 1 ? "" : "s")}: see the log";
            }
            return text;
        }
    }

    public void DrawOverlay()
    {
        string shown = Text;
        if (shown.Length == 0) return;
        fonts ??= new FontLibrary(engine.Content);
        fonts.Require(shown);
        Font font = fonts.Get(FontSize);
        Vector2 size = Raylib.MeasureTextEx(font, shown, FontSize, 1f);
        int width = Raylib.GetRenderWidth();
        var box = new Rectangle(width - size.X - 3 * Margin, Margin, size.X + 2 * Margin, size.Y + Margin);
        Raylib.DrawRectangleRec(box, new Raylib_cs.Color(170, 20, 20, 220));
        Raylib.DrawTextEx(font, shown, new Vector2(box.X + Margin, box.Y + Margin / 2f), FontSize, 1f, Raylib_cs.Color.White);
    }

    public void Shutdown()
    {
        if (Raylib.IsWindowReady()) fonts?.Dispose();   // the fonts went with the GL context otherwise
        fonts = null;
    }
}
