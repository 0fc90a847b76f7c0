/*
 * Drives a gun in an armed level from the fire and reload keys through to rounds, damage, trails,
 * impact particles, panel text and animator states. Most tests get their level from Armed, while
 * those that need two guns build it themselves. Rounds belong to the weapon's stats, but the
 * reserve is the amount of an inventory slot, which guns can share. Results depend on the frame in
 * which they are read, so the order of input, steps and assertions matters. Timings assume 60
 * frames a second.
 */
using System.Numerics;
using Fledgling.Items;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using Fledgling.Platform.Rendering;

namespace Fledgling.Tests.Items;

public sealed class GunTests
{
    private static (ArmedLevel Level, Gun Gun) Armed(string record, Action<ArmedLevel>? before = null)
    {
        Gun? gun = null;
        var level = new ArmedLevel(l =>
        {
            // Changes to records and slots go in ahead of the gun, so it is set up from the
            // changed values.
            before?.Invoke(l);
            gun = l.AddGun(record);
        });
        return (level, gun!);
    }

    private static int Rounds(Gun gun) => gun.weaponStats!.ammunitionCount;

    /// <summary>
    /// This is also read when the inventory has no slot for the ammunition, and 0 is expected then.
    /// </summary>
    private static int Reserve(Gun gun) => gun.weaponStats!.ammoSlot.amount;

    /// <summary>
    /// The tests expect 0 at rest, 1 while firing, 2 while reloading, 3 while walking and 4 while
    /// running.
    /// </summary>
    private static int State(Gun gun) => gun.gunAnimator!.GetInteger("state");

    [Theory]
    [InlineData(0.1f, 60, 8, 10)]    // the timer is tested once a frame: at most ten a second
    [InlineData(0f, 20, 20, 20)]     // every frame while fire is held
    public void Held_fire_shoots_at_the_record_rate(float timeBetweenShots, int frames, int fewest, int most)
    {
        var (level, gun) = Armed(ArmedLevel.Rifle, l => l.Record(ArmedLevel.Rifle).timeBetweenShots = timeBetweenShots);
        using var _ = level;
        DamageTaker target = level.Target(50f);   // far beyond the interaction reach: hit-scan has no range of its own
        level.Run.Step();

        level.Script.Press(ArmedLevel.FireKey);
        level.Run.Step(frames);

        // Shots are counted from the rifle's full magazine of 30. With no delay, 20 frames leave
        // 10 rounds and deal 20 × 25 = 500 damage.
        int shots = 30 - Rounds(gun);
        // At 0.1 s a shot needs six frames, or seven when the timer runs out just after a test.
        // Sixty frames therefore give ten shots at most and about eight at the slow end, hence a
        // range and not one number.
        Assert.InRange(shots, fewest, most);
        Assert.Equal(shots * 25, target.taken);
        Assert.Equal(90, Reserve(gun));
        Assert.Empty(level.Run.Log.Problems);
    }

    [Theory]
    [InlineData(24, 8, 16)]    // a full magazine from the reserve
    [InlineData(5, 5, 0)]      // what is left
    [InlineData(-1, 0, 0)]     // no slot for the ammunition: nothing to reload from
    public void The_shot_that_empties_the_magazine_fires_and_the_next_request_reloads_from_the_reserve(int reserve, int roundsAfter, int reserveAfter)
    {
        var (level, gun) = Armed(ArmedLevel.Pistol, l =>
        {
            InventorySlot slot = l.Slot(ArmedLevel.HeavyAmmo);
            // Removing the slot differs from an amount of 0: the gun then has no inventory entry
            // to draw from.
            if (reserve < 0) l.Inventory.container.Remove(slot);
            else slot.amount = reserve;
        });
        using var _ = level;
        DamageTaker target = level.Target();
        level.Run.Step();
        gun.weaponStats!.ammunitionCount = 1;

        level.HoldFire();
        // The last round goes out with its 40 damage and the reload has not begun yet. It takes a
        // further frame with fire still held to ask for one.
        Assert.Equal((0, 40, false), (Rounds(gun), target.taken, gun.reload));

        int frames = 0;
        // The reload flag is still down here, so the first pass has to run regardless. After that
        // the loop ends with the reload, or after one frame if none starts, and 200 frames stop a
        // reload that never finishes.
        for (; frames < 200 && (frames == 0 || gun.reload); frames++) level.Run.Step();

        // The pistol holds 8, so a reserve of 24 gives 8 and 16, while a reserve of 5 gives 5 and
        // 0.
        Assert.Equal((roundsAfter, reserveAfter), (Rounds(gun), Reserve(gun)));
        if (reserve > 0)
        {
            // the reload lasts its 1.2 s plus the frame that finds the time used up
            Assert.InRange(frames, 72, 75);
        }
        else
        {
            Assert.False(gun.reload);
            Assert.Equal(40, target.taken);   // the empty gun stays silent
        }
        level.Run.Step();   // the panel is written first in a frame: it shows the reload a frame later
        Assert.Equal(CountText.Plain(roundsAfter), level.Panel.ammunitionCount!.text);
        Assert.Equal(CountText.Plain(reserveAfter), level.Panel.totalAmmunition!.text);
    }

