using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by stretching <see cref="fillRect"/>
/// over that fraction of its parent (and moving <see cref="handleRect"/> to the end of it). Pointers pressed or
/// dragged on an interactable slider set the value from where they are.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public SliderDirection direction;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public bool interactable = true;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public CallbackList<float> onValueChanged = new();

    [Setting] private float value;

    /// <summary>The value, kept inside min..max (rounded when <see cref="wholeNumbers"/>); setting it moves the fill.</summary>
    public float Value
    {
        get => Clamp(value);
        set
        {
            float v = Clamp(value);
            bool changed = v != Clamp(this.value);
            this.value = v;
            UpdateVisuals();
            if (changed) onValueChanged.Invoke(v);
        }
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : (Value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public override void OnStart() => UpdateVisuals();

    public override void OnLateUpdate() => UpdateVisuals();

    /// <summary>True from a pointer going down on the slider until it goes up: a drag in progress.</summary>
    public bool IsHeld { get; private set; }

    public void OnPointerDown(PointerEventData eventData)
    {
        IsHeld = interactable;
        SetFromPointer(eventData.Position);
    }

    public void OnPointerUp(PointerEventData eventData) => IsHeld = false;

    public override void OnDisable() => IsHeld = false;

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData.Position);

    /// <summary>Stretches the fill to the current fraction and puts the handle at its end.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        int axis = vertical ? 1 : 0;
        if (fillRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (reversed) Set(ref min, axis, 1f - n);
            else Set(ref max, axis, n);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
            fillRect.anchoredPosition = Vector2.Zero;
            fillRect.sizeDelta = Vector2.Zero;
        }
        if (handleRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = reversed ? 1f - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
            handleRect.anchoredPosition = Vector2.Zero;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x;
        else v.Y = x;
    }

    private float Clamp(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void SetFromPointer(Vector2 screen)
    {
        if (!interactable) return;
        RectTransform? area = fillRect?.Entity.Parent?.GetComponent<RectTransform>() ?? GetComponent<RectTransform>();
        if (area == null) return;
        Rect r = area.ScreenRect;
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        float t = vertical ? (r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0f) : (r.Width > 0 ? (screen.X - r.X) / r.Width : 0f);
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1f - t;
        NormalizedValue = t;
    }
}
