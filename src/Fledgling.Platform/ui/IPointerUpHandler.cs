namespace Fledgling.Platform.UI;

/// <summary>A component on a widget (or an ancestor of one) told when a pointer that went down here goes up, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
