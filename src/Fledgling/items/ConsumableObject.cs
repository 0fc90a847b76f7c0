/*
 * Loading stamps the item as consumable, overriding any type set earlier.
 */
namespace Fledgling.Items;

public sealed class ConsumableObject : ItemObject
{
    public int restoreHealthValue;

    internal override void OnLoad() => type = ItemType.consumable;
}
