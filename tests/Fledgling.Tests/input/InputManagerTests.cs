/*
 * Pins down how InputManager turns calls into flags and callbacks. Toggles change their flag on
 * each press and ignore releases, while holds follow press and release. Toggle and Hold map a name
 * to its two callback lists, two operations and flag reader, so one test body serves a whole
 * group. These tests call the hub directly and need no engine step, because the operations act at
 * once; the last one loads a scene file to check bindings made in data.
 */
using Fledgling.Input;
using Fledgling.Platform.Core;

namespace Fledgling.Tests.Input;

public class InputManagerTests
{
    /// <summary>
    /// The caller owns the returned run and must dispose it, hence the using block around each test
    /// body.
    /// </summary>
    private static (InputManager Hub, HeadlessRun Run) NewHub()
    {
        var run = new HeadlessRun();
        return (run.Spawn("Hub", tag: "InputManager").AddComponent<InputManager>(), run);
    }

    // Each toggle: two presses raise down then up once each, the release between them does nothing.
    public static TheoryData<string> Toggles => new() { "ADS", "Crouch", "PointAim", "GunSwitch" };

    [Theory]
    [MemberData(nameof(Toggles))]
    public void A_toggle_flips_on_each_press_and_ignores_releases(string name)
    {
        var (hub, run) = NewHub();
        using (run)
        {
            // The flag comes as a function, so each call reads the hub's current value and not the
            // one from this moment.
            var (down, up, press, release, flag) = Toggle(hub, name);
            var calls = new List<string>();
            down.AddListener(() => calls.Add("down"));
            up.AddListener(() => calls.Add("up"));

            press();
            release();
            // Still true after the release, which shows that the release did not undo the press.
            Assert.True(flag());
            press();
            release();

            Assert.False(flag());
            // Two presses and two releases leave exactly one call per list; a release that raised
            // anything would add an entry.
            Assert.Equal(["down", "up"], calls);
        }
    }

    /// <summary>
    /// The last arm takes any name not listed above it, so a new entry in Toggles needs its own arm
    /// or it would test the gun switch.
    /// </summary>
    private static (CallbackList, CallbackList, Action, Action, Func<bool>) Toggle(InputManager h, string name) => name switch
    {
        "ADS" => (h.onADSInputDown, h.onADSInputUp, h.ADSInputDown, h.ADSInputUp, () => h.aim),
        "Crouch" => (h.onCrouchInputDown, h.onCrouchInputUp, h.CrouchInputDown, h.CrouchInputUp, () => h.crouch),
        "PointAim" => (h.pointAimInputDown, h.pointAimInputUp, h.PointAimInputDown, h.PointAimInputUp, () => h.pointAim),
        _ => (h.onGunSwitchInputDown, h.onGunSwitchInputUp, h.GunSwitchInputDown, h.GunSwitchInputUp, () => h.gunSwitch),
    };

    public static TheoryData<string> Holds => new() { "Jump", "Interact", "Fire", "Run", "Reload" };

    [Theory]
    [MemberData(nameof(Holds))]
    public void A_hold_raises_its_list_before_writing_the_flag_and_repeats_without_looking(string name)
    {
        var (hub, run) = NewHub();
        using (run)
        {
            var (down, up, press, release, flag) = Hold(hub, name);
            var seen = new List<string>();
            // Recording the flag from inside the listener makes the order of raising and writing
            // visible.
            down.AddListener(() => seen.Add("down saw " + flag()));
            up.AddListener(() => seen.Add("up saw " + flag()));

            press();
            press();
            Assert.True(flag());
            release();

            Assert.False(flag());
            // The first press raises while the flag is still False, then writes True. The second
            // raises again although the flag is already set, and the release raises before it
            // writes False.
            Assert.Equal(["down saw False", "down saw True", "up saw True"], seen);
        }
    }

    /// <summary>
    /// As in Toggle, the last arm is the fallback, here for reload, so a new name in Holds needs an
    /// arm of its own.
    /// </summary>
    private static (CallbackList, CallbackList, Action, Action, Func<bool>) Hold(InputManager h, string name) => name switch
    {
        "Jump" => (h.onJumpInputDown, h.onJumpInputUp, h.JumpInputDown, h.JumpInputUp, () => h.jump),
        "Interact" => (h.onInteractInputDown, h.onInteractInputUp, h.InteractInputDown, h.InteracInputUp, () => h.interact),
        "Fire" => (h.onFireInputDown, h.onFireInputUp, h.FireInputDown, h.FireInputUp, () => h.fire),
        "Run" => (h.onRunBtnDown, h.onRunBtnUp, h.RunInput, h.RunInputUp, () => h.run),
        _ => (h.onReloadInputDown, h.onReloadInputUp, h.ReloadInputDown, h.ReloadInputUp, () => h.reload),
    };

    [Fact]
    public void A_crouch_listener_sees_the_flag_from_before_the_press()
    {
        var (hub, run) = NewHub();
        using (run)
        {
            var seen = new List<bool>();
            hub.onCrouchInputDown.AddListener(() => seen.Add(hub.crouch));
            hub.onCrouchInputUp.AddListener(() => seen.Add(hub.crouch));

            hub.CrouchInputDown();
            hub.CrouchInputDown();

            // The first press raises the down list with the flag still false, then sets it; the
            // second raises the up list with it still true, then clears it.
            Assert.Equal([false, true], seen);
        }
    }

    [Fact]
    public void The_inventory_toggle_only_raises_its_list()
    {
        var (hub, run) = NewHub();
        using (run)
        {
            int raised = 0;
            hub.toggleInventoryUI.AddListener(() => raised++);

            hub.ToggleInventoryUI();
            hub.ToggleInventoryUI();

            Assert.Equal(2, raised);
            // The hub keeps no open or closed state for the inventory: both calls raise the same
            // list and no input flag moves.
            Assert.False(hub.jump || hub.crouch || hub.interact || hub.fire || hub.pointAim || hub.gunSwitch || hub.run || hub.aim || hub.reload);
        }
    }

    [Fact]
    public void Designers_bind_the_operations_from_a_scene_file()
    {
        using var run = new HeadlessRun();
        // The bindings form a chain: jump raises onJumpInputDown, which calls RunInput, which
        // raises onRunBtnDown, which calls InteractInputDown. A target names the entity and then
        // the component. The type name InputManager can be resolved because GameTypes registers
        // the game's assembly when the test module loads.
        run.Write("scenes/hub.scene.json", """
            { "entities": [ { "name": "Hub", "tag": "InputManager", "components": [ { "type": "InputManager",
                "onJumpInputDown": [ { "target": "Hub:InputManager", "method": "RunInput" } ],
                "onRunBtnDown": [ { "target": "Hub:InputManager", "method": "InteractInputDown" } ] } ] } ] }
            """);
        Assert.Empty(Fledgling.Platform.Scenes.SceneLoader.LoadSceneFile(run.Engine, "scenes/hub.scene.json", out _));
        var hub = run.Scene.FindWithTag("InputManager")!.GetComponent<InputManager>()!;

        // One call has to set three flags; jump alone would mean that the bindings were not
        // connected.
        hub.JumpInputDown();

        Assert.True(hub.jump && hub.run && hub.interact);
    }
}
