using Fledgling.Items;
using Fledgling.Platform.Animation;
using Fledgling.Platform.Core;
using Fledgling.Tests.Camera;

namespace Fledgling.Tests.Items;

public sealed class ItemManagerTests
{
    // frames of 1/16 s and a 0.25 s curve add up exactly, so "strictly past" is tested at the boundary itself
    private const float Dt = 1f / 16;
    private static readonly Curve dip = new(CurveMode.Linear, new CurveKey(0f, 0f), new CurveKey(0.125f, 1f), new CurveKey(0.25f, 0f));

    private static (ArmedLevel Level, Entity[] Items) Level(float threshold = 0.5f, Curve? curve = null)
    {
        Entity[] items = [];
        var level = new ArmedLevel(l =>
        {
            items = PlainItem.AddMany(l, 3);
            l.Manager.itemSwitchAnimation = curve ?? dip;
            l.Manager.switchThreshhold = threshold;
        }, Dt);
        return (level, items);
    }

    private static float Pitch(ItemManager manager) => RigLevel.Signed(manager.Transform.LocalEulerAngles.X);

    [Theory]
    [InlineData(0f, 1)]     // the first frame of the switch
    [InlineData(0.5f, 3)]   // 0.125 s is not past half of 0.25 s; the next frame is
    [InlineData(1f, 5)]     // the frame the switch ends
    public void The_new_item_comes_in_the_first_frame_strictly_past_the_threshold(float threshold, int frame)
    {
        (ArmedLevel level, Entity[] items) = Level(threshold);
        using (level)
        {
            level.Manager.SwitchToItem(1);
            for (int f = 1; f <= 5; f++)
            {
                level.Run.Step();
                Assert.Equal(f >= frame, items[1].ActiveSelf);
                Assert.Equal(f < frame, items[0].ActiveSelf);
                Assert.Equal(f < 5, level.Manager.switching);   // 0.25 s is not past the end; 0.3125 s is
            }
            Assert.Equal(1, level.Manager.CurrentItemIndex);
        }
    }

    [Fact]
    public void The_rig_tips_along_the_curve_and_returns_to_its_value_at_time_zero()
    {
        var tilted = new Curve(CurveMode.Linear, new CurveKey(0f, 0.2f), new CurveKey(0.125f, 1f), new CurveKey(0.25f, 0.2f));
        (ArmedLevel level, _) = Level(curve: tilted);
        using (level)
        {
            Assert.Equal(0f, Pitch(level.Manager), 3);   // no switch yet: nothing has set a pitch
            level.Manager.SwitchToItem(2);
            level.Run.Step(2);
            Assert.Equal(45f, Pitch(level.Manager), 3);
            level.Run.Step(3);
            Assert.False(level.Manager.switching);
            Assert.Equal(9f, Pitch(level.Manager), 3);   // idle, tilted by the curve's first value

            level.Manager.Transform.LocalEulerAngles = new(30f, 10f, 0f);
            level.Run.Step();
            Assert.Equal(9f, Pitch(level.Manager), 3);   // written every frame, yaw and roll cleared
            Assert.Equal(0f, RigLevel.Signed(level.Manager.Transform.LocalEulerAngles.Y), 3);
        }
    }

    [Fact]
    public void A_second_switch_starts_the_motion_over_and_brings_in_its_own_item()
    {
        (ArmedLevel level, Entity[] items) = Level();
        using (level)
        {
            level.Manager.SwitchToItem(1);
            level.Run.Step(3);
            Assert.True(items[1].ActiveSelf);
            Assert.Equal(45f * 0.5f, Pitch(level.Manager), 3);   // 0.1875 s: on the way back up

            level.Manager.SwitchToItem(2);
            level.Run.Step();
            Assert.Equal(45f * 0.5f, Pitch(level.Manager), 3);   // 0.0625 s of the new motion, on the way down
            Assert.True(items[1].ActiveSelf);
            level.Run.Step(2);
            Assert.True(items[2].ActiveSelf);
            Assert.False(items[1].ActiveSelf);
            Assert.Equal(2, level.Manager.CurrentItemIndex);
        }
    }

    [Fact]
    public void Switching_to_the_current_item_is_ignored_also_during_a_switch_elsewhere()
    {
        (ArmedLevel level, Entity[] items) = Level();
        using (level)
        {
            level.SwitchTo(1);
            level.Manager.SwitchToItem(1);
            Assert.False(level.Manager.switching);

            level.Manager.SwitchToItem(2);
            level.Run.Step(2);
            level.Manager.SwitchToItem(1);   // does not restart or turn the switch round
            level.Run.Step();
            Assert.True(items[2].ActiveSelf);
            Assert.Equal(2, level.Manager.TargetItemIndex);
        }
    }

    [Fact]
    public void An_index_naming_no_item_switches_every_item_off()
    {
        (ArmedLevel level, Entity[] items) = Level();
        using (level)
        {
            level.SwitchTo(1);
            level.SwitchTo(7);
            Assert.All(items, item => Assert.False(item.ActiveSelf));
            Assert.Equal(1, level.Manager.CurrentItemIndex);
        }
    }

    [Fact]
    public void A_curve_without_keys_switches_in_one_frame_with_a_warning()
    {
        (ArmedLevel level, Entity[] items) = Level(curve: new Curve());
        using (level)
        {
            Assert.Contains(level.Run.Log.Warnings, w => w.Contains("itemSwitchAnimation has no keys"));
            level.Manager.SwitchToItem(2);
            level.Run.Step();
            Assert.True(items[2].ActiveSelf);
            Assert.False(level.Manager.switching);
            Assert.Equal(0f, Pitch(level.Manager), 3);
        }
    }

    [Fact]
    public void Nothing_is_activated_before_the_first_switch_which_always_runs()
    {
        Entity[] items = [];
        var level = new ArmedLevel(l =>
        {
            items = PlainItem.AddMany(l, 3);
            items[2].SetActive(true);   // the scene shows two at once: the manager leaves them so
        }, Dt);
        using (level)
        {
            Assert.Equal([true, false, true], Array.ConvertAll(items, i => i.ActiveSelf));
            Assert.Equal(ItemManager.NoItem, level.Manager.CurrentItemIndex);
            level.SwitchTo(0);   // no item is current yet, so even the shown one is switched to
            Assert.Equal([true, false, false], Array.ConvertAll(items, i => i.ActiveSelf));
            Assert.Equal(0, level.Manager.CurrentItemIndex);
        }
    }
}
