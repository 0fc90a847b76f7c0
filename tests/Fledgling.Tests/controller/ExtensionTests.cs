/*
 * Checks how the player controller dispatches its extensions, and how the jetpack, jump sound and
 * hub bridge behave when plugged into it. PlayerRun builds a player, hands the controller to a
 * set-up callback before the first frame, and then advances in frames of 0.01 s. The order of
 * c.Extensions matters: hooks run in array order, so the StateProbe is listed after the extensions
 * whose changes it should record. A test that replaces the array and reads p.Probe has to list the
 * probe again, or nothing is recorded.
 */
using System.Globalization;
using System.Numerics;
using Fledgling.Controller;
using Fledgling.Platform.Audio;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using Fledgling.Platform.UI;

namespace Fledgling.Tests.Controller;

public class ExtensionTests
{
    /// <summary>
    /// Writes down each hook call in order, with the tag in front. Its pre-move hook also changes
    /// the vertical speed, so the journal of a later extension shows whether it received that
    /// change.
    /// </summary>
    private sealed class Journal : KestExtension
    {
        public readonly List<string> Calls = new();
        public string Tag = "";
        /// <summary>
        /// Asked only in the start hook, where an answer of true adds "!" to the entry; unset
        /// counts as false.
        /// </summary>
        public Func<bool>? Observe;

        public override void ExStart(ref KestData data, KestInfo info) => Calls.Add(Tag + "Start" + (Observe?.Invoke() == true ? "!" : ""));
        public override void ExPreUpdate(ref KestData data, KestInfo info) => Calls.Add(Tag + "PreUpdate");
        public override void ExPostUpdate(ref KestData data, KestInfo info) => Calls.Add(Tag + "PostUpdate");
        public override void ExFixedUpdate(ref KestData data, KestInfo info) => Calls.Add(Tag + "Fixed");

        public override void ExPreMove(ref KestData data, KestInfo info)
        {
            // The speed is noted before it is overwritten, so the entry holds what this extension
            // was given. The invariant culture keeps the decimal point that the expected text has.
            Calls.Add(Tag + "PreMove " + data.yVel.ToString(CultureInfo.InvariantCulture));
            data.yVel = 3f;
        }
    }

    [Fact]
    public void Hooks_run_at_their_points_in_array_order_and_each_sees_the_changes_before_it()
    {
        Journal? a = null, b = null;
        Entity? hud = null;
        using var p = new PlayerRun(c =>
        {
            a = c.Entity.AddComponent<Journal>();
            b = c.Entity.AddComponent<Journal>();
            b.Enabled = false;                  // the dispatch ignores the enabled flag
            hud = c.Scene.CreateEntity("HUD");
            hud.SetActive(false);
            c.OpenActives = [hud];
            a.Observe = () => hud.ActiveSelf;   // the start hook runs before the open actives are switched on
            a.Tag = "a.";
            b.Tag = "b.";
            c.Extensions = [a, b];
        }, start: new Vector3(0, 10, 0));
        p.Step(2);

        // The -2.2 is the base fall speed of -2 less one frame of gravity, 20 × 0.01. A plain
        // "a.Start" without "!" shows that the HUD was still off at that moment. The sixth entry
        // already belongs to the second frame.
        Assert.Equal(["a.Start", "a.PreUpdate", "a.PreMove -2.2", "a.PostUpdate", "a.Fixed", "a.PreUpdate"], a!.Calls.Take(6));
        // Index 2 follows Start and PreUpdate. The 3 is the speed that a wrote just before, not
        // the -2.2 the frame began with.
        Assert.Equal("b.PreMove 3", b!.Calls[2]);
    }

    [Fact]
    public void A_hook_that_sets_the_vertical_speed_moves_the_player_by_it_that_frame()
    {
        using var p = new PlayerRun(start: new Vector3(0, 10, 0));
        p.Step();
        p.Probe.BeforeMove = (ref KestData d, KestInfo _) => d.yVel = 3f;
        float y = p.Position.Y;
        p.Step();

        // 3 × 0.01 s gives 0.03. Gravity taken off after the hook would make the rise smaller.
        Assert.Equal(y + 0.03f, p.Position.Y, 4);
        Assert.Equal(3f, p.Probe.Last.yVel);
    }

