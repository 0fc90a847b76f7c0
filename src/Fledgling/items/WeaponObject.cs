/*
 * Holds a weapon's settings, effects and sounds, which WeaponStats and Melee reach through
 * ItemSettings.item; rounds and timers that change in play live in WeaponStats.
 */
using Fledgling.Platform.Audio;
using Fledgling.Platform.Scenes;

namespace Fledgling.Items;

public sealed class WeaponObject : EquipementObject
{
    public const float MaxAimAssistStrength = 50;
    public const float MaxTimeBetweenShots = 3;
    public const float MaxReloadDuration = 3;

    public WeaponType weaponType;
    public bool holdAds;
    public bool sniper;
    public bool automaticFire;
    public float aimAssistStrength;
    public int weaponDamage;
    public int maxMagazineSize;
    /// <summary>
    /// At 0 a Melee swing ends without striking, because the blow needs a timer above zero.
    /// </summary>
    public float timeBetweenShots;
    public float reloadDuration;
    public AmmunitionObject? ammunitionType;   // the record, not a calibre: its inventory slot feeds the magazine
    public EntityTemplate? hitImpact;
    public EntityTemplate? trail;
    public AudioClip? fireSFX;
    public AudioClip? reloadSFX;
    public AudioClip? aimSFX;
    public AudioClip? cancelAimSFX;

    /// <summary>
    /// Both kinds are set whatever weaponType holds, so melee weapons count as equipement too.
    /// </summary>
    internal override void OnLoad()
    {
        type = ItemType.equipement;
        equipementType = EquipementType.weapon;
    }
}
