/*
 * Sorts item records by kind; WeaponObject sets equipement on load.
 */
namespace Fledgling.Items;

public enum ItemType
{
    equipement = 0,
    consumable = 1,
    ammunition = 2,
    basic = 3,
}
