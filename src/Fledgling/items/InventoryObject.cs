using Fledgling.Platform.Core;

namespace Fledgling.Items;

/// <summary>
/// The player's inventory, read from a *.inventory.json file. Slots keep insertion order, which is the display
/// order; changes live in memory only and are never written back to the file.
/// </summary>
public sealed class InventoryObject : IAsset
{
    public readonly List<InventorySlot> container = new();

    public string AssetPath { get; set; } = "";

    /// <summary>
    /// Adds an item: a stackable record already held gets _amount added to its slot, a non-stackable one already
    /// held is dropped, anything else gets a new slot at the end. Records are matched by identity, not name.
    /// </summary>
    public void AddItem(ItemObject _item, int _amount)
    {
        if (_item == null)
        {
            // a slot with no record would match every gun with no ammunition and break the display
            Log.Warning($"{Describe()}: AddItem was given no item; nothing is added");
            return;
        }
        foreach (InventorySlot slot in container)
        {
            if (!ReferenceEquals(slot.item, _item)) continue;
            if (_item.stackable) slot.AddAmount(_amount);
            return;
        }
        container.Add(new InventorySlot(_item, _amount));
    }

    private string Describe() => AssetPath.Length > 0 ? AssetPath : "inventory";
}
