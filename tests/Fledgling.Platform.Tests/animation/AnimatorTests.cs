/*
 * Drives an Animator through a headless engine in steps of 0.02 s and checks its states, events
 * and poses. Most tests share the controller from GunFixture, attach it to a "Rig" entity with an
 * "Arm" child, change parameters or call Play, and then advance frames. Changes made between
 * frames show in the next one. A state entered in a frame is sampled at time 0 in that frame, so n
 * frames after the change reach (n - 1) * 0.02 s; the expected numbers depend on this.
 */
using Fledgling.Platform.Animation;
using Fledgling.Platform.Core;
using Fledgling.Platform.Tests.Audio;

namespace Fledgling.Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Writes four clips and a two-layer controller. Walk and wave give no length, so their last
    /// key at 1 s sets it, and idle gives no name, so its file name is used. Idle animates only the
    /// arm's y and Fire only its z, which lets a test see which pose is left behind. Overlay has no
    /// default state named, and its Empty state has no clip.
    /// </summary>
    private static HeadlessRun GunFixture() => AnimationRig.Start()
        .File("animation/idle.clip.json", """{ "length": 1, "loop": true, "curves": [ { "path": "Arm", "property": "position.y", "keys": [[0, 0]] } ] }""")
        .File("animation/walk.clip.json", """
            { "name": "Walk", "loop": true,
              "curves": [ { "path": "Arm", "property": "position.y", "mode": "Linear", "keys": [[0, 0], [0.5, 1], [1, 0]] } ],
              "events": [ { "time": 0.75, "function": "Step" }, { "time": 0.25, "function": "Step" } ] }
            """)
        .File("animation/fire.clip.json", """
            { "name": "Fire", "length": 0.2,
              "curves": [ { "path": "Arm", "property": "position.z", "mode": "Linear", "keys": [[0, 0], [0.2, -1]] } ],
              "events": [ { "time": 0.1, "function": "OnShot", "argument": 2 }, { "time": 0.1, "function": "Nobody" } ] }
            """)
        .File("animation/wave.clip.json", """{ "curves": [ { "property": "rotation.y", "mode": "Linear", "keys": [[0, 0], [1, 90]] } ] }""")
        .File("animation/gun.controller.json", """
            { "parameters": [ { "name": "state", "type": "int" }, { "name": "walkToRun", "type": "bool" } ],
              "layers": [
                { "name": "Base", "defaultState": "Idle",
                  "states": [ { "name": "Idle", "clip": "animation/idle.clip.json" }, { "name": "Walk", "clip": "animation/walk.clip.json" },
                              { "name": "Fire", "clip": "animation/fire.clip.json" }, { "name": "Run", "clip": "animation/walk.clip.json", "speed": 2 } ],
                  "transitions": [
                    { "from": "*", "to": "Fire", "conditions": [ { "parameter": "state", "value": 1 } ] },
                    { "from": "Fire", "to": "Idle" },
                    { "from": "Idle", "to": "Walk", "conditions": [ { "parameter": "state", "value": 3 } ] },
                    { "from": "Walk", "to": "Idle", "conditions": [ { "parameter": "state", "mode": "notEquals", "value": 3 } ] },
                    { "from": "Walk", "to": "Run", "conditions": [ { "parameter": "walkToRun", "value": true } ] },
                    { "from": "Run", "to": "Walk", "conditions": [ { "parameter": "walkToRun", "value": false } ] } ] },
                { "name": "Overlay", "states": [ { "name": "Empty" }, { "name": "Wave", "clip": "animation/wave.clip.json" } ] } ] }
            """);

    [Fact]
    public void Int_and_bool_parameters_and_clip_ends_drive_the_transitions()
    {
        using HeadlessRun f = GunFixture();
        Animator animator = f.Animator("animation/gun.controller.json");
        var seen = new List<string>();
        // Applies one change and runs one frame, so each entry in seen is the state reached by
        // that change alone.
        void Step(Action set)
        {
            set();
            f.StepSeconds(AnimationRig.Frame);
            seen.Add(animator.CurrentStateName);
        }

        Assert.Equal("Idle", animator.CurrentStateName);
        Step(() => animator.SetInteger("state", 3));
        Step(() => animator.SetBool("walkToRun", true));
        Step(() => animator.SetBool("walkToRun", false));
        Step(() => animator.SetInteger("state", 0));
        Step(() => animator.SetInteger("state", 1));
        Step(() => animator.SetInteger("state", 0));   // Fire plays on to its end, then leaves by itself
        // Fire was entered at time 0 and has already advanced 0.02 s; 0.16 s more makes 0.18 s,
        // still inside its 0.2 s. The next 0.04 s passes the end, and the transition without
        // conditions leads to Idle.
        f.StepSeconds(0.16f);
        seen.Add(animator.CurrentStateName);
        f.StepSeconds(0.04f);
        seen.Add(animator.CurrentStateName);

        Assert.Equal(["Walk", "Run", "Walk", "Idle", "Fire", "Fire", "Fire", "Idle"], seen);
        Assert.Equal(1, animator.GetInteger("state") + 1);
        Assert.False(animator.GetBool("walkToRun"));
    }

    [Fact]
    public void Clip_list_has_every_state_clip_with_its_name_and_length()
    {
        using HeadlessRun f = GunFixture();
        Animator animator = f.Animator("animation/gun.controller.json");
        var clips = animator.AnimationClips.Select(c => $"{c.Name}:{c.LengthSeconds}").ToArray();
        // Walk appears twice because the Run state uses the same clip; the list follows states,
        // not distinct clips. Run's speed of 2 does not change the reported length, and Empty adds
        // no entry.
        Assert.Equal(["idle:1", "Walk:1", "Fire:0.2", "Walk:1", "wave:1"], clips);
        // An animator without a controller gives an empty list rather than null.
        Assert.Empty(new Entity[] { f.Engine.Scene.CreateEntity("Bare") }.Select(e => e.AddComponent<Animator>()).Single().AnimationClips);
    }

    [Fact]
    public void Play_starts_a_state_from_time_0_on_the_first_layer_that_has_it()
    {
        using HeadlessRun f = GunFixture();
        Animator animator = f.Animator("animation/gun.controller.json");
        using var log = new CapturedLog();

        // Layer 0 has no Wave state, so the call falls through to Overlay and leaves the base
        // layer in Idle. The clip turns 90 degrees per second: 0.48 s * 90 = 43.2.
        animator.Play("Wave");
        f.StepSeconds(0.5f);
        Assert.Equal(43.2f, animator.Transform.LocalEulerAngles.Y, 3);   // time 0 is sampled in the frame of the call: 24 steps of 0.02 s
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal("Wave", animator.CurrentStateNameOf(1));

        animator.Play("Fire");
        // Five frames bring Fire to 0.08 s, just short of its events at 0.1 s. Going further would
        // log the missing 'Nobody' method and upset the count of three problems below.
        f.StepSeconds(0.1f);
        // Playing the state that is already running must rewind it, so the next frame samples time
        // 0 again.
        animator.Play("Fire");
        f.StepSeconds(AnimationRig.Frame);
        Assert.Equal(0f, animator.NormalizedTime);
        Assert.Equal(0f, animator.Entity.Transform.Find("Arm")!.LocalPosition.Z, 4);

        // The same missing state is reported once, however often it is asked for. With the wrongly
        // cased 'State' and the integer set on a bool, that makes three problems.
        animator.Play("Jump");
        animator.Play("Jump");
        animator.SetInteger("State", 1);
        animator.SetInteger("walkToRun", 1);
        Assert.Equal(3, log.Problems.Count);
        Assert.Contains("no state 'Jump'", log.Problems[0]);
        Assert.Contains("no parameter 'State'", log.Problems[1]);
        Assert.Contains("'walkToRun' is a Bool", log.Problems[2]);
    }

    [Fact]
    public void Curves_move_descendants_by_path_and_events_call_methods_by_name()
    {
        using HeadlessRun f = GunFixture();
        Animator animator = f.Animator("animation/gun.controller.json");
        var listener = animator.Entity.AddComponent<EventListener>();
        Transform arm = animator.Transform.Find("Arm")!;
        using var log = new CapturedLog();

        animator.SetInteger("state", 3);
        f.StepSeconds(AnimationRig.Frame);                  // enters Walk at time 0
        // Twelve frames reach 0.24 s; the curve rises from 0 to 1 over 0.5 s, so y = 0.24 / 0.5 =
        // 0.48.
        f.StepSeconds(0.24f);
        Assert.Equal(0.48f, arm.LocalPosition.Y, 3);
        // Brings the total to 2 s. Step is due at 0.25, 0.75, 1.25 and 1.75 s, so four calls,
        // although the file lists the later event first.
        f.StepSeconds(1.76f);                                   // two loops of the clip in all
        Assert.Equal(["Step", "Step", "Step", "Step"], listener.Calls);

        listener.Calls.Clear();
        // With state 1 both the "*" transition to Fire and Walk's "notEquals 3" transition to Idle
        // apply; the OnShot call below shows that Fire was taken.
        animator.SetInteger("state", 1);
        f.StepSeconds(AnimationRig.Frame);
        // Must be reset before Fire ends: with state still 1, the "*" transition would send Idle
        // straight back to Fire.
        animator.SetInteger("state", 0);
        f.StepSeconds(0.3f);
        Assert.Equal("Idle", animator.CurrentStateName);
        // The event's argument 2 reaches the int parameter. 'Nobody' has no matching method, so it
        // is logged with its clip file and does not stop the other event.
        Assert.Equal(["OnShot 2"], listener.Calls);
        Assert.Equal(-1f, arm.LocalPosition.Z, 4);      // Idle does not animate z: Fire's last pose stays
        Assert.Single(log.Problems, w => w.Contains("event 'Nobody'") && w.Contains("animation/fire.clip.json"));
    }

    [Fact]
    public void A_transition_with_a_duration_cross_fades_the_two_clips()
    {
        using HeadlessRun f = AnimationRig.Start()
            .File("animation/up.clip.json", """{ "loop": true, "length": 1, "curves": [ { "path": "Arm", "property": "scale.x", "keys": [[0, 2]] } ] }""")
            .File("animation/down.clip.json", """{ "loop": true, "length": 1, "curves": [ { "path": "Arm", "property": "scale.x", "keys": [[0, 1]] } ] }""")
            .File("animation/fade.controller.json", """
                { "parameters": [ { "name": "low", "type": "bool" } ], "defaultState": "Up",
                  "states": [ { "name": "Up", "clip": "animation/up.clip.json" }, { "name": "Down", "clip": "animation/down.clip.json" } ],
                  "transitions": [ { "from": "Up", "to": "Down", "duration": 0.1, "conditions": [ { "parameter": "low", "value": true } ] } ] }
                """);
        Animator animator = f.Animator("animation/fade.controller.json");
        Transform arm = animator.Transform.Find("Arm")!;
        f.StepSeconds(0.1f);
        Assert.Equal(2f, arm.LocalScale.X);

        animator.SetBool("low", true);
        f.StepSeconds(AnimationRig.Frame);
        Assert.True(animator.IsInTransition);
        // The fade starts at weight 0 in the frame that takes the transition. Two more frames give
        // 0.04 / 0.1 = 0.4, and the scale is 2 + 0.4 * (1 - 2) = 1.6.
        f.StepSeconds(2 * AnimationRig.Frame);
        Assert.Equal(1.6f, arm.LocalScale.X, 4);        // 40 % of the way after 0.04 s of 0.1 s
        f.StepSeconds(0.1f);
        Assert.False(animator.IsInTransition);
        Assert.Equal(1f, arm.LocalScale.X, 4);
    }

    [Fact]
    public void A_disabled_animator_holds_its_pose_and_starts_over_in_its_default_state()
    {
        using HeadlessRun f = GunFixture();
        Animator animator = f.Animator("animation/gun.controller.json");
        Transform arm = animator.Transform.Find("Arm")!;
        animator.SetInteger("state", 3);
        f.StepSeconds(0.2f);
        animator.Enabled = false;
        // Ten frames put Walk at 0.18 s, so the held y is about 0.36 and differs from Idle's 0.
        float held = arm.LocalPosition.Y;
        f.StepSeconds(0.2f);
        Assert.Equal(held, arm.LocalPosition.Y);
        Assert.Equal(3, animator.GetInteger("state"));

        // Parameters outlive the disabling, so state is still 3; without this reset the first
        // frame would move from Idle on to Walk.
        animator.SetInteger("state", 0);
        animator.Enabled = true;
        // The default state is back as soon as the animator is enabled; its pose is applied only
        // by the next frame.
        Assert.Equal("Idle", animator.CurrentStateName);
        f.StepSeconds(AnimationRig.Frame);
        Assert.Equal(0f, arm.LocalPosition.Y);
    }

    /// <summary>
    /// Receives clip events. Methods are found by name, so Step and OnShot must match the
    /// "function" values in GunFixture's clips.
    /// </summary>
    public sealed class EventListener : Component
    {
        public List<string> Calls { get; } = new();

        public void Step() => Calls.Add("Step");

        public void OnShot(int n) => Calls.Add($"OnShot {n}");
    }
}
