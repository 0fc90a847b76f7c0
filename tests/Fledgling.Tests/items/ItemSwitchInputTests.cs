using Fledgling.Items;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using InputSystem = Fledgling.Platform.Input.InputSystem;

namespace Fledgling.Tests.Items;

public sealed class ItemSwitchInputTests
{
    /// <summary>Takes a key away from game input before anything else reads it, as a widget under the pointer would.</summary>
    [RunOrder(-100)]
    private sealed class KeyTaker : Component
    {
        public KeyCode key;

        public override void OnUpdate() => Engine.GetSystem<InputSystem>().Consume(key);
    }

    /// <summary>Three bare items under a manager that switches from input; the scene shows item 0.</summary>
    private static (ArmedLevel Level, Entity[] Items) Level(Action<ArmedLevel>? more = null)
    {
        Entity[] items = [];
        var level = new ArmedLevel(l =>
        {
            items = PlainItem.AddMany(l, 3);
            l.Manager.Entity.AddComponent<ItemSwitchInput>();
            more?.Invoke(l);
        });
        return (level, items);
    }

    /// <summary>Lets any switch run its course and gives the index of the one item out (-1 for none or several).</summary>
    private static int Held(ArmedLevel level, Entity[] items)
    {
        level.Run.StepSeconds(ArmedLevel.SwitchSeconds + 0.1f);
        int held = Array.FindIndex(items, i => i.ActiveSelf);
        return Array.FindLastIndex(items, i => i.ActiveSelf) == held ? held : -1;
    }

    [Theory]
    [InlineData(KeyCode.Digit1, 0)]
    [InlineData(KeyCode.Digit2, 1)]
    [InlineData(KeyCode.Digit3, 2)]
    [InlineData(KeyCode.Digit9, 0)]   // no ninth item
    public void A_number_key_takes_out_the_item_at_its_position(KeyCode key, int held)
    {
        (ArmedLevel level, Entity[] items) = Level();
        using (level)
        {
            level.Script.Tap(key);
            Assert.Equal(held, Held(level, items));
            if (held == 0) Assert.Equal(ItemManager.NoItem, level.Manager.CurrentItemIndex);   // the item out already: no switch
        }
    }

    [Fact]
    public void The_wheel_steps_down_to_the_next_item_and_up_to_the_previous_wrapping_round()
    {
        (ArmedLevel level, Entity[] items) = Level();
        using (level)
        {
            int[] held = new int[4];
            float[] scrolls = [-1f, -1f, -1f, 1f];
            for (int i = 0; i < scrolls.Length; i++)
            {
                level.Script.Scroll(scrolls[i]);
                held[i] = Held(level, items);
            }
            Assert.Equal([1, 2, 0, 2], held);
        }
    }

    [Fact]
    public void Every_gun_switch_press_takes_out_the_next_item_and_items_that_are_gone_are_skipped()
    {
        (ArmedLevel level, Entity[] items) = Level();
        using (level)
        {
            // the hub's gun switch toggles: its presses alternate between the down and the up lists
            level.Hub.GunSwitchInputDown();
            Assert.Equal(1, Held(level, items));
            level.Hub.GunSwitchInputDown();
            Assert.Equal(2, Held(level, items));

            items[0].Destroy();
            level.Hub.GunSwitchInputDown();
            Assert.Equal(1, Held(level, items));
            level.Script.Tap(KeyCode.Digit1);
            Assert.Equal(1, Held(level, items));
            Assert.Empty(level.Run.Log.Errors);
        }
    }

    [Fact]
    public void A_key_another_part_consumed_does_not_switch()
    {
        (ArmedLevel level, Entity[] items) = Level(l => l.Run.Spawn("Widget").AddComponent<KeyTaker>().key = KeyCode.Digit2);
        using (level)
        {
            level.Script.Tap(KeyCode.Digit2);
            Assert.Equal(0, Held(level, items));
            level.Script.Tap(KeyCode.Digit3);
            Assert.Equal(2, Held(level, items));
        }
    }
}