    [Fact]
    public void A_manual_reload_drops_the_rounds_left_and_guns_of_one_ammunition_share_its_reserve()
    {
        Gun? rifle = null, pistol = null;
        using var level = new ArmedLevel(l =>
        {
            // Both guns must name the same ammunition before they are added, since that is how
            // they end up with one slot.
            l.Record(ArmedLevel.Pistol).ammunitionType = l.Record(ArmedLevel.Rifle).ammunitionType;
            rifle = l.AddGun(ArmedLevel.Rifle);
            pistol = l.AddGun(ArmedLevel.Pistol);
        });
        level.Run.Step();

        level.TapReload();
        Assert.False(rifle!.reload);   // a full magazine needs no reload

        rifle.weaponStats!.ammunitionCount = 20;
        level.TapReload();
        Assert.True(rifle.reload);
        level.Run.StepSeconds(2f);
        // The reload takes a full 30 from the reserve, 90 − 30 = 60. Topping up the missing 10
        // would have left 80.
        Assert.Equal((30, 60), (Rounds(rifle), Reserve(rifle)));   // the 20 still in the magazine are gone

        level.SwitchTo(1);
        Assert.Same(rifle.weaponStats.ammoSlot, pistol!.weaponStats!.ammoSlot);
        Assert.Equal("60", level.Panel.totalAmmunition!.text);
        pistol.weaponStats.ammunitionCount = 3;
        level.TapReload();
        level.Run.StepSeconds(1.5f);
        // The pistol's 3 rounds are dropped too: 60 − 8 = 52, read through the rifle to show that
        // the reserve is shared.
        Assert.Equal((8, 52), (Rounds(pistol), Reserve(rifle)));
        Assert.Equal(30, Rounds(rifle));   // the put-away gun's reload key listener ignored the press
    }

    [Fact]
    public void Putting_the_gun_away_mid_reload_abandons_it_and_the_gun_comes_back_ready()
    {
        Gun? rifle = null;
        using var level = new ArmedLevel(l =>
        {
            rifle = l.AddGun(ArmedLevel.Rifle);
            l.AddGun(ArmedLevel.Pistol);
        });
        level.Run.Step();
        Assert.Equal(12f, level.Rig.Assist.strength);
        rifle!.weaponStats!.ammunitionCount = 4;
        level.TapReload();
        // Half a second is well short of the rifle's 1.8 s, so the switch lands in the middle of
        // the reload.
        level.Run.StepSeconds(0.5f);

        level.SwitchTo(1);
        Assert.Equal(20f, level.Rig.Assist.strength);   // the pistol's record took over
        level.SwitchTo(0);

        Assert.False(rifle.reload);
        // No rounds may move before a reload completes, so both counts are as they were when it
        // began.
        Assert.Equal((4, 90), (Rounds(rifle), Reserve(rifle)));
        // The timer is back at its full length, so the next reload does not start partly done.
        Assert.Equal(1.8f, rifle.weaponStats.currentReloadTime);
        Assert.Equal(0, State(rifle));
        level.Target();
        level.HoldFire();
        Assert.Equal(3, Rounds(rifle));
    }

    [Fact]
    public void Without_a_panel_on_the_holder_the_gun_takes_the_one_tagged_WeaponInfoUI()
    {
        // The reference is cleared before the gun is added, so the gun has to find the panel for
        // itself.
        var (level, gun) = Armed(ArmedLevel.Rifle, l => l.UI.FPItemInfoUI = null);
        using var _ = level;
        level.Run.Step();

        Assert.Same(level.Panel, level.UI.FPItemInfoUI);
        Assert.True(level.Panel.Entity.ActiveSelf && level.Panel.ammunitionIcon!.Entity.ActiveSelf);
        Assert.Equal(("30", "90", "Rifle"), (level.Panel.ammunitionCount!.text, level.Panel.totalAmmunition!.text, level.Panel.itemName!.text));
    }

