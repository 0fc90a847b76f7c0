/*
 * Kinds of equipment; an unset field reads as weapon, value 0.
 */
namespace Fledgling.Items;

public enum EquipementType
{
    weapon = 0,
    armor = 1,
    basic = 2,
}
