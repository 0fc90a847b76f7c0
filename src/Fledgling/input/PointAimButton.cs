namespace Fledgling.Input;

/// <summary>On-screen button for the hub. Point-aim: each press toggles it (the release does nothing).</summary>
public sealed class PointAimButton : UIButtonBinding
{
    protected override void Bind(InputManager hub, UIButton button)
    {
        button.OnButtonDown.AddListener(hub.PointAimInputDown);
        button.OnButtonUp.AddListener(hub.PointAimInputUp);
    }
}
