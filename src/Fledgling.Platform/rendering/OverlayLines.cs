using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.UI;
using Raylib_cs;

namespace Fledgling.Platform.Rendering;

/// <summary>
/// Short messages for the person at the keyboard over the picture's bottom-left corner (where a bug report
/// went, why an edited file was not taken), each for a few real seconds; the newest at the bottom, at most
/// <see cref="MaxLines"/>. Headless runs keep the lines without drawing them.
/// </summary>
public sealed class OverlayLines : IEngineSystem, IOverlayDrawer
{
    public const int MaxLines = 4;
    private const int FontSize = 16;
    private const int Margin = 8;

    private readonly Engine engine;
    private readonly string[] texts = new string[MaxLines];
    private readonly float[] until = new float[MaxLines];
    private readonly bool[] errors = new bool[MaxLines];
    private int count;
    private FontLibrary? fonts;

    public OverlayLines(Engine engine) => this.engine = engine;

    /// <summary>Over the UI and the fault badge.</summary>
    public int OverlayOrder => 1200;

    /// <summary>The lines shown now, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            Expire();
            return texts.AsSpan(0, count).ToArray();
        }
    }

    /// <summary>Shows a line for <paramref name="seconds"/> real seconds (an error line in red); the oldest goes when full.</summary>
    public void Show(string text, float seconds = 8f, bool error = false)
    {
        if (count == MaxLines)
        {
            Array.Copy(texts, 1, texts, 0, MaxLines - 1);
            Array.Copy(until, 1, until, 0, MaxLines - 1);
            Array.Copy(errors, 1, errors, 0, MaxLines - 1);
            count--;
        }
        texts[count] = text;
        until[count] = engine.Time.UnscaledTime + seconds;
        errors[count] = error;
        count++;
    }

    public void DrawOverlay()
    {
        Expire();
        if (count == 0) return;
        fonts ??= new FontLibrary(engine.Content);
        for (int i = 0; i < count; i++) fonts.Require(texts[i]);
        Font font = fonts.Get(FontSize);
        float y = Raylib.GetRenderHeight() - Margin;
        for (int i = count - 1; i >= 0; i--)
        {
            Vector2 size = Raylib.MeasureTextEx(font, texts[i], FontSize, 1f);
            y -= size.Y + Margin;
            var box = new Rectangle(Margin, y, size.X + 2 * Margin, size.Y + Margin);
            Raylib.DrawRectangleRec(box, errors[i] ? new Raylib_cs.Color(150, 20, 20, 220) : new Raylib_cs.Color(20, 20, 20, 200));
            Raylib.DrawTextEx(font, texts[i], new Vector2(box.X + Margin, box.Y + Margin / 2f), FontSize, 1f, Raylib_cs.Color.White);
        }
    }

    private void Expire()
    {
        float now = engine.Time.UnscaledTime;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            if (until[i] <= now) continue;
            texts[kept] = texts[i];
            until[kept] = until[i];
            errors[kept] = errors[i];
            kept++;
        }
        for (int i = kept; i < count; i++) texts[i] = "";
        count = kept;
    }

    public void Shutdown()
    {
        if (Raylib.IsWindowReady()) fonts?.Dispose();   // the fonts went with the GL context otherwise
        fonts = null;
    }
}
