namespace Fledgling.Input;

/// <summary>On-screen button for the hub. Gun switch: each press toggles it (the release does nothing).</summary>
public sealed class GunSwitchButton : UIButtonBinding
{
    protected override void Bind(InputManager hub, UIButton button)
    {
        button.OnButtonDown.AddListener(hub.GunSwitchInputDown);
        button.OnButtonUp.AddListener(hub.GunSwitchInputUp);
    }
}
