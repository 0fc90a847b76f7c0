/*
 * Checks aiming through a whole armed level: how presses reach the aim, what aiming changes in
 * view, look, sway, movement and crosshair, and what gives those changes back. Armed builds the
 * level with both guns and passes ownership to the test, which disposes it. Tests then send input
 * through the level's helpers, run frames until transitions have finished, and compare the rig
 * with the aiming or resting values. The rifle aims while held and the pistol toggles, so the same
 * release means different things for each gun.
 */
using System.Numerics;
using Fledgling.Items;
using RenderCamera = Fledgling.Platform.Rendering.Camera;

namespace Fledgling.Tests.Items;

public sealed class FirstPersonAimTests
{
    /// <summary>Rifle (hold to aim) at item 0, pistol (toggle) at item 1; the pistol is taken out when asked.</summary>
    private static (ArmedLevel Level, Gun Rifle, Gun Pistol) Armed(bool pistolOut, Action<Gun, Gun>? settings = null)
    {
        Gun? rifle = null, pistol = null;
        // The guns are assigned inside this callback, so it has to run before the constructor
        // returns for the values handed back to be non-null. The optional settings come last in
        // it, once both guns exist.
        var level = new ArmedLevel(l =>
        {
            rifle = l.AddGun(ArmedLevel.Rifle);
            pistol = l.AddGun(ArmedLevel.Pistol);
            settings?.Invoke(rifle, pistol);
        });
        if (pistolOut) level.SwitchTo(1);
        return (level, rifle!, pistol!);
    }

    private static FirstPersonAim Aim(Gun gun) => gun.GetComponent<FirstPersonAim>()!;

