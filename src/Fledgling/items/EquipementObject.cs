namespace Fledgling.Items;

/// <summary>Equipment; only ever made as a <see cref="WeaponObject"/>, so there is no file kind of its own.</summary>
public abstract class EquipementObject : ItemObject
{
    public EquipementType equipementType;
}
