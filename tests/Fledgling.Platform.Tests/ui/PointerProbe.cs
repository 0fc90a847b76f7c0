using Fledgling.Platform.Core;
using Fledgling.Platform.UI;

namespace Fledgling.Platform.Tests.UI;

/// <summary>Writes every pointer event it receives to a shared journal as "name:Kind:id@x,y".</summary>
internal sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler, IPointerClickHandler
{
    // per thread: tests run in parallel and each one reads the journal of its own run
    [ThreadStatic] private static List<string>? journal;

    public static List<string> Journal => journal ??= new();

    private void Note(string kind, PointerEventData d) =>
        Journal.Add(FormattableString.Invariant($"{Entity.Name}:{kind}:{d.PointerId}@{d.Position.X},{d.Position.Y}"));

    public void OnPointerDown(PointerEventData eventData) => Note("Down", eventData);
    public void OnPointerUp(PointerEventData eventData) => Note("Up", eventData);
    public void OnDrag(PointerEventData eventData) => Note("Drag", eventData);
    public void OnPointerClick(PointerEventData eventData) => Note("Click", eventData);
}
