using Fledgling.Platform.Core;

namespace Fledgling.Items;

/// <summary>Names the record of a first-person item entity and the player's inventory its ammunition comes from.</summary>
public sealed class ItemSettings : Component
{
    public ItemObject? item;
    public InventoryObject? playerInventory;
}
