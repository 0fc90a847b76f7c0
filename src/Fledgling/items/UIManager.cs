using Fledgling.Input;
using Fledgling.Platform.Core;
using Fledgling.Platform.UI;

namespace Fledgling.Items;

/// <summary>The scene's user-interface holder, on the entity tagged "UIManager": references set in the scene, no behaviour.</summary>
public sealed class UIManager : Component
{
    /// <summary>Hidden while aiming.</summary>
    public Entity? crosshair;

    /// <summary>The held item's information panel.</summary>
    public FPItemInfoUI? FPItemInfoUI;

    /// <summary>The on-screen stick; nothing reads it here.</summary>
    public Joystick? joystick;

    /// <summary>The inventory panel; nothing reads it here.</summary>
    public InventoryDisplay? inventoryDisplay;

    /// <summary>The interaction prompt, shown and hidden as a whole.</summary>
    public Entity? interactUI;

    /// <summary>The prompt's text.</summary>
    public Text? interctInfoText;
}
