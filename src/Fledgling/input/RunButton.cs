namespace Fledgling.Input;

/// <summary>On-screen button for the hub. Run: held while pressed.</summary>
public sealed class RunButton : UIButtonBinding
{
    protected override void Bind(InputManager hub, UIButton button)
    {
        button.OnButtonDown.AddListener(hub.RunInput);
        button.OnButtonUp.AddListener(hub.RunInputUp);
    }
}