    [Theory]
    [InlineData("running")]
    [InlineData("switching")]
    public void No_shot_and_no_automatic_reload_while_running_or_switching(string blocker)
    {
        Gun? rifle = null;
        using var level = new ArmedLevel(l =>
        {
            rifle = l.AddGun(ArmedLevel.Rifle);
            l.AddGun(ArmedLevel.Pistol);
        });
        level.Target();
        level.Run.Step();
        level.HoldFire();
        level.Run.Step(2);
        // A timer above zero is needed here, or the later check that it kept counting down would
        // mean nothing.
        float timer = rifle!.weaponStats!.currentFireTimer;
        Assert.True(timer > 0f);

        if (blocker == "running")
        {
            level.Script.Press(KeyCode.W);
            level.Run.Step(20);
            Assert.True(level.Rig.State.running);
        }
        else
        {
            // This only starts the switch. Three frames later it must still be under way for the
            // case to test anything.
            level.Manager.SwitchToItem(1);
            level.Run.Step(3);
            Assert.True(level.Manager.switching);
        }
        // The count is kept before the magazine is emptied by hand. Being under 30, it shows that
        // the gun did fire before it was blocked.
        int rounds = Rounds(rifle);
        // With fire held, an empty magazine would normally start a reload, so only the blocker can
        // be holding it back.
        rifle.weaponStats.ammunitionCount = 0;
        level.Run.Step(3);

        Assert.False(rifle.reload);
        Assert.True(rifle.weaponStats.currentFireTimer < timer);   // the timer counts down all the same
        Assert.True(rounds < 30);
    }

    [Fact]
    public void An_automatic_gun_fires_by_itself_at_a_damageable_under_the_crosshair_until_it_reloads()
    {
        var (level, gun) = Armed(ArmedLevel.Rifle, l => l.Record(ArmedLevel.Rifle).automaticFire = true);
        using var _ = level;
        level.Level.Wall("Plain", 8f);
        level.Run.StepSeconds(1f);
        Assert.Equal(30, Rounds(gun));   // a wall is no reason to fire

        // The wall stands at the target's distance and has to go, or it could stop the ray.
        level.Level.Run.Find("Plain").Destroy();
        DamageTaker target = level.Target(8f);
        level.Run.Step(2);
        Assert.True(target.taken > 0);

        // Thirty rounds at 0.12 s take 3.6 s. After the extra half second the gun is either
        // reloading or has just filled up.
        level.Run.StepSeconds(30 * 0.12f + 0.5f);
        Assert.True(gun.reload || Rounds(gun) == 30);
        level.Run.StepSeconds(2.5f);
        Assert.Equal(60, Reserve(gun));
        Assert.True(Rounds(gun) < 30);   // firing again after the reload
        // The hub never received a fire press, so the shots came from the gun itself.
        Assert.False(level.Hub.fire);
    }

    [Fact]
    public void Trails_are_three_instances_used_in_turn_and_fade_after_each_shot()
    {
        var (level, gun) = Armed(ArmedLevel.Pistol, l => l.Record(ArmedLevel.Pistol).timeBetweenShots = 0f);
        using var _ = level;
        level.Run.Step();
        var entities = new List<Entity>();
        level.Run.Scene.CollectEntities(entities);
        // Counted before the first shot, so an equal count afterwards shows that shooting leaves
        // no new entities in the scene.
        int before = entities.Count;

        level.HoldFire();
        LineRenderer first = gun.lineRenderers[0];
        Assert.Equal(1f, gun.trailsFade[0]._color.A);
        level.Run.Step(3);   // shots two to four: the fourth takes the first trail again

        Assert.Equal(4, 8 - Rounds(gun));
        // Four shots use trails 0, 1, 2 and 0 again, which leaves the cycle at 1.
        Assert.Equal((3, 3, 1), (gun.lineRenderers.Count, gun.trailsFade.Count, gun.TrailCycle));
        // With nothing ahead the trail ends 30 m forward of the gun's parent, although it starts
        // at the gun itself.
        Vector3 end = gun.Entity.Transform.Parent!.Position + gun.Entity.Transform.Forward * 30f;
        Assert.True(Vector3.Distance(end, first.GetPosition(1)) < 1e-3f);
        Assert.True(Vector3.Distance(gun.Entity.Transform.Position, first.GetPosition(0)) < 1e-3f);
        Assert.Equal(1f, first.startColor.A);
        // The second shot's trail has faded for two frames: 0.25 × 0.25 = 0.0625.
        Assert.InRange(gun.trailsFade[1]._color.A, 0f, 0.1f);   // two frames of fading at a quarter kept each
        entities.Clear();
        level.Run.Scene.CollectEntities(entities);
        Assert.Equal(before, entities.Count);
    }