    [Fact]
    public void With_extensions_switched_off_no_hook_runs()
    {
        using var p = new PlayerRun(c => c.extensionsEnabled = false);
        p.Step(5);
        // The probe is an extension itself, so its empty lists are the evidence that no hook ran.
        Assert.Empty(p.Probe.Frames);
        Assert.Empty(p.Probe.PreMoves);
    }

    [Fact]
    public void Hooks_get_the_settings_as_they_were_before_the_first_frame()
    {
        using var p = new PlayerRun(c => { c.customInputNames = true; c.jumpBtnCustom = "Fire2"; });
        p.Step();
        // Changed after the first frame, when the settings have already been captured, so the
        // hooks must go on seeing 4.
        p.Controller.moveSpeed = 99f;
        p.Probe.BeforeMove = (ref KestData _, KestInfo info) => info.moveSpeed = -1f;   // a copy: goes nowhere
        // Two frames, so that the second would show a write from the first if it had reached the
        // shared settings.
        p.Step(2);

        KestInfo seen = p.Probe.Infos[^1];
        Assert.Equal(4f, seen.moveSpeed);
        // The custom name replaces the jump button because customInputNames is on; the unlock
        // button was given no custom name here and reads "Cancel".
        Assert.Equal("Fire2", seen.jumpBtn);
        Assert.Equal("Cancel", seen.unlockMouseBtn);
        Assert.Same(p.Capsule, seen.controller);
        Assert.Same(p.Camera, seen.cam);
    }

    [Fact]
    public void A_failing_extension_is_logged_and_the_others_still_run()
    {
        // The failing extension stands before the probe, so the probe's three frames prove that
        // the dispatch goes on after an exception.
        using var p = new PlayerRun(c => c.Extensions = [c.Entity.AddComponent<Throwing>(), c.GetComponent<StateProbe>()!]);
        p.Step(3);
        Assert.Equal(3, p.Probe.Frames.Count);
        Assert.Contains(p.Run.Log.Lines, l => l.Level == LogLevel.Exception);
    }

    private sealed class Throwing : KestExtension
    {
        public override void ExPostUpdate(ref KestData data, KestInfo info) => throw new InvalidOperationException("broken add-on");
    }

