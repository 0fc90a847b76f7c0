using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;

namespace Fledgling.Platform.UI;

/// <summary>
/// A clickable widget: <see cref="onClick"/> runs when one pointer goes down and then up on it. While it is held
/// by one pointer, others are ignored. Its target graphic (the one on the same entity by default) is tinted
/// for hover, press and the non-interactable state.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public CallbackList onClick = new();

    public bool interactable = true;

    public Graphic? targetGraphic;

    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    private int pressingPointer = -1;
    private int releasedPointer = -1;
    private bool hovered;

    /// <summary>True while a pointer that went down on the button is still down.</summary>
    public bool IsPressed => pressingPointer >= 0;

    public override void OnCreate() => targetGraphic ??= GetComponent<Graphic>();

    public override void OnDisable()
    {
        pressingPointer = releasedPointer = -1;
        hovered = false;
        ApplyTint();
    }

    public override void OnLateUpdate() => ApplyTint();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!interactable || pressingPointer >= 0) return;
        pressingPointer = eventData.PointerId;
        releasedPointer = -1;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != pressingPointer) return;
        pressingPointer = -1;
        releasedPointer = eventData.PointerId;
        ApplyTint();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.PointerId != releasedPointer) return;
        releasedPointer = -1;
        if (interactable) onClick.Invoke();
    }

    public void OnPointerEnter(PointerEventData eventData) => hovered = true;

    public void OnPointerExit(PointerEventData eventData) => hovered = false;

    private void ApplyTint()
    {
        if (targetGraphic == null) return;
        targetGraphic.Tint = !interactable ? disabledColor : IsPressed ? pressedColor : hovered ? highlightedColor : normalColor;
    }
}
