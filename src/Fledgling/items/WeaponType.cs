/*
 * Kinds of weapon a WeaponObject can name, with explicitly fixed numbers.
 */
namespace Fledgling.Items;

public enum WeaponType
{
    fireArm = 0,
    melee = 1,
    throwable = 2,
}
