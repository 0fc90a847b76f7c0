using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.UI;

/// <summary>
/// Draws every canvas over the finished 3D image (the window renderer calls it after post effects): world
/// canvases, then camera canvases, then overlays, each in hierarchy order. Headless runs never call it.
/// </summary>
public sealed class UiRenderer : IEngineSystem, IOverlayDrawer
{
    private readonly Engine engine;
    private readonly List<Canvas> canvases = new();
    private readonly List<Graphic> graphics = new();
    private UiPainter? painter;

    public UiRenderer(Engine engine) => this.engine = engine;

    public int OverlayOrder => 0;

    /// <summary>The UI font's atlases (null before the first drawn frame).</summary>
    internal FontLibrary? Fonts => painter?.UiFont;

    public void DrawOverlay()
    {
        painter ??= new UiPainter(engine.Content);
        painter.Begin();
        UiTree.CollectCanvases(engine.Scene, canvases);
        for (int i = 0; i < canvases.Count; i++)
        {
            if (IsBehindItsCamera(canvases[i])) continue;
            graphics.Clear();
            UiTree.CollectGraphics(canvases[i], graphics);
            for (int j = 0; j < graphics.Count; j++)
            {
                try { painter.Draw(graphics[j], canvases[i]); }
                catch (Exception e) { Log.Exception(e, $"drawing {graphics[j]}"); }
            }
        }
    }

    public void Shutdown() => painter?.Dispose();

    /// <summary>
    /// A world canvas behind its camera (or closer than the near plane) is not drawn: projected through the
    /// camera it would come out mirrored in front of the player.
    /// </summary>
    internal static bool IsBehindItsCamera(Canvas canvas)
    {
        if (canvas.renderMode != CanvasRenderMode.WorldSpace || canvas.ProjectionCamera is not { } camera) return false;
        Transform eye = camera.Transform;
        float ahead = Vector3.Dot(canvas.Transform.Position - eye.Position, eye.Forward);
        return ahead <= camera.nearClip;
    }
}
