/*
 * Tests the Melee component on a knife: when a swing strikes and ends, what it hits, how it drives
 * the animator, the item panel and the walking bob, and how it copes with missing partners. The
 * nested Armed class builds the level, and its constructor must finish before Knife, Melee or
 * State is read. Time advances only by stepped frames, and HoldFire and ReleaseFire each use one
 * up, so the frame counts in the tests include them. Damage is read from DamageTaker.taken, which
 * adds up over strikes.
 */
using System.Numerics;
using Fledgling.Items;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using Fledgling.Platform.Physics;
using Fledgling.Tests.Controller;

namespace Fledgling.Tests.Items;

public sealed class MeleeTests
{
    // frames of 1/16 s add up to the 0.5 s swing exactly: eight frames of timer, then the frame that ends it
    private const float Dt = 1f / 16;
    private const float Swing = 0.5f;
    private const int KnifeDamage = 35;   // the knife record's

    /// <summary>The armed level with the knife as item 2, its swing shortened to 0.5 s; a rifle or a bare item before it is out when the knife is not.</summary>
    private sealed class Armed : IDisposable
    {
        public Armed(bool knifeHeld = true, bool rifle = false, Action<ArmedLevel>? more = null)
        {
            Level = new ArmedLevel(l =>
            {
                Entity first = rifle ? l.AddGun(ArmedLevel.Rifle).Entity : PlainItem.Add(l, "Item");
                Knife = l.AddMelee<Melee>();
                l.Record(ArmedLevel.Knife).timeBetweenShots = Swing;
                // Just one of the two items starts active, and knifeHeld decides which.
                first.SetActive(!knifeHeld);
                Knife.SetActive(knifeHeld);
                // Runs last, so a test can override anything set up above, such as the knife's
                // record.
                more?.Invoke(l);
            }, Dt);
        }

        public ArmedLevel Level { get; }

        /// <summary>
        /// Filled in by the setup callback while the level is being built; null stands only until
        /// then.
        /// </summary>
        public Entity Knife { get; private set; } = null!;

        public Melee Melee => Knife.GetComponent<Melee>()!;

        /// <summary>
        /// The tests expect 2 during a swing and, between swings, 1 when running and 0 otherwise.
        /// </summary>
        public int State => Melee.animator!.GetInteger("State");

        /// <summary>A static damageable box, placed from the eye (the knife sits there, looking along +z).</summary>
        public DamageTaker Box(Vector3 fromEye, float size = 0.4f, int layer = 0) =>
            Level.Run.Box("Target", Level.Level.Eye + fromEye, new Vector3(size), layer: layer).AddComponent<DamageTaker>();

        /// <summary>A press of fire and its release, a frame each.</summary>
        public void TapFire()
        {
            Level.HoldFire();
            Level.ReleaseFire();
        }

        public void Dispose() => Level.Dispose();
    }

    [Fact]
    public void A_swing_strikes_at_once_and_ignores_presses_until_it_is_over()
    {
        using var armed = new Armed();
        DamageTaker target = armed.Box(new Vector3(0, 0, 1.5f));

        armed.Level.HoldFire();
        Assert.Equal(KnifeDamage, target.taken);
        Assert.Equal(2, armed.State);
        Assert.Equal("Fire", armed.Melee.animator!.CurrentStateName);
        // Frame 2 of the swing, the press being frame 1. Three taps of two frames each then reach
        // frame 8, the last one in which the timer still blocks a press.
        armed.Level.ReleaseFire();
        for (int i = 0; i < 3; i++) armed.TapFire();   // frames 3 to 8 of the swing
        Assert.Equal(KnifeDamage, target.taken);
        Assert.True(armed.Melee.fireMelee);

        armed.Level.Run.Step();   // the timer is found at zero: the swing is over
        Assert.False(armed.Melee.fireMelee);
        // A fresh press after the end strikes again, for 35 + 35 = 70 in all.
        armed.Level.HoldFire();
        Assert.Equal(2 * KnifeDamage, target.taken);
    }

