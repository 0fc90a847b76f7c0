/*
 * Names four ammunition kinds; explicit numbers keep values independent of order.
 */
namespace Fledgling.Items;

public enum AmmunitionType
{
    sniperAmmunition = 0,
    lightAmmunition = 1,
    heavyAmmunition = 2,
    shotgunAmmunition = 3,
}
