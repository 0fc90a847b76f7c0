/*
 * Checks how an InventoryObject merges, appends, drops or refuses records, and how an
 * InventorySlot limits its amount. The records are built in memory, so no content files are
 * involved. Only the test that adds null opens a HeadlessRun, because it reads the warning from
 * that run's log.
 */
using Fledgling.Items;

namespace Fledgling.Tests.Items;

public sealed class InventoryTests
{
    private static AmmunitionObject Ammo(string name) => new() { itemName = name, stackable = true };

    [Fact]
    public void Adding_a_stackable_record_again_sums_into_its_slot_and_new_records_append()
    {
        var inventory = new InventoryObject();
        AmmunitionObject light = Ammo("light"), heavy = Ammo("light");   // same name, different records

        inventory.AddItem(light, 30);
        inventory.AddItem(heavy, 5);
        inventory.AddItem(light, 12);
        // A negative amount is taken off the slot: 30 + 12 - 2 leaves 40.
        inventory.AddItem(light, -2);

        Assert.Equal(2, inventory.container.Count);
        Assert.Same(light, inventory.container[0].item);
        Assert.Equal(40, inventory.container[0].amount);
        Assert.Same(heavy, inventory.container[1].item);
        Assert.Equal(5, inventory.container[1].amount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_second_copy_of_a_non_stackable_record_is_dropped(int amount)
    {
        var inventory = new InventoryObject();
        var key = new DefaultObject { itemName = "key" };
        inventory.AddItem(key, 1);

        // The amount plays no part once the record is held: 1, 7, 0 and -3 all leave the slot at
        // 1.
        inventory.AddItem(key, amount);

        InventorySlot slot = Assert.Single(inventory.container);
        Assert.Equal(1, slot.amount);
    }

    [Fact]
    public void Adding_no_item_adds_no_slot_and_says_so()
    {
        using var run = new HeadlessRun();
        var inventory = new InventoryObject();

        inventory.AddItem(null!, 3);

        Assert.Empty(inventory.container);
        Assert.Single(run.Log.Warnings);
    }

    [Theory]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue)]
    [InlineData(int.MinValue + 1, -5, int.MinValue)]
    [InlineData(10, -15, -5)]
    public void A_slot_amount_stops_at_the_int_range_instead_of_wrapping(int start, int added, int expected)
    {
        // Plain int addition would wrap int.MaxValue - 1 plus 5 to a negative number. Zero is no
        // floor: 10 - 15 stays -5.
        var slot = new InventorySlot(new DefaultObject(), start);
        slot.AddAmount(added);
        Assert.Equal(expected, slot.amount);
    }
}
