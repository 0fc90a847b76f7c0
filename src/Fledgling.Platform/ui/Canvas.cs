using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;

namespace Fledgling.Platform.UI;

/// <summary>
/// The root of a user interface. A screen-space canvas covers the screen; its units are pixels divided by
/// <see cref="ScaleFactor"/>, which follows <see cref="referenceResolution"/> when one is set (blending the
/// width and height ratios by <see cref="matchWidthOrHeight"/>), else <see cref="scaleFactor"/>. A world-space
/// canvas is its own rect transform's size in the entity's local units: scale the entity (0.01 makes a unit a
/// centimetre) to author sizes and font sizes as for the screen; its text is laid out once in those units and drawn
/// in perspective, so it wraps the same from every angle. World canvases draw over the 3D image without depth
/// testing, projected through <see cref="worldCamera"/> or the main camera. Canvases draw world, then camera,
/// then overlay, each kind in ascending <see cref="sortingOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode renderMode;

    /// <summary>Camera of a screen-space-camera canvas (also used to project a world-space canvas; the main camera when empty).</summary>
    public Camera? worldCamera;

    /// <summary>Distance in front of the camera at which a screen-space-camera canvas sits, in metres.</summary>
    public float planeDistance = 100f;

    /// <summary>Screen size the layout was designed for; (0, 0) = constant pixel size with <see cref="scaleFactor"/>.</summary>
    public Vector2 referenceResolution;

    /// <summary>0 scales with the width ratio, 1 with the height ratio, between blends them (logarithmically).</summary>
    public float matchWidthOrHeight;

    /// <summary>Pixels per canvas unit when no reference resolution is set.</summary>
    public float scaleFactor = 1f;

    public int sortingOrder;

    /// <summary>Pixels per canvas unit in force now (1 for world-space canvases; a nested canvas uses its root's).</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsRootCanvas && Entity.Parent?.GetComponentInParent<Canvas>() is { } parent) return parent.ScaleFactor;
            if (renderMode == CanvasRenderMode.WorldSpace) return 1f;
            if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f) return scaleFactor > 0f ? scaleFactor : 1f;
            var input = Engine.GetSystem<Input.InputSystem>();
            float w = MathF.Log2(MathF.Max(1, input.ScreenWidth) / referenceResolution.X);
            float h = MathF.Log2(MathF.Max(1, input.ScreenHeight) / referenceResolution.Y);
            return MathF.Pow(2f, w + (h - w) * Math.Clamp(matchWidthOrHeight, 0f, 1f));
        }
    }

    /// <summary>True when this canvas has no canvas above it (nested canvases lay out as part of their root).</summary>
    public bool IsRootCanvas => Entity.Parent?.GetComponentInParent<Canvas>() == null;

    /// <summary>The camera screen points go through: the canvas's camera for camera canvases, the given or main camera for world canvases, none for overlays.</summary>
    public Camera? ProjectionCamera => renderMode switch
    {
        CanvasRenderMode.ScreenSpaceCamera => worldCamera,
        CanvasRenderMode.WorldSpace => worldCamera ?? Camera.GetMain(Engine),
        _ => null,
    };

    /// <summary>The canvas's own area: the screen in canvas units, or the world panel in local units around its pivot.</summary>
    public Rect RootRect
    {
        get
        {
            if (renderMode == CanvasRenderMode.WorldSpace)
            {
                RectTransform? rt = GetComponent<RectTransform>();
                if (rt == null) return new Rect(-50f, -50f, 100f, 100f);
                return new Rect(-rt.pivot.X * rt.sizeDelta.X, -rt.pivot.Y * rt.sizeDelta.Y, rt.sizeDelta.X, rt.sizeDelta.Y);
            }
            var input = Engine.GetSystem<Input.InputSystem>();
            float s = ScaleFactor;
            return new Rect(0f, 0f, input.ScreenWidth / s, input.ScreenHeight / s);
        }
    }
}
