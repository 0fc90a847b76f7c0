namespace Fledgling.Platform.UI;

/// <summary>A component on a widget (or an ancestor of one) told when a pointer that went down here moves while it is down.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