    /// <summary>
    /// The fuel left is shown with two decimals and the tank size without trailing zeros, so 1.234
    /// of 2 reads "1.23 / 2". A full tank, 2 of 2, gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 5f, "FUEL: 2.50 / 5")]
    [InlineData(1.234f, 2f, "FUEL: 1.23 / 2")]
    [InlineData(0f, 2.5f, "FUEL: 0.00 / 2.5")]
    [InlineData(2f, 2f, "")]
    public void The_fuel_gauge_reads_the_same_in_every_culture(float left, float fuel, string text)
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        // The invariant culture is read-only, so the separator can be changed only on a clone.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";   // as in many European settings
        // A formatter that followed the current culture would now write "2,50" in place of "2.50".
        // The finally block restores the old culture, since other tests may run on the same
        // thread.
        CultureInfo.CurrentCulture = comma;
        try { Assert.Equal(text, Jetpack.GaugeText(left, fuel)); }
        finally { CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// Builds a player with a 2 s tank, a gauge and a silent thrust sound. The set-up callback
    /// fills the locals while the PlayerRun constructor runs, which is why they can be returned as
    /// non-null. The caller owns the returned run and has to dispose it.
    /// </summary>
    private static (PlayerRun Run, Jetpack Jet, Text Gauge, AudioSource Sound) WithJetpack(Vector3 start)
    {
        Jetpack? jet = null;
        Text? gauge = null;
        AudioSource? sound = null;
        var p = new PlayerRun(c =>
        {
            jet = c.Entity.AddComponent<Jetpack>();
            jet.jetPower = 3f;
            jet.limitFuel = true;
            jet.fuel = 2f;
            jet.fuelRegain = 1f;
            // At 2 per second the volume needs 0.5 s, or 50 frames, to go from 0 to 1.
            jet.soundFadeSpeed = 2f;
            gauge = c.Scene.CreateEntity("Gauge").AddComponent<Text>();
            jet.fuelGuage = gauge;
            sound = c.Scene.CreateEntity("Thrust").AddComponent<AudioSource>();
            sound.volume = 0f;
            jet.jetSound = sound;
            c.Extensions = [jet, c.GetComponent<StateProbe>()!];
        }, start: start);
        return (p, jet!, gauge!, sound!);
    }

    [Fact]
    public void The_jetpack_thrusts_for_its_fuel_then_refills_on_the_ground()
    {
        var (p, _, gauge, sound) = WithJetpack(new Vector3(0, 30, 0));
        using (p)
        {
            p.Step(40);                          // well past the late-jump window
            p.Script.Press(KeyCode.Space);
            p.Step(50);
            Assert.Equal(3f, p.Probe.Last.yVel);
            Assert.Equal(1f, sound.volume, 3);
            // 50 frames of thrust use 0.5 of the 2 s. The second decimal is left open because the
            // fuel is a sum of many small float steps.
            Assert.StartsWith("FUEL: 1.5", gauge.text);
            // The key is now held for 350 frames in all, far longer than the fuel lasts, so the
            // thrust has to end by itself while the key is still down.
            p.Step(300);
            p.Script.Release(KeyCode.Space);

            int thrust = p.Probe.Frames.Count(d => d.yVel == 3f);
            // One frame of slack either way absorbs rounding in the summed frame times.
            Assert.InRange(thrust, 199, 201);    // 2 s of fuel at 0.01 s a frame
            Assert.Equal("FUEL: 0.00 / 2", gauge.text);
            // About 150 frames pass on an empty tank, and the fade back to silence needs only 50.
            Assert.Equal(0f, sound.volume, 3);

            p.StepUntil(d => d.grounded, 2000);
            // On the ground the tank gains 1 per second, so 100 frames bring it to about 1.0. The
            // 120 frames after that would reach 2.2, past the limit of 2, and a full tank clears
            // the gauge.
            p.Step(100);
            Assert.StartsWith("FUEL: 1.0", gauge.text);
            p.Step(120);
            Assert.Equal("", gauge.text);
        }
    }

    [Fact]
    public void A_press_after_the_late_jump_window_starts_the_jetpack_at_once_and_rules_out_a_late_jump()
    {
        var (p, _, _, _) = WithJetpack(new Vector3(0, 30, 0));
        using (p)
        {
            p.Step(40);
            p.Script.Tap(KeyCode.Space);
            p.Step();
            // Without a jetpack a press in the air leaves 0.19 s of jump buffer after this frame.
            // Zero means the press was used up and cannot turn into a jump later.
            Assert.Equal(0f, p.Probe.Last.jumpPressed);
            Assert.False(p.Probe.Last.jumping);
            // Confirms that the press really came after the 0.2 s in which a late jump is allowed.
            Assert.True(p.Probe.Last.timeSinceGrounded > 0.2f);
        }
    }

    [Fact]
    public void The_jump_sound_plays_on_the_take_off_frame_and_again_the_next_frame_while_held()
    {
        AudioSource? src = null;
        using var p = new PlayerRun(c =>
        {
            var sound = c.Entity.AddComponent<JumpSound>();
            src = c.Entity.AddComponent<AudioSource>();
            sound.src = src;
            // The clip is far longer than the test, so no voice ends on the way and the voice
            // count equals the number of plays.
            sound.sound = AudioClip.Silent("jump", 30f);
            c.Extensions = [c.GetComponent<StateProbe>()!, sound];
        });
        p.StepUntil(d => d.grounded);
        p.Step(5);
        Assert.Equal(0, src!.PlayingVoiceCount);

        p.Script.Press(KeyCode.Space);
        p.Step();
        Assert.True(p.Probe.Last.jumping && p.Probe.Last.timeSinceGrounded == 0f);
        Assert.Equal(1, src.PlayingVoiceCount);
        p.Step();
        // The second play adds a voice instead of restarting the first. Three more frames with the
        // key held add none.
        Assert.Equal(2, src.PlayingVoiceCount);
        p.Step(3);
        Assert.Equal(2, src.PlayingVoiceCount);
    }

    [Fact]
    public void The_hub_bridge_lets_the_on_screen_jump_and_crouch_buttons_drive_the_controller()
    {
        using var p = new PlayerRun(c =>
        {
            c.crouchToggleStyle = true;
            c.Extensions = [c.Entity.AddComponent<HubJumpCrouch>(), c.GetComponent<StateProbe>()!];
        }, hub: true);
        p.StepUntil(d => d.grounded);
        p.Hub!.JumpInputDown();
        p.Step();                                 // buffered like a key press at the end of the frame
        // The full 0.2 s is still there, so the take-off has to wait for the next frame.
        Assert.Equal(0.2f, p.Probe.Last.jumpPressed);
        p.Step();
        Assert.True(p.Probe.Last.jumping);
        p.Hub.JumpInputUp();

        p.StepUntil(d => d.grounded);
        p.Hub.CrouchInputDown();
        p.Step();
        Assert.True(p.Probe.Last.crouching);
        p.Step(5);
        Assert.True(p.Probe.Last.crouching);      // a toggle: it stays
        // There is no release call in between: each down call counts as one press of the toggle.
        p.Hub.CrouchInputDown();
        p.Step();
        Assert.False(p.Probe.Last.crouching);
    }

    [Fact]
    public void After_a_low_roof_held_the_crouch_one_press_of_the_hub_button_stands_up()
    {
        using var p = new PlayerRun(c =>
        {
            c.crouchToggleStyle = true;
            c.Extensions = [c.Entity.AddComponent<HubJumpCrouch>(), c.GetComponent<StateProbe>()!];
        }, hub: true);
        p.StepUntil(d => d.grounded);
        p.Hub!.CrouchInputDown();                 // on
        p.Step(60);
        // The box is 1 high and centred at 1.9, so its underside is at 1.4: above the crouched
        // height of 1 and below the standing height of 2.
        Entity roof = p.Run.Box("Roof", new Vector3(0, 1.9f, 0), new Vector3(4, 1, 4), layer: PlayerRun.Ceiling);
        p.Hub.CrouchInputDown();                  // off, but the roof keeps the player down
        p.Step(10);
        Assert.True(p.Probe.Last.crouching);
        roof.Destroy();
        p.Step(10);
        Assert.True(p.Probe.Last.crouching);      // toggle style: crouched until the next press

        // One press is enough only if the toggle went back to "on" while the roof held the player
        // down. Had it stayed "off", this press would switch the crouch on again.
        p.Hub.CrouchInputDown();
        p.Step(60);
        Assert.False(p.Probe.Last.crouching);
        Assert.Equal(2f, p.Capsule.height, 3);
    }

    [Fact]
    public void Holding_the_hub_jump_button_rises_like_holding_the_jump_key_and_the_jetpack_waits_for_the_top()
    {
        // Returns the vertical speed of each frame from the take-off on, 121 values in all. Both
        // runs have a hub, so the source of the jump input is the only difference between them.
        List<float> Rise(bool hub)
        {
            using var p = new PlayerRun(c =>
            {
                c.variableHeight = true;
                c.jumpGravityMult = 0.5f;
                c.postJumpGravityMult = 3f;
                var jet = c.Entity.AddComponent<Jetpack>();
                (jet.jetPower, jet.limitFuel, jet.fuel) = (5f, true, 1f);
                c.Extensions = [c.Entity.AddComponent<HubJumpCrouch>(), jet, c.GetComponent<StateProbe>()!];
            }, hub: true);
            p.StepUntil(d => d.grounded);
            if (hub) p.Hub!.JumpInputDown();
            else p.Script.Press(KeyCode.Space);
            p.StepUntil(d => d.jumping);
            // StepUntil stops on the first jumping frame, so the newest record is the take-off.
            int takeOff = p.Probe.Frames.Count - 1;
            p.Step(120);
            return p.Probe.Frames.Skip(takeOff).Select(d => d.yVel).ToList();
        }

        List<float> key = Rise(hub: false), button = Rise(hub: true);
        Assert.Equal(7f, button[0]);
        // One frame at the held multiplier takes off 0.1 and leaves 6.9; the released multiplier
        // of 3 would leave 6.4.
        Assert.Equal(7f - 20f * 0.5f * 0.01f, button[1], 4);   // the held multiplier, not the released one
        int top = key.FindIndex(v => v < 0f);
        // Losing 0.1 a frame, a start at 7 lasts about 70 frames. With the released multiplier it
        // would be over after about 12.
        Assert.True(top > 50, "the rise was cut short");
        for (int i = 0; i < key.Count; i++) Assert.Equal(key[i], button[i], 3);
        Assert.Equal(5f, button[top + 2]);                      // thrust only once the jump has topped out
    }
}