    [Fact]
    public void The_impact_shows_where_the_ray_hit_and_not_after_a_miss()
    {
        var (level, gun) = Armed(ArmedLevel.Pistol);
        using var _ = level;
        level.Run.Step();
        ParticleEmitter impact = level.Run.Find("BulletImpact").GetComponent<ParticleEmitter>()!;

        level.HoldFire();   // nothing ahead
        Assert.Equal(7, Rounds(gun));
        Assert.Equal(0, impact.ParticleCount);
        Assert.Equal(1f, gun.trailsFade[0]._color.A);   // the trail shows all the same

        level.ReleaseFire();
        Entity wall = level.Level.Wall("Wall", 6f);
        // The wait outlasts the pistol's 0.35 s between shots, otherwise the next press could not
        // fire.
        level.Run.StepSeconds(0.5f);
        level.HoldFire();
        Assert.Equal(6, Rounds(gun));
        Assert.True(impact.ParticleCount > 0);
        Assert.True(Vector3.Distance(level.Ray.hit.Point, impact.Transform.Position) < 1e-4f);
        Assert.Equal(level.Rig.Camera.Position.Z + 6f, impact.Transform.Position.Z, 2);
        Assert.Same(wall, level.Ray.hit.Entity);
    }

    [Fact]
    public void The_animator_state_holds_fire_through_the_shot_timer_and_reload_through_the_reload()
    {
        var (level, gun) = Armed(ArmedLevel.Pistol);
        using var _ = level;
        level.Run.Step();
        Assert.Equal(0, State(gun));

        level.HoldFire();
        level.ReleaseFire();
        Assert.Equal(1, State(gun));
        level.Run.StepSeconds(0.3f);
        Assert.Equal(1, State(gun));   // 0.35 s between shots
        level.Run.StepSeconds(0.1f);
        Assert.Equal(0, State(gun));

        // The shot above left 7 of 8 rounds, so the reload is accepted. It lasts 1.2 s: still on
        // after 1 s, over after 1.3 s.
        level.TapReload();
        level.Run.StepSeconds(1f);
        Assert.Equal(2, State(gun));
        level.Run.StepSeconds(0.3f);
        Assert.Equal(0, State(gun));

        level.Script.Press(KeyCode.A);   // sideways: walking speed
        level.Run.Step(20);
        Assert.True(level.Rig.State.walking);
        Assert.Equal(3, State(gun));
        level.TapAim();
        Assert.Equal(0, State(gun));     // aiming while walking shows no walk
    }

    [Fact]
    public void The_run_animation_waits_a_fifth_of_a_second_after_a_landing()
    {
        var (level, gun) = Armed(ArmedLevel.Pistol);
        using var _ = level;
        int landedFrame = -1, frame = 0;
        // The handler captures the loop variable and so records the frame in which the landing
        // happens. A landing before the loop would record 0, which the later check for a value
        // above 0 rejects.
        level.Rig.Collisions.OnLand += () => landedFrame = frame;
        level.Script.Press(KeyCode.W);
        level.Run.Step(20);
        Assert.Equal(4, State(gun));

        level.Script.Tap(KeyCode.Space);
        var states = new List<(int Frame, int State)>();
        for (frame = 0; frame < 90; frame++)
        {
            level.Run.Step();
            states.Add((frame, State(gun)));
        }

        Assert.True(landedFrame > 0);
        foreach ((int f, int s) in states)
        {
            int sinceLanding = f - landedFrame;
            // Frames in the air are not judged, and frames 12 and 13 are left open as slack around
            // the 0.2 s limit.
            if (sinceLanding is >= 0 and < 12) Assert.NotEqual(4, s);   // 0.2 s at 60 frames a second
            if (sinceLanding >= 14 && level.Rig.State.running) Assert.Equal(4, s);
        }
    }
}
