namespace Fledgling.Input;

/// <summary>On-screen button for the hub. Interact: held while pressed.</summary>
public sealed class InteractButton : UIButtonBinding
{
    protected override void Bind(InputManager hub, UIButton button)
    {
        button.OnButtonDown.AddListener(hub.InteractInputDown);
        button.OnButtonUp.AddListener(hub.InteracInputUp);
    }
}
