namespace Fledgling.Input;

/// <summary>On-screen button for the hub. Reload: held while pressed.</summary>
public sealed class ReloadButton : UIButtonBinding
{
    protected override void Bind(InputManager hub, UIButton button)
    {
        button.OnButtonDown.AddListener(hub.ReloadInputDown);
        button.OnButtonUp.AddListener(hub.ReloadInputUp);
    }
}
