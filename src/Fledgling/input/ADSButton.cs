namespace Fledgling.Input;

/// <summary>
/// On-screen button for the hub. Aim down sights: the press and the release each reach the hub's matching
/// list; whether a press toggles aiming or aiming lasts while held is the weapon's choice.
/// </summary>
public sealed class ADSButton : UIButtonBinding
{
    protected override void Bind(InputManager hub, UIButton button)
    {
        button.OnButtonDown.AddListener(hub.ADSInputPressed);
        button.OnButtonUp.AddListener(hub.ADSInputReleased);
    }
}
