namespace Fledgling.Items;

/// <summary>One line of an inventory: a record and how many of it.</summary>
public sealed class InventorySlot(ItemObject? item, int amount)
{
    public ItemObject? item = item;   // none only for a gun's stand-in slot when the inventory holds none of its ammunition
    public int amount = amount;

    /// <summary>Adds value to amount; a negative value takes away. No lower bound, but it stops at the int range instead of wrapping.</summary>
    public void AddAmount(int value) => amount = (int)Math.Clamp((long)amount + value, int.MinValue, int.MaxValue);
}
