using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.UI;

/// <summary>
/// Routes pointers to widgets at the start of every frame, right after input is polled. A pointer going down
/// hits the top-most hit-testable widget under it; the nearest component on it or its ancestors that handles
/// pointer-down gets the press, and that same entity later gets the pointer-up of that same pointer, wherever it
/// is; drags go to the nearest drag handler from the pressed widget; a click goes to the click handler when the
/// pointer goes up over the same one it went down on. The mouse is pointer 0 (and hovers); every touch is a
/// pointer with its finger id. In phone mode the mouse arrives as finger 0, so it is still pointer 0.
/// </summary>
public sealed class EventSystem : IEngineSystem
{
    private readonly Engine engine;
    private readonly List<Canvas> canvases = new();
    private readonly List<Graphic> graphics = new();
    private readonly List<PointerState> pointers = new();
    private readonly Stack<PointerState> spare = new();
    private readonly PointerEventData hoverData = new();
    private Entity? hovered;

    public EventSystem(Engine engine)
    {
        this.engine = engine;
    }

    public int Order => Input.InputSystem.SystemOrder + 10;

    /// <summary>Pointers down now.</summary>
    public int ActivePointerCount => pointers.Count;

    /// <summary>The top-most hit-testable widget under a screen point (pixels, y up), or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        Refresh();
        for (int i = graphics.Count - 1; i >= 0; i--)
        {
            Graphic g = graphics[i];
            if (!g.raycastTarget || !g.IsActiveAndEnabled) continue;
            RectTransform? rt = g.RectTransform;
            if (rt != null && rt.ContainsScreenPoint(screen) && UiTree.PassesMasks(g, screen)) return g;
        }
        return null;
    }

    public void FrameStart()
    {
        Input.InputSystem input = engine.GetSystem<Input.InputSystem>();
        if (input.PhoneMode || input.TouchCount > 0 || HasTouchPointers())
        {
            ReleaseMouse();
            for (int i = 0; i < input.TouchCount; i++) Route(input.GetTouch(i));
            SetHover(null);
        }
        else
        {
            RouteMouse(input);
        }
    }

    // Collected afresh for every query: widgets made or moved earlier in the frame count at once.
    private void Refresh()
    {
        UiTree.CollectCanvases(engine.Scene, canvases);
        graphics.Clear();
        for (int i = 0; i < canvases.Count; i++) UiTree.CollectGraphics(canvases[i], graphics);
    }

    private void RouteMouse(Input.InputSystem input)
    {
        Vector2 p = input.MousePosition;
        if (input.GetKeyDownUnconsumed(Input.KeyCode.Mouse0))
        {
            // a click on a widget is the widget's, not a shot or a crouch of the game
            if (Raycast(p) != null) input.Consume(Input.KeyCode.Mouse0);
            Down(Take(0), p);
        }
        else if (input.GetKeyUnconsumed(Input.KeyCode.Mouse0) && Find(0) is { } held) Move(held, p);
        if (input.GetKeyUpUnconsumed(Input.KeyCode.Mouse0) && Find(0) is { } up) Up(up, p, canceled: false);
        Graphic? hit = Raycast(p);
        SetHover(FindHandler<IPointerEnterHandler>(hit?.Entity) ?? FindHandler<IPointerExitHandler>(hit?.Entity), p);
    }

    private void Route(in Input.Touch t)
    {
        switch (t.Phase)
        {
            case Input.TouchPhase.Began:
                Down(Take(t.FingerId), t.Position);
                break;
            case Input.TouchPhase.Moved:
                if (Find(t.FingerId) is { } moved) Move(moved, t.Position);
                break;
            case Input.TouchPhase.Ended:
                if (Find(t.FingerId) is { } ended)
                {
                    Move(ended, t.Position);
                    Up(ended, t.Position, canceled: false);
                }
                break;
            case Input.TouchPhase.Canceled:
                if (Find(t.FingerId) is { } canceled) Up(canceled, t.Position, canceled: true);
                break;
        }
    }

    private void Down(PointerState s, Vector2 p)
    {
        PointerEventData d = s.Data;
        d.Position = d.PressPosition = p;
        d.Delta = Vector2.Zero;
        d.IsPressed = true;
        Entity? hit = Raycast(p)?.Entity;
        d.PointerEnter = hit;
        s.Press = FindHandler<IPointerDownHandler>(hit) ?? FindHandler<IPointerClickHandler>(hit);
        s.Click = FindHandler<IPointerClickHandler>(hit);
        s.Drag = FindHandler<IDragHandler>(hit);
        d.PointerPress = s.Press;
        Send(s.Press, d, Kind.Down);
    }

    private void Move(PointerState s, Vector2 p)
    {
        PointerEventData d = s.Data;
        d.Delta = p - d.Position;
        if (d.Delta == Vector2.Zero) return;
        d.Position = p;
        Send(s.Drag, d, Kind.Drag);
    }

    private void Up(PointerState s, Vector2 p, bool canceled)
    {
        PointerEventData d = s.Data;
        d.Position = p;
        d.Delta = Vector2.Zero;
        d.IsPressed = false;
        Entity? hit = Raycast(p)?.Entity;
        d.PointerEnter = hit;
        Send(s.Press, d, Kind.Up);
        if (!canceled && s.Click != null && FindHandler<IPointerClickHandler>(hit) == s.Click) Send(s.Click, d, Kind.Click);
        pointers.Remove(s);
        s.Press = s.Click = s.Drag = null;
        spare.Push(s);
    }

    private void ReleaseMouse()
    {
        // The mouse stops being a pointer of its own when touches take over; end its press cleanly.
        if (Find(0) is { } mouse && !mouse.FromTouch) Up(mouse, mouse.Data.Position, canceled: true);
    }

    private bool HasTouchPointers()
    {
        for (int i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].FromTouch) return true;
        }
        return false;
    }

    private void SetHover(Entity? target, Vector2 p = default)
    {
        if (target == hovered) return;
        hoverData.Position = p;
        hoverData.PointerId = 0;
        if (Entity.Exists(hovered)) Send(hovered, hoverData, Kind.Exit);
        hovered = target;
        hoverData.PointerEnter = target;
        Send(target, hoverData, Kind.Enter);
    }

    private PointerState Take(int id)
    {
        PointerState? s = Find(id);
        if (s != null) Up(s, s.Data.Position, canceled: true);   // a down without its up: end the old press first
        s = spare.Count > 0 ? spare.Pop() : new PointerState();
        s.Data.PointerId = id;
        Input.InputSystem input = engine.GetSystem<Input.InputSystem>();
        s.FromTouch = input.PhoneMode || input.TouchCount > 0;
        pointers.Add(s);
        return s;
    }

    private PointerState? Find(int id)
    {
        for (int i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].Data.PointerId == id) return pointers[i];
        }
        return null;
    }

    /// <summary>The entity itself or its nearest ancestor with a live, enabled component of type T.</summary>
    private static Entity? FindHandler<T>(Entity? from) where T : class
    {
        for (Entity? e = from; e != null; e = e.Parent)
        {
            IReadOnlyList<Component> cs = e.Components;
            for (int i = 0; i < cs.Count; i++)
            {
                if (cs[i] is T && cs[i].IsActiveAndEnabled) return e;
            }
        }
        return null;
    }

    private enum Kind { Down, Up, Drag, Click, Enter, Exit }

    private static void Send(Entity? target, PointerEventData d, Kind kind)
    {
        if (!Entity.Exists(target)) return;
        IReadOnlyList<Component> cs = target!.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            Component c = cs[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Down: (c as IPointerDownHandler)?.OnPointerDown(d); break;
                    case Kind.Up: (c as IPointerUpHandler)?.OnPointerUp(d); break;
                    case Kind.Drag: (c as IDragHandler)?.OnDrag(d); break;
                    case Kind.Click: (c as IPointerClickHandler)?.OnPointerClick(d); break;
                    case Kind.Enter: (c as IPointerEnterHandler)?.OnPointerEnter(d); break;
                    case Kind.Exit: (c as IPointerExitHandler)?.OnPointerExit(d); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{target.Name} ({c.GetType().Name}) pointer {kind}");
            }
        }
    }

    private sealed class PointerState
    {
        public readonly PointerEventData Data = new();
        public Entity? Press;
        public Entity? Click;
        public Entity? Drag;
        public bool FromTouch;
    }
}
