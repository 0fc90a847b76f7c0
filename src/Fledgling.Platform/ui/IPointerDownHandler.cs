namespace Fledgling.Platform.UI;

/// <summary>A component on a widget (or an ancestor of one) told when a pointer goes down on the widget (or a widget below it with no handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