    [Fact]
    public void Holding_fire_swings_once()
    {
        using var armed = new Armed();
        DamageTaker target = armed.Box(new Vector3(0, 0, 1.5f));
        armed.Level.HoldFire();
        // 1.5 s is 24 frames, and a swing takes 9, so a swing that repeated while fire is held
        // would have raised the damage above 35.
        armed.Level.Run.StepSeconds(3 * Swing);
        Assert.Equal(KnifeDamage, target.taken);
        Assert.False(armed.Melee.fireMelee);
    }

    public enum Layout { OneTargetTwoColliders, TwoTargets, IgnoreRaycastLayer, BeyondReach, Behind }

    [Theory]
    [InlineData(Layout.OneTargetTwoColliders, new[] { 2 * KnifeDamage })]   // once per collider
    [InlineData(Layout.TwoTargets, new[] { KnifeDamage, KnifeDamage })]
    [InlineData(Layout.IgnoreRaycastLayer, new[] { KnifeDamage })]            // the strike reaches every layer
    [InlineData(Layout.BeyondReach, new[] { 0 })]                             // the sphere ends 2 m ahead
    [InlineData(Layout.Behind, new[] { 0 })]
    public void A_strike_damages_every_damageable_collider_in_the_sphere_ahead(Layout layout, int[] taken)
    {
        using var armed = new Armed();
        // Distances are from the eye to the box's centre. At 2.4 m a 0.4 m box has its near face
        // at 2.2 m, just past the sphere's end at 2 m, while the boxes at 1.5 m lie well inside
        // it.
        DamageTaker[] targets = layout switch
        {
            Layout.OneTargetTwoColliders => [TwoColliders(armed.Box(new Vector3(0, 0, 1.5f)))],
            Layout.TwoTargets => [armed.Box(new Vector3(-0.6f, 0, 1.5f)), armed.Box(new Vector3(0.6f, 0, 1.5f))],
            Layout.IgnoreRaycastLayer => [armed.Box(new Vector3(0, 0, 1.5f), layer: Layers.IgnoreRaycast)],
            Layout.BeyondReach => [armed.Box(new Vector3(0, 0, 2.4f))],
            _ => [armed.Box(new Vector3(0, 0, -1.5f))],
        };
        armed.Level.HoldFire();
        // Compared target by target in the order built, so two targets must take 35 each; 70 on
        // one of them would fail.
        Assert.Equal(taken, Array.ConvertAll(targets, t => t.taken));
    }

    [Fact]
    public void State_follows_running_between_swings_and_holds_2_during_one()
    {
        using var armed = new Armed();
        armed.Level.Script.Press(KeyCode.W);   // forward input runs
        armed.Level.Run.Step(10);
        Assert.True(armed.Level.Rig.State.running);
        Assert.Equal(1, armed.State);

        armed.Level.HoldFire();
        // With the press this is frame 5 of 9, in mid-swing. W is still down, so the 2 shows that
        // the swing takes precedence over running.
        armed.Level.Run.Step(4);
        Assert.Equal(2, armed.State);
        // Eight more frames go past the end of the swing, and the state falls back to 1 because
        // the player is still running.
        armed.Level.Run.StepSeconds(Swing);
        Assert.False(armed.Melee.fireMelee);
        Assert.Equal(1, armed.State);

        armed.Level.Script.Release(KeyCode.W);
        armed.Level.Run.Step(10);
        Assert.Equal(0, armed.State);
    }

    [Fact]
    public void Taking_out_the_knife_clears_the_ammunition_from_the_panel_and_the_walking_bob_from_the_rig()
    {
        using var armed = new Armed(knifeHeld: false, rifle: true);
        FPItemInfoUI panel = armed.Level.Panel;
        // The rifle must have filled the panel and left the bob on first; otherwise the cleared
        // values below would prove nothing.
        Assert.Equal(("30", "90", "Rifle"), (panel.ammunitionCount!.text, panel.totalAmmunition!.text, panel.itemName!.text));
        Assert.True(panel.ammunitionIcon!.Entity.ActiveSelf);
        Assert.True(armed.Level.Headbob.playMovementAnimations);

        armed.Level.SwitchTo(2);
        Assert.False(panel.ammunitionIcon.Entity.ActiveSelf);
        Assert.Equal(("", "", "Knife"), (panel.ammunitionCount.text, panel.totalAmmunition.text, panel.itemName.text));
        Assert.False(armed.Level.Headbob.playMovementAnimations);

        armed.Level.SwitchTo(0);
        Assert.True(armed.Level.Headbob.playMovementAnimations);
        Assert.True(panel.ammunitionIcon.Entity.ActiveSelf);   // the rifle shows it again
        Assert.Empty(armed.Level.Run.Log.Problems);
    }

