using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;

namespace Fledgling.Platform.UI;

/// <summary>
/// Where a widget sits inside its parent's rectangle: the anchors pick a point (or a stretched area) of the
/// parent as fractions 0..1, <see cref="anchoredPosition"/> offsets the pivot from it and <see cref="sizeDelta"/>
/// adds to the anchored area's size (it is the size when both anchors are equal). Units are canvas units;
/// y is up. Geometry is computed when asked, so it always reflects the current values.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle that <see cref="anchoredPosition"/> places, as fractions of its size.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The root canvas this widget belongs to, or null outside any canvas (laid out over the whole screen).</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (Entity? e = Entity; e != null; e = e.Parent)
            {
                Canvas? c = e.GetComponent<Canvas>();
                if (c != null) found = c;
            }
            return found;
        }
    }

    /// <summary>The rectangle in the root canvas's units (screen canvases: origin at the screen's bottom left).</summary>
    public Rect CanvasRect
    {
        get
        {
            Canvas? own = GetComponent<Canvas>();
            if (own != null && own.IsRootCanvas) return own.RootRect;
            Rect parent = ParentRect();
            Vector2 min = parent.Min + parent.Size * anchorMin;
            Vector2 max = parent.Min + parent.Size * anchorMax;
            Vector2 size = max - min + sizeDelta;
            Vector2 pivotAt = min + (max - min) * pivot + anchoredPosition;
            return new Rect(pivotAt.X - size.X * pivot.X, pivotAt.Y - size.Y * pivot.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size => CanvasRect.Size;

    /// <summary>The rectangle relative to its own pivot (x, y = −pivot × size).</summary>
    public Rect LocalRect
    {
        get
        {
            Vector2 size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The pivot's position relative to the parent rect transform's pivot, in canvas units.</summary>
    public Vector2 LocalPosition
    {
        get
        {
            Vector2 here = PivotPoint(CanvasRect, pivot);
            RectTransform? parent = ParentRectTransform();
            return parent == null ? here : here - PivotPoint(parent.CanvasRect, parent.pivot);
        }
    }

    /// <summary>The rectangle in screen pixels (screen canvases); for world canvases, the bounds of its projected corners.</summary>
    public Rect ScreenRect
    {
        get
        {
            Canvas? canvas = Canvas;
            if (canvas == null || canvas.renderMode != CanvasRenderMode.WorldSpace) return CanvasRect.Scaled(canvas?.ScaleFactor ?? 1f);
            Span<Vector2> corners = stackalloc Vector2[4];
            GetScreenCorners(corners);
            Vector2 min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
            Vector2 max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>
    /// World position of the pivot: screen pixels (z = 0) in an overlay canvas, the point on the camera
    /// canvas's plane, or the point on a world canvas's panel.
    /// </summary>
    public Vector3 Position
    {
        get
        {
            Canvas? canvas = Canvas;
            Vector2 p = PivotPoint(CanvasRect, pivot);
            return ToWorld(canvas, p);
        }
    }

    /// <summary>Fills four screen points (pixels, y up): bottom left, top left, top right, bottom right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        Canvas? canvas = Canvas;
        Rect r = CanvasRect;
        if (canvas == null || canvas.renderMode != CanvasRenderMode.WorldSpace)
        {
            r = r.Scaled(canvas?.ScaleFactor ?? 1f);
            corners[0] = r.Min;
            corners[1] = new Vector2(r.X, r.Y + r.Height);
            corners[2] = r.Max;
            corners[3] = new Vector2(r.X + r.Width, r.Y);
            return;
        }
        Camera? camera = canvas.ProjectionCamera;
        corners[0] = WorldToScreenPoint(camera, ToWorld(canvas, r.Min));
        corners[1] = WorldToScreenPoint(camera, ToWorld(canvas, new Vector2(r.X, r.Y + r.Height)));
        corners[2] = WorldToScreenPoint(camera, ToWorld(canvas, r.Max));
        corners[3] = WorldToScreenPoint(camera, ToWorld(canvas, new Vector2(r.X + r.Width, r.Y)));
    }

    /// <summary>True when a screen point (pixels, y up) lies on the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        Canvas? canvas = Canvas;
        if (canvas == null || canvas.renderMode != CanvasRenderMode.WorldSpace) return ScreenRect.Contains(screen);
        Span<Vector2> c = stackalloc Vector2[4];
        GetScreenCorners(c);
        return InConvexQuad(c, screen);
    }

    /// <summary>Screen point of a world position through a camera; with no camera the position is already in screen pixels.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera == null) return new Vector2(world.X, world.Y);
        Vector3 s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Sets the anchors, pivot and offsets so the rectangle fills its parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    private Vector3 ToWorld(Canvas? canvas, Vector2 canvasPoint)
    {
        if (canvas == null) return new Vector3(canvasPoint, 0f);
        switch (canvas.renderMode)
        {
            case CanvasRenderMode.WorldSpace:
                return canvas.Transform.TransformPoint(new Vector3(canvasPoint, 0f));
            case CanvasRenderMode.ScreenSpaceCamera when canvas.worldCamera != null:
                Vector2 px = canvasPoint * canvas.ScaleFactor;
                return canvas.worldCamera.ScreenToWorldPoint(new Vector3(px, canvas.planeDistance));
            default:
                return new Vector3(canvasPoint * canvas.ScaleFactor, 0f);
        }
    }

    private static Vector2 PivotPoint(Rect r, Vector2 pivot) => r.Min + r.Size * pivot;

    private RectTransform? ParentRectTransform()
    {
        for (Entity? e = Entity.Parent; e != null; e = e.Parent)
        {
            RectTransform? rt = e.GetComponent<RectTransform>();
            if (rt != null) return rt;
            if (e.GetComponent<Canvas>() is { IsRootCanvas: true }) return null;
        }
        return null;
    }

    private Rect ParentRect()
    {
        for (Entity? e = Entity.Parent; e != null; e = e.Parent)
        {
            RectTransform? rt = e.GetComponent<RectTransform>();
            if (rt != null) return rt.CanvasRect;
            Canvas? c = e.GetComponent<Canvas>();
            if (c != null && c.IsRootCanvas) return c.RootRect;
        }
        var input = Engine.GetSystem<Input.InputSystem>();
        return new Rect(0f, 0f, input.ScreenWidth, input.ScreenHeight);
    }

    private static bool InConvexQuad(ReadOnlySpan<Vector2> c, Vector2 p)
    {
        int sign = 0;
        for (int i = 0; i < 4; i++)
        {
            Vector2 a = c[i], b = c[(i + 1) % 4];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            int s = cross > 0 ? 1 : cross < 0 ? -1 : 0;
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }
}
