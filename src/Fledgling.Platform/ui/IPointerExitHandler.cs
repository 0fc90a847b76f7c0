namespace Fledgling.Platform.UI;

/// <summary>A component on a widget (or an ancestor of one) told when a pointer (the mouse) stops hovering over the widget.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