    [Theory]
    [InlineData(true, false, "TTFF")]    // toggle: each press flips, releases change nothing
    [InlineData(true, true, "TTFF")]
    [InlineData(false, false, "TFTF")]   // hold: the release ends aiming
    [InlineData(false, true, "TFTF")]
    public void Presses_and_releases_reach_the_aim_through_the_hub(bool pistol, bool onScreenButton, string expected)
    {
        var (level, rifle, pistolGun) = Armed(pistol);
        // A deconstructed tuple cannot be declared with using, so the level is bound a second time
        // to have it disposed at the end of the test.
        using var _ = level;
        FirstPersonAim aim = Aim(pistol ? pistolGun : rifle);
        var seen = new System.Text.StringBuilder();
        for (int i = 0; i < 4; i++)
        {
            // Even steps press and odd steps release. A toggle reads T, T, F, F over press,
            // release, press, release, while a hold reads T, F, T, F.
            bool press = i % 2 == 0;
            if (onScreenButton)
            {
                if (press) level.AimButton.OnPointerDown(new());
                else level.AimButton.OnPointerUp(new());
                // The button handlers are called directly, so a frame has to run before the aim is
                // read.
                level.Run.Step();
            }
            else if (press) level.PressAim();
            else level.ReleaseAim();
            seen.Append(aim.isAiming ? 'T' : 'F');
        }

        Assert.Equal(expected, seen.ToString());
        // The sequence ends on a release, so the hub's own flag must be down whichever way the gun
        // aims.
        Assert.False(level.Hub.aim);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0f)]   // no transition: the crosshair and walk speed are applied every frame
    public void Aiming_narrows_the_view_slows_the_look_and_hides_the_crosshair_after_half_the_transition(float transition)
    {
        var (level, _, pistol) = Armed(true, (_, p) => p.GetComponent<FirstPersonAim>()!.aimTransitionDuration = transition);
        using var __ = level;
        FirstPersonAim aim = Aim(pistol);
        FirstPersonSway sway = pistol.Entity.Transform.GetChild(0).Entity.GetComponent<FirstPersonSway>()!;

        level.PressAim();
        // Straight after the press a 0.2 s transition still shows the crosshair, while a zero
        // transition has already hidden it.
        Assert.Equal(transition > 0f, level.Crosshair.ActiveSelf);
        Assert.Equal((ArmedLevel.AimFieldOfView, ArmedLevel.AimSensitivity, 0.25f), (level.Rig.Fov.targetFOV, level.Rig.Look.sensitivityMultiplier, sway.swayMultiplier));
        Assert.True(level.Manager.firstPersonItemHeadbob!.aiming);
        // The pistol toggles, so this release must leave it aimed. The half second then outlasts
        // the 0.2 s transition, and the view and item position can be compared with their final
        // values.
        level.ReleaseAim();
        level.Run.StepSeconds(0.5f);
        Assert.False(level.Crosshair.ActiveSelf);
        Assert.True(level.Rig.Core.defaultMovement.forceWalkSpeed);
        Assert.False(level.Rig.Core.defaultMovement.canRun);
        Assert.Equal(ArmedLevel.AimFieldOfView, level.Rig.View.fieldOfView, 1);
        Assert.True(Vector3.Distance(ArmedLevel.AimPosition, pistol.Entity.Transform.LocalPosition) < 1e-3f);
        if (transition == 0f)
        {
            // Showing the crosshair from outside tests that the hiding is repeated: one frame must
            // be enough to hide it again.
            level.Crosshair.SetActive(true);
            level.Run.Step();
            Assert.False(level.Crosshair.ActiveSelf);
        }

        level.TapAim();
        level.Run.StepSeconds(0.5f);
        Assert.True(level.Crosshair.ActiveSelf);
        Assert.False(level.Rig.Core.defaultMovement.forceWalkSpeed);
        Assert.True(level.Rig.Core.defaultMovement.canRun);
        Assert.Equal((70f, 1f, 1f), (level.Rig.Fov.targetFOV, level.Rig.Look.sensitivityMultiplier, sway.swayMultiplier));
        Assert.Equal(70f, level.Rig.View.fieldOfView, 1);
        Assert.True(Vector3.Distance(ArmedLevel.HipPosition, pistol.Entity.Transform.LocalPosition) < 1e-3f);
        Assert.False(aim.isAiming);
    }

    [Theory]
    [InlineData(0)]   // to the other gun
    [InlineData(7)]   // to no item at all
    public void Switching_away_from_an_aimed_gun_gives_back_the_look_running_walking_and_crosshair(int switchTo)
    {
        var (level, _, pistol) = Armed(true);
        using var _ = level;
        level.TapAim();
        level.Run.StepSeconds(0.5f);
        // Without this check the assertions after the switch could pass on a gun that never aimed.
        Assert.True(Aim(pistol).isAiming && !level.Crosshair.ActiveSelf);

        level.SwitchTo(switchTo);

        Assert.False(pistol.Entity.ActiveSelf);
        Assert.False(Aim(pistol).isAiming);
        Assert.Equal((1f, 70f), (level.Rig.Look.sensitivityMultiplier, level.Rig.Fov.targetFOV));
        Assert.True(level.Rig.Core.defaultMovement.canRun);
        Assert.False(level.Rig.Core.defaultMovement.forceWalkSpeed);
        Assert.True(level.Crosshair.ActiveSelf);
        Assert.False(level.Manager.firstPersonItemHeadbob!.aiming);
    }

    [Fact]
    public void A_reload_ends_aiming_and_aiming_cannot_start_until_it_is_over()
    {
        var (level, _, pistol) = Armed(true);
        using var _ = level;
        level.TapAim();
        // A full magazine refuses a reload, so rounds have to be missing before the key is tapped.
        pistol.weaponStats!.ammunitionCount = 2;

        level.TapReload();
        Assert.False(Aim(pistol).isAiming);
        Assert.Equal(70f, level.Rig.Fov.targetFOV);
        level.TapAim();
        Assert.False(Aim(pistol).isAiming);

        // The pistol reloads in 1.2 s. The tap refused during that time must not be remembered, or
        // the next tap would toggle aiming off instead of on.
        level.Run.StepSeconds(1.3f);
        Assert.False(pistol.reload);
        level.TapAim();
        Assert.True(Aim(pistol).isAiming);
    }

    [Fact]
    public void Showing_the_item_graphics_takes_the_arms_layer_out_of_the_item_camera_and_back()
    {
        var (level, rifle, _) = Armed(false);
        using var _ = level;
        RenderCamera camera = level.ItemCamera;

        Aim(rifle).ShowFirstPersonItemGFX(true);
        Assert.False(camera.DrawsLayer(level.ArmsLayer));
        // The second identical call guards against flipping the layer bit, which would bring the
        // arms back.
        Aim(rifle).ShowFirstPersonItemGFX(true);
        Assert.False(camera.DrawsLayer(level.ArmsLayer));
        Aim(rifle).ShowFirstPersonItemGFX(false);
        Assert.True(camera.DrawsLayer(level.ArmsLayer));
        // Comparing the whole mask also shows that no other layer was added on the way.
        Assert.Equal(1 << level.ArmsLayer, camera.cullingMask);
    }
}
