namespace Fledgling.Input;

/// <summary>On-screen button for the hub. Aim down sights: each press toggles it (the release does nothing).</summary>
public sealed class ADSButton : UIButtonBinding
{
    protected override void Bind(InputManager hub, UIButton button)
    {
        button.OnButtonDown.AddListener(hub.ADSInputDown);
        button.OnButtonUp.AddListener(hub.ADSInputUp);
    }
}
