/*
 * Puts an ammo crate in front of the player's interact ray and checks what it gives, which prompt
 * it shows and what it logs when it has nothing to give. Both tests stand the crate 2 units ahead
 * in a RayLevel, step once so the ray can detect it, then press interact and read the inventory
 * slot, the prompt text or the log.
 */
using Fledgling.Items;
using Fledgling.Platform.Core;

namespace Fledgling.Tests.Items;

public sealed class AmmoCrateTests
{
    private const string Prompt = "拿弹药 Take rounds";
    private const string Empty = "空了 Empty";

    [Fact]
    public void Using_the_crate_adds_its_rounds_once_and_it_refills_after_its_cooldown()
    {
        using var level = new RayLevel();
        InventoryObject inventory = level.Run.Engine.Resources.Load<InventoryObject>("items/player.inventory.json")!;
        ItemObject rounds = level.Run.Engine.Resources.Load<ItemObject>("items/light-ammo.item.json")!;
        // Matched by reference, so the load above must return the same record object the inventory
        // holds. Single also fails the test if the rounds have no slot or more than one.
        InventorySlot slot = inventory.container.Single(s => ReferenceEquals(s.item, rounds));
        int before = slot.amount;
        int slots = inventory.container.Count;
        Entity crate = level.Wall("Crate", 2f);
        // The batch holds creation back until it closes, so the crate starts with its fields
        // already set.
        using (level.Run.Scene.BeginBatch())
        {
            crate.AddComponent<InteractableSettings>().interactInfo = Prompt;
            AmmoCrate giver = crate.AddComponent<AmmoCrate>();
            giver.inventory = inventory;
            giver.item = rounds;
            giver.amount = 30;
            giver.cooldownSeconds = 1f;
            giver.emptyInfo = Empty;
        }
        level.Run.Step();
        Assert.Equal(Prompt, level.PromptText.text);

        level.Interact();
        level.Interact();                                   // still empty: nothing more
        Assert.Equal(before + 30, slot.amount);
        Assert.Equal(slots, inventory.container.Count);     // stacked onto the slot the guns read
        Assert.Equal(Empty, level.PromptText.text);

        // Waits exactly cooldownSeconds; the full prompt must come back by itself, before another
        // press.
        level.Run.StepSeconds(1f);
        Assert.Equal(Prompt, level.PromptText.text);
        level.Interact();
        Assert.Equal(before + 60, slot.amount);
        Assert.Empty(level.Run.Log.Problems);
    }

    [Fact]
    public void A_crate_with_nothing_to_give_says_so_once()
    {
        using var level = new RayLevel();
        Entity crate = level.Wall("Crate", 2f);
        crate.AddComponent<InteractableSettings>().interactInfo = Prompt;
        // Inventory and item are left unset; two presses must still log one warning.
        crate.AddComponent<AmmoCrate>();
        level.Run.Step();

        level.Interact();
        level.Interact();

        Assert.Single(level.Run.Log.Warnings, w => w.Contains("AmmoCrate"));
    }
}
