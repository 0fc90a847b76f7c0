namespace Fledgling.Input;

/// <summary>On-screen button for the hub. Jump: held while pressed.</summary>
public sealed class JumpButton : UIButtonBinding
{
    protected override void Bind(InputManager hub, UIButton button)
    {
        button.OnButtonDown.AddListener(hub.JumpInputDown);
        button.OnButtonUp.AddListener(hub.JumpInputUp);
    }
}
