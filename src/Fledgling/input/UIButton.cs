using Fledgling.Platform.Core;
using Fledgling.Platform.UI;

namespace Fledgling.Input;

/// <summary>An on-screen button that reports press and release separately (a held button, not a click).</summary>
public sealed class UIButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public readonly ButtonDown OnButtonDown = new();
    public readonly ButtonUp OnButtonUp = new();

    /// <summary>True from a press until its release (run-time state).</summary>
    public bool PointerDown;

    /// <summary>True from a release until the next press (run-time state).</summary>
    public bool PointerUp;

    public void OnPointerDown(PointerEventData eventData)
    {
        OnButtonDown.Invoke();
        PointerDown = true;
        PointerUp = false;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        OnButtonUp.Invoke();
        PointerDown = false;
        PointerUp = true;
    }
}
