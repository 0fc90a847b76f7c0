using Fledgling.Platform.Core;

namespace Fledgling.Items;

/// <summary>
/// A weapon's changing numbers: rounds in the magazine, the shot and reload timers, and the inventory slot of
/// its reserve ammunition, shared with every weapon that uses the same ammunition record. The members are
/// properties so scene files cannot set them.
/// </summary>
[RunOrder(-50)]   // created before Gun and Melee, which read itemSettings on their own creation
public sealed class WeaponStats : Component
{
    private int _ammoSlotIndex;   // -1 once the search finds no slot

    public ItemSettings? itemSettings { get; private set; }

    /// <summary>Rounds in the magazine; full before the first frame, with no lower bound here.</summary>
    [Dumped] public int ammunitionCount { get; set; }

    /// <summary>Seconds until the next shot is allowed.</summary>
    public float currentFireTimer { get; set; }

    /// <summary>Seconds left of a reload.</summary>
    public float currentReloadTime { get; set; }

    /// <summary>The reserve: the inventory's slot for this weapon's ammunition, or an empty slot of its own when there is none.</summary>
    public InventorySlot ammoSlot { get; private set; } = new(null, 0);

    public WeaponObject? weaponItem { get; private set; }

    public override void OnCreate()
    {
        itemSettings = Entity.GetComponent<ItemSettings>();
        weaponItem = itemSettings?.item as WeaponObject;
        if (weaponItem == null)
        {
            Log.Warning($"{Entity.Name} (WeaponStats): no ItemSettings naming a weapon record; the magazine stays empty");
            return;
        }
        GetAmmoSlotIndex();
        ammoSlot = _ammoSlotIndex >= 0 ? itemSettings!.playerInventory!.container[_ammoSlotIndex] : new InventorySlot(weaponItem.ammunitionType, 0);
        currentReloadTime = weaponItem.reloadDuration;
    }

    public override void OnStart() => ammunitionCount = weaponItem?.maxMagazineSize ?? 0;

    public void SubstractFiredAmmo(int amount) => ammunitionCount -= amount;

    /// <summary>Refills the magazine with up to magazineCount rounds from the reserve; rounds still in it are lost.</summary>
    public void RestoreMagazineCount(int magazineCount)
    {
        // never below zero: a negative reserve or count would otherwise hand rounds back to the reserve
        int n = Math.Max(0, Math.Min(ammoSlot.amount, magazineCount));
        ammunitionCount = n;
        ammoSlot.AddAmount(-n);
    }

    private void GetAmmoSlotIndex()
    {
        _ammoSlotIndex = -1;
        AmmunitionObject? ammunition = weaponItem!.ammunitionType;
        if (ammunition == null) return;   // a melee weapon: no reserve, nothing to say
        InventoryObject? inventory = itemSettings!.playerInventory;
        if (inventory != null)
        {
            // every match overwrites: with two slots for one record the later one feeds the magazine
            for (int i = 0; i < inventory.container.Count; i++)
            {
                if (ReferenceEquals(inventory.container[i].item, ammunition)) _ammoSlotIndex = i;
            }
        }
        if (_ammoSlotIndex < 0)
            Log.Warning($"{Entity.Name} (WeaponStats): {(inventory == null ? "no player inventory" : $"'{inventory.AssetPath}' has no slot")} for '{ammunition.AssetPath}'; the reserve is empty");
    }
}
