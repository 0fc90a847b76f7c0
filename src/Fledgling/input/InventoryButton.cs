namespace Fledgling.Input;

/// <summary>On-screen button for the hub. Opens or closes the inventory on each press.</summary>
public sealed class InventoryButton : UIButtonBinding
{
    protected override void Bind(InputManager hub, UIButton button)
    {
        button.OnButtonDown.AddListener(hub.ToggleInventoryUI);
    }
}
