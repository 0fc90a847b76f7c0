/*
 * Tests how a gun's magazine is filled from an ammunition slot of the player's inventory. Each
 * test builds an inventory with Holding, hands it to a gun made by Gun, then calls
 * RestoreMagazineCount and compares the magazine with the slot's amount. The cases cover a full or
 * short reserve, two guns on one record, a negative request and guns with no slot to draw from.
 */
using Fledgling.Items;
using Fledgling.Platform.Core;

namespace Fledgling.Tests.Items;

public sealed class WeaponStatsTests
{
    private static readonly AmmunitionObject light = new() { stackable = true };

    private static WeaponObject Rifle(AmmunitionObject? ammo) => new() { maxMagazineSize = 30, reloadDuration = 1.5f, ammunitionType = ammo };

    /// <summary>
    /// WeaponStats is added only after the settings hold the record and inventory, and one frame
    /// runs before the return, so callers get stats whose first magazine is already loaded.
    /// </summary>
    private static WeaponStats Gun(HeadlessRun run, ItemObject? record, InventoryObject? inventory)
    {
        Entity gun = run.Spawn("Gun");
        ItemSettings settings = gun.AddComponent<ItemSettings>();
        settings.item = record;
        settings.playerInventory = inventory;
        WeaponStats stats = gun.AddComponent<WeaponStats>();
        run.Step();
        return stats;
    }

    private static InventoryObject Holding(params (ItemObject Item, int Amount)[] slots)
    {
        var inventory = new InventoryObject();
        foreach ((ItemObject item, int amount) in slots) inventory.container.Add(new InventorySlot(item, amount));
        return inventory;
    }

    /// <summary>
    /// The columns are the reserve, the rounds left, then the magazine and reserve after the
    /// refill. With 100 and 5, firing 25 leaves 5 and the refill takes a whole 30, so the reserve
    /// ends at 70, not 75. With 12 and 5 the magazine ends at 12, not 17.
    /// </summary>
    [Theory]
    [InlineData(100, 5, 30, 70)]   // rounds left in the magazine are lost
    [InlineData(12, 5, 12, 0)]
    [InlineData(0, 3, 0, 0)]
    [InlineData(-4, 3, 0, -4)]     // a reserve gone negative hands nothing back
    public void A_refill_takes_up_to_a_magazine_from_the_reserve(int reserve, int left, int magazine, int reserveAfter)
    {
        using var run = new HeadlessRun();
        InventoryObject inventory = Holding((new DefaultObject(), 1), (light, reserve));
        WeaponStats stats = Gun(run, Rifle(light), inventory);
        Assert.Equal(30, stats.ammunitionCount);   // the first magazine is free
        Assert.Equal(reserve, inventory.container[1].amount);
        Assert.Equal(1.5f, stats.currentReloadTime);

        stats.SubstractFiredAmmo(30 - left);
        stats.RestoreMagazineCount(30);

        Assert.Equal(magazine, stats.ammunitionCount);
        Assert.Equal(reserveAfter, inventory.container[1].amount);
        // The slot ahead of the ammunition keeps its 1, so the reserve is found by its record and
        // not by position.
        Assert.Equal(1, inventory.container[0].amount);
    }

    /// <summary>
    /// Both slots hold the same record and the second one is drawn from: 40 - 30 - 8 leaves 2,
    /// while the first keeps its 50.
    /// </summary>
    [Fact]
    public void Guns_on_one_ammunition_record_share_the_later_slot()
    {
        using var run = new HeadlessRun();
        InventoryObject inventory = Holding((light, 50), (light, 40));
        WeaponStats rifle = Gun(run, Rifle(light), inventory);
        WeaponStats pistol = Gun(run, new WeaponObject { maxMagazineSize = 8, ammunitionType = light }, inventory);

        rifle.RestoreMagazineCount(30);
        pistol.RestoreMagazineCount(8);

        Assert.Same(inventory.container[1], rifle.ammoSlot);
        Assert.Equal(2, inventory.container[1].amount);
        Assert.Equal(50, inventory.container[0].amount);
    }

    /// <summary>
    /// The 30 free rounds are still dropped, so the magazine reads 0, but the reserve stays at 20
    /// instead of growing to 25.
    /// </summary>
    [Fact]
    public void A_negative_refill_count_takes_nothing()
    {
        using var run = new HeadlessRun();
        InventoryObject inventory = Holding((light, 20));
        WeaponStats stats = Gun(run, Rifle(light), inventory);

        stats.RestoreMagazineCount(-5);

        Assert.Equal(0, stats.ammunitionCount);
        Assert.Equal(20, inventory.container[0].amount);
    }

    /// <summary>
    /// The last value of a row says whether exactly one warning is expected. Slots here all start
    /// at 9, which the test relies on to see that none was touched.
    /// </summary>
    public static TheoryData<string, ItemObject?, InventoryObject?, bool> Missing => new()
    {
        // without a guard these drew from another record's slot, or indexed an empty inventory
        { "no slot for its ammunition", Rifle(light), Holding((new DefaultObject(), 9)), true },
        { "an empty inventory", Rifle(light), new InventoryObject(), true },
        { "no inventory", Rifle(light), null, true },
        { "a record that is not a weapon", new DefaultObject(), Holding((light, 9)), true },
        // a knife has no ammunition and no reserve, which is not a problem
        { "a weapon with no ammunition", Rifle(null), Holding((new DefaultObject(), 9)), false },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void A_gun_with_nothing_to_draw_from_has_an_empty_reserve_and_touches_no_slot(string why, ItemObject? record, InventoryObject? inventory, bool warns)
    {
        using var run = new HeadlessRun();
        WeaponStats stats = Gun(run, record, inventory);

        stats.RestoreMagazineCount(30);

        Assert.Equal(0, stats.ammoSlot.amount);
        Assert.Equal(0, stats.ammunitionCount);
        if (inventory != null) Assert.All(inventory.container, s => Assert.Equal(9, s.amount));
        Assert.True(warns == (run.Log.Warnings.Count == 1), $"{why}: {string.Join("; ", run.Log.Warnings)}");
        Assert.Empty(run.Log.Errors);
    }
}
