namespace Fledgling.Input;

/// <summary>On-screen button for the hub. Crouch: each press toggles it (the release does nothing).</summary>
public sealed class CrouchButton : UIButtonBinding
{
    protected override void Bind(InputManager hub, UIButton button)
    {
        button.OnButtonDown.AddListener(hub.CrouchInputDown);
        button.OnButtonUp.AddListener(hub.CrouchInputUp);
    }
}