    [Fact]
    public void A_knife_held_from_the_start_keeps_the_walking_bob_off()
    {
        using var armed = new Armed();
        // No switch has happened here, so the flag has to be cleared by the knife's own start and
        // not by a change of item.
        Assert.False(armed.Level.Headbob.playMovementAnimations);
        armed.Level.Script.Press(KeyCode.W);
        armed.Level.Run.Step(10);
        armed.Level.HeadbobAnimator.SetInteger("State", 1);   // whatever a walking bob would have set
        armed.Level.Run.Step();
        Assert.Equal(0, armed.Level.HeadbobAnimator.GetInteger("State"));
    }

    public enum Missing { WeaponRecord, ItemManager, UIHolder }

    [Theory]
    [InlineData(Missing.WeaponRecord, "no WeaponStats with an ItemSettings naming a weapon record")]
    [InlineData(Missing.ItemManager, "no ItemManager on this entity or above")]
    [InlineData(Missing.UIHolder, "no UIManager tagged \"UIManager\" or \"UIReference\"")]
    public void A_missing_partner_is_one_warning_and_the_game_goes_on(Missing missing, string warning)
    {
        using var armed = new Armed(more: l =>
        {
            switch (missing)
            {
                case Missing.WeaponRecord:
                    // Child 2 of the manager is the knife. Its settings now name a record that
                    // exists but is no weapon.
                    l.Manager.Transform.GetChild(2).Entity.GetComponent<ItemSettings>()!.item = l.Run.Engine.Resources.Load<ItemObject>("items/medkit.item.json");
                    break;
                case Missing.ItemManager:
                    // a knife left at the scene root, under no item manager
                    Entity loose = l.Run.Spawn("LooseKnife");
                    // Has its settings and record like the held knife, so the manager is all it
                    // lacks. The held knife is untouched and strikes as usual.
                    loose.AddComponent<ItemSettings>().item = l.Run.Engine.Resources.Load<ItemObject>(ArmedLevel.Knife);
                    loose.AddComponent<WeaponStats>();
                    loose.AddComponent<Melee>();
                    break;
                case Missing.UIHolder:
                    // The UIManager stays in the scene but can no longer be found by its tag.
                    l.UI.Entity.Tag = "Untagged";
                    break;
            }
        });
        DamageTaker target = armed.Box(new Vector3(0, 0, 1.5f));
        armed.TapFire();
        armed.Level.Run.StepSeconds(Swing);   // a swing cut off by putting the knife away would resume when it comes back
        armed.Level.SwitchTo(0);
        armed.Level.SwitchTo(2);   // enabled again: still one warning
        armed.TapFire();

        // Exactly one warning may mention Melee, even after the knife is enabled a second time.
        // The next check then makes sure that it is the expected one.
        Assert.Single(armed.Level.Run.Log.Warnings, w => w.Contains("(Melee)"));
        Assert.Contains(armed.Level.Run.Log.Warnings, w => w.Contains("(Melee)") && w.Contains(warning));
        Assert.Empty(armed.Level.Run.Log.Errors);
        // Without a weapon record neither tap does damage. In the other cases both strike, 2 * 35
        // = 70, so a missing manager or panel does not stop the knife.
        Assert.Equal(missing == Missing.WeaponRecord ? 0 : 2 * KnifeDamage, target.taken);
    }

    /// <summary>
    /// Adds the second collider to the target's own entity, so both hits land on the same
    /// DamageTaker and sum to 70.
    /// </summary>
    private static DamageTaker TwoColliders(DamageTaker target)
    {
        BoxCollider second = target.Entity.AddComponent<BoxCollider>();
        second.size = new Vector3(0.4f);
        second.center = new Vector3(0, 0.5f, 0);
        return target;
    }
}
