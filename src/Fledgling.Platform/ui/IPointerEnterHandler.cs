namespace Fledgling.Platform.UI;

/// <summary>A component on a widget (or an ancestor of one) told when a pointer (the mouse) starts hovering over the widget.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
