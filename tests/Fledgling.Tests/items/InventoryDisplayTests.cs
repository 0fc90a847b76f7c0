/*
 * Checks the inventory panel against the slots behind it: one button per slot, count texts that
 * follow the amounts, and presses that switch the held item. The nested Panel builds an armed
 * level, attaches an InventoryDisplay to its UI and looks buttons up by slot. Tests change the
 * inventory or toggle the panel through the hub. Changes to slots reach the buttons with the next
 * frame, so a step comes before those reads, while toggles and presses are checked at once.
 */
using Fledgling.Input;
using Fledgling.Items;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.Scenes;
using Fledgling.Platform.UI;

namespace Fledgling.Tests.Items;

public sealed class InventoryDisplayTests
{
    private const string SlotTemplate = "templates/items/inventory-slot.entity.json";
    private const string Icon = "textures/arrow-up.png";

    /// <summary>The armed level's inventory (rifle, pistol, knife, 90 light and 24 heavy rounds) on a hidden panel; bare items stand in for the three weapons.</summary>
    private sealed class Panel : IDisposable
    {
        public Panel()
        {
            // Display and Holder are filled in by this callback, so they are usable only once the
            // level has been constructed.
            Level = new ArmedLevel(l =>
            {
                PlainItem.AddMany(l, 3);
                // The first test compares this icon by reference with a second load of the same
                // path, so it relies on the loader returning the same object.
                l.Slot(ArmedLevel.Rifle).item!.itemIcon = l.Run.Engine.Resources.Load<Texture2D>(Icon);   // the records carry none
                Entity parent = l.Run.Spawn("Inventory", l.UI.Entity);
                Holder = l.Run.Spawn("Slots", parent);
                // The panel is hidden before the display is added, so the tests also cover buttons
                // built under an inactive parent.
                parent.SetActive(false);
                Display = l.UI.Entity.AddComponent<InventoryDisplay>();
                Display.inventory = l.Inventory;
                Display.slotTemplate = l.Run.Engine.Resources.Load<EntityTemplate>(SlotTemplate);
                Display.displayParent = parent;
                Display.displayContentHolder = Holder;
            });
        }

        public ArmedLevel Level { get; }

        public InventoryDisplay Display { get; private set; } = null!;

        public Entity Holder { get; private set; } = null!;

        public bool Open => Display.displayParent!.ActiveSelf;

        /// <summary>
        /// Buttons are keyed by the slot object, so the record's path is first resolved to its
        /// slot.
        /// </summary>
        public Entity Button(string recordPath) => Display.itemsDisplayed[Level.Slot(recordPath)];

        /// <summary>
        /// This depends on the order of children in the slot template: the icon is child 0 and the
        /// count is child 1.
        /// </summary>
        public string Count(Entity button) => button.Transform.GetChild(1).Entity.GetComponent<Text>()!.text;

        /// <summary>
        /// The event is raised directly, without a pointer, so this does not test whether the
        /// button can be clicked on screen.
        /// </summary>
        public void Press(string recordPath) => Button(recordPath).GetComponent<UIButton>()!.OnButtonDown.Invoke();

        public void Dispose() => Level.Dispose();
    }

    [Fact]
    public void Counts_show_x_and_the_amount_follow_it_the_next_frame_and_stay_empty_for_equipment()
    {
        using var panel = new Panel();
        Assert.Empty(panel.Level.Run.Log.Warnings);
        Assert.Equal(5, panel.Holder.Transform.ChildCount);
        // Buttons follow the order of the slots: three weapons without a count, then the two kinds
        // of ammunition.
        Assert.Equal(["", "", "", "x90", "x24"], Array.ConvertAll(Children(panel.Holder), panel.Count));
        Assert.Same(panel.Level.Run.Engine.Resources.Load<Texture2D>(Icon), panel.Button(ArmedLevel.Rifle).Transform.GetChild(0).Entity.GetComponent<Image>()!.sprite);

        panel.Level.Slot("items/light-ammo.item.json").amount = 30;
        // An amount of 0 keeps its slot and its button, which then reads x0.
        panel.Level.Slot("items/heavy-ammo.item.json").amount = 0;
        panel.Level.Run.Step();
        Assert.Equal("x30", panel.Count(panel.Button("items/light-ammo.item.json")));
        Assert.Equal("x0", panel.Count(panel.Button("items/heavy-ammo.item.json")));
    }

