using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.UI;
using Raylib_cs;

namespace Fledgling.Platform.Rendering;

/// <summary>
/// A fade between scenes, drawn over the picture and nothing more: the frame that asks for a load shows black
/// with "加载中 Loading…" (that picture stays up while the load runs), and the new scene fades in from black
/// over <see cref="FadeSeconds"/> of real time (the run's first scene opens without one). Scenes load and start on the same frames as without it, so
/// replays see no difference. Installed with the window; <see cref="FadeSeconds"/> 0 switches it off.
/// </summary>
public sealed class SceneFade : IEngineSystem, IOverlayDrawer
{
    public const string LoadingText = "加载中 Loading…";
    private const int FontSize = 28;

    private readonly Engine engine;
    private FontLibrary? fonts;
    private float remainingSeconds;
    private int loads;

    public SceneFade(Engine engine)
    {
        this.engine = engine;
        // the run's first scene opens as it is: the fade is for going from one scene to another
        engine.Scenes.SceneLoaded += _ =>
        {
            if (loads++ > 0) remainingSeconds = FadeSeconds;
        };
    }

    /// <summary>Length of the fade-in after a load in real seconds (default 0.35; 0 = no fade, no loading text).</summary>
    public float FadeSeconds { get; set; } = 0.35f;

    /// <summary>Over the UI, under the fault badge.</summary>
    public int OverlayOrder => 1050;

    /// <summary>How much black covers the picture this frame, 0..1.</summary>
    public float Cover => FadeSeconds <= 0f ? 0f : ShowsLoading ? 1f : Math.Clamp(remainingSeconds / FadeSeconds, 0f, 1f);

    /// <summary>True on the frame whose end loads a scene: its picture stays up during the load.</summary>
    public bool ShowsLoading => FadeSeconds > 0f && loads > 0 && engine.Scenes.IsLoadPending;

    // real time, so a paused game (time scale 0) still fades in
    public void LateFrame() => remainingSeconds = MathF.Max(0f, remainingSeconds - engine.Time.UnscaledDeltaTime);

    public void DrawOverlay()
    {
        float cover = Cover;
        if (cover <= 0f) return;
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(0, 0, 0, (int)MathF.Round(cover * 255f)));
        if (!ShowsLoading) return;
        fonts ??= new FontLibrary(engine.Content);
        fonts.Require(LoadingText);
        Font font = fonts.Get(FontSize);
        Vector2 size = Raylib.MeasureTextEx(font, LoadingText, FontSize, 1f);
        Raylib.DrawTextEx(font, LoadingText, new Vector2(width - size.X - 32, height - size.Y - 24), FontSize, 1f, Raylib_cs.Color.White);
    }

    public void Shutdown()
    {
        if (Raylib.IsWindowReady()) fonts?.Dispose();   // the fonts went with the GL context otherwise
        fonts = null;
    }
}
