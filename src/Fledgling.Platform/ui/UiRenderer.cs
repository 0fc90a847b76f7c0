using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;

namespace Fledgling.Platform.UI;

/// <summary>
/// Draws the canvases. A canvas a camera renders (a world canvas, seen through its camera or the main one, or a
/// camera canvas) belongs to that camera's picture: it is drawn with the camera, in camera depth order, after
/// its meshes and before its post effects, so a camera drawn later covers it and the camera's effects apply to
/// it. Overlay canvases, and camera canvases without a camera, are drawn over the finished picture. Within each
/// pass: world canvases, then camera canvases, then overlays, each by sorting order. Headless runs never call it.
/// </summary>
public sealed class UiRenderer : IEngineSystem, IOverlayDrawer, ICameraDrawer
{
    private readonly Engine engine;
    private readonly List<Canvas> canvases = new();
    private readonly List<Graphic> graphics = new();
    private UiPainter? painter;
    private int collectedFrame = -1;

    public UiRenderer(Engine engine) => this.engine = engine;

    public int OverlayOrder => 0;

    /// <summary>The UI font's atlases (null before the first drawn frame).</summary>
    internal FontLibrary? Fonts => painter?.UiFont;

    public void DrawWithCamera(Camera camera)
    {
        Collect();
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas canvas = canvases[i];
            if (canvas.renderMode != CanvasRenderMode.ScreenSpaceOverlay && canvas.ProjectionCamera == camera) Draw(canvas);
        }
    }

    public void DrawOverlay()
    {
        Collect();
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas canvas = canvases[i];
            bool overlay = canvas.renderMode == CanvasRenderMode.ScreenSpaceOverlay ||
                           (canvas.renderMode == CanvasRenderMode.ScreenSpaceCamera && canvas.worldCamera == null);
            if (overlay) Draw(canvas);
        }
        collectedFrame = -1;   // the next frame collects afresh
    }

    /// <summary>The frame's canvases, collected once however many cameras draw.</summary>
    private void Collect()
    {
        painter ??= new UiPainter(engine.Content);
        painter.Begin();
        if (collectedFrame == engine.Time.FrameCount) return;
        collectedFrame = engine.Time.FrameCount;
        UiTree.CollectCanvases(engine.Scene, canvases);
    }

    private void Draw(Canvas canvas)
    {
        if (IsBehindItsCamera(canvas)) return;
        graphics.Clear();
        UiTree.CollectGraphics(canvas, graphics);
        for (int j = 0; j < graphics.Count; j++)
        {
            try { painter!.Draw(graphics[j], canvas); }
            catch (Exception e) { Log.Exception(e, $"drawing {graphics[j]}"); }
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
