using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Tests.Input;
using Fledgling.Platform.UI;

namespace Fledgling.Platform.Tests.UI;

/// <summary>Scripted input plus the event system, with helpers to build a canvas of widgets in code.</summary>
internal sealed class UiRun : IDisposable
{
    private readonly InputRun run = new();

    public UiRun(int width = 1280, int height = 720)
    {
        run.Script.ScreenWidth = width;
        run.Script.ScreenHeight = height;
        Events = run.Engine.AddSystem(new EventSystem(run.Engine));
        run.Step();   // the screen size reaches the input system
    }

    public Engine Engine => run.Engine;

    public Fledgling.Platform.Input.ScriptedInput Script => run.Script;

    public Fledgling.Platform.Input.InputSystem Input => run.Input;

    public EventSystem Events { get; }

    public void Step(int frames = 1) => run.Step(frames);

    public void Resize(int width, int height)
    {
        Script.ScreenWidth = width;
        Script.ScreenHeight = height;
        Step();
    }

    public Canvas Canvas(string name = "Canvas", CanvasRenderMode mode = CanvasRenderMode.ScreenSpaceOverlay)
    {
        Entity e = Engine.Scene.CreateEntity(name);
        e.AddComponent<RectTransform>();
        Canvas c = e.AddComponent<Canvas>();
        c.renderMode = mode;
        return c;
    }

    /// <summary>A rect transform (with an image unless told otherwise) under a parent.</summary>
    public RectTransform Rect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, bool image = true)
    {
        Entity e = Engine.Scene.CreateEntity(name, parent.Entity);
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
        Rect(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h), image);

    public void Dispose() => run.Dispose();
}

/// <summary>Writes every pointer event it receives to a shared journal as "name:Kind:id@x,y".</summary>
internal sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler, IPointerClickHandler
{
    // per thread: tests run in parallel and each one reads the journal of its own run
    [ThreadStatic] private static List<string>? journal;

    public static List<string> Journal => journal ??= new();

    private void Note(string kind, PointerEventData d) =>
        Journal.Add(FormattableString.Invariant($"{Entity.Name}:{kind}:{d.PointerId}@{d.Position.X},{d.Position.Y}"));

    public void OnPointerDown(PointerEventData eventData) => Note("Down", eventData);
    public void OnPointerUp(PointerEventData eventData) => Note("Up", eventData);
    public void OnDrag(PointerEventData eventData) => Note("Drag", eventData);
    public void OnPointerClick(PointerEventData eventData) => Note("Click", eventData);
}
