/*
 * Sets its item type in OnLoad, replacing any earlier value.
 */
namespace Fledgling.Items;

public sealed class AmmunitionObject : ItemObject
{
    public AmmunitionType ammunitionType;

    internal override void OnLoad() => type = ItemType.ammunition;
}
