using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.UI;

namespace Fledgling.Platform.Tests.UI;

/// <summary>A headless run with the event system on a screen of a given size, and canvases of widgets built in code.</summary>
internal static class UiLayout
{
    public static HeadlessRun Start(int width = 1280, int height = 720)
    {
        var run = new HeadlessRun();
        run.Script.ScreenWidth = width;
        run.Script.ScreenHeight = height;
        run.Engine.AddSystem(new EventSystem(run.Engine));
        run.Step();   // the screen size reaches the input system
        return run;
    }

    extension(HeadlessRun run)
    {
        public EventSystem Events => run.Engine.GetSystem<EventSystem>();

        public void Resize(int width, int height)
        {
            run.Script.ScreenWidth = width;
            run.Script.ScreenHeight = height;
            run.Step();
        }

        public Canvas Canvas(string name = "Canvas", CanvasRenderMode mode = CanvasRenderMode.ScreenSpaceOverlay)
        {
            Entity e = run.Spawn(name);
            e.AddComponent<RectTransform>();
            Canvas c = e.AddComponent<Canvas>();
            c.renderMode = mode;
            return c;
        }

        /// <summary>A rect transform (with an image unless told otherwise) under a parent.</summary>
        public RectTransform Rect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, bool image = true)
        {
            Entity e = run.Spawn(name, parent.Entity);
            RectTransform rt = e.AddComponent<RectTransform>();
            rt.anchorMin = anchorMin;
            rt.anchorMax = anchorMax;
            rt.pivot = pivot;
            rt.anchoredPosition = position;
            rt.sizeDelta = size;
            if (image) e.AddComponent<Image>();
            return rt;
        }

        /// <summary>A centred-anchor widget with its bottom-left corner at a point of the canvas.</summary>
        public RectTransform Box(Component parent, string name, float x, float y, float w, float h, bool image = true) =>
            run.Rect(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h), image);
    }
}