    [Fact]
    public void A_slot_added_while_the_game_runs_gets_a_button_at_the_end_the_next_frame()
    {
        using var panel = new Panel();
        ItemObject medkit = panel.Level.Run.Engine.Resources.Load<ItemObject>("items/medkit.item.json")!;
        panel.Level.Inventory.AddItem(medkit, 3);
        // Still five: adding to the inventory does not build the button, the following frame does.
        Assert.Equal(5, panel.Holder.Transform.ChildCount);
        panel.Level.Run.Step();
        Entity[] buttons = Children(panel.Holder);
        Assert.Equal(6, buttons.Length);
        // Slots count from 0, so index 5 is the new sixth one, and its button must also be the
        // last child.
        Assert.Same(panel.Display.itemsDisplayed[panel.Level.Inventory.container[5]], buttons[5]);
        Assert.Equal("x3", panel.Count(buttons[5]));
        Assert.False(panel.Open);   // built while the panel is hidden

        panel.Level.Inventory.AddItem(medkit, 2);   // the same slot: no second button
        panel.Level.Run.Step();
        Assert.Equal(6, panel.Holder.Transform.ChildCount);
        Assert.Equal("x5", panel.Count(buttons[5]));
    }

    [Fact]
    public void A_weapon_slot_switches_to_its_item_and_closes_the_panel()
    {
        using var panel = new Panel();
        panel.Level.Hub.ToggleInventoryUI();
        Assert.True(panel.Open);
        Assert.False(panel.Level.Rig.Look.canRotateCamera);

        panel.Press(ArmedLevel.Pistol);
        Assert.False(panel.Open);
        Assert.True(panel.Level.Rig.Look.canRotateCamera);
        // The target changes with the press, but the current item follows only when the switch is
        // over, hence the wait of the switch time plus 0.1 s.
        Assert.Equal(1, panel.Level.Manager.TargetItemIndex);
        panel.Level.Run.StepSeconds(ArmedLevel.SwitchSeconds + 0.1f);
        Assert.Equal(1, panel.Level.Manager.CurrentItemIndex);

        // The panel has to be opened again, since the press before closed it.
        panel.Level.Hub.ToggleInventoryUI();
        panel.Press(ArmedLevel.Pistol);   // already held: only closes
        Assert.False(panel.Open);
        Assert.False(panel.Level.Manager.switching);

        panel.Level.Hub.ToggleInventoryUI();
        panel.Press("items/light-ammo.item.json");   // not a first-person item: nothing happens
        Assert.True(panel.Open);
        Assert.False(panel.Level.Manager.switching);
    }

    [Fact]
    public void Toggling_twice_hides_the_panel_and_gives_the_camera_back_its_setting()
    {
        using var panel = new Panel();
        foreach (bool open in new[] { true, false })
        {
            panel.Level.Hub.ToggleInventoryUI();
            Assert.Equal(open, panel.Open);
            // The camera may rotate exactly when the panel is closed, so the second toggle must
            // undo the first.
            Assert.Equal(!open, panel.Level.Rig.Look.canRotateCamera);
        }
    }

    private static Entity[] Children(Entity e)
    {
        // Children are copied in sibling order, which the tests rely on when they compare
        // positions.
        var children = new Entity[e.Transform.ChildCount];
        for (int i = 0; i < children.Length; i++) children[i] = e.Transform.GetChild(i).Entity;
        return children;
    }
}
