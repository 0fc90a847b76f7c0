/*
 * Tests two scene helpers: AnimCont_Shake_FSMAction, which posts an event when pressed if a camera
 * below it is enabled, and textTrue, which keeps hint texts active. The monitor tests give the
 * trigger a counting machine, so the index of the state it ends in is the number of events that
 * got through. The hint test switches entities off by hand and steps a frame to see which ones
 * come back.
 */
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.StateMachines;
using Fledgling.Platform.UI;
using Fledgling.Scripting;

namespace Fledgling.Tests.Scripting;

public sealed class MonitorAndHintTests
{
    private static (AnimCont_Shake_FSMAction Shake, Platform.Rendering.Camera Camera, StateMachine Machine) Monitor(HeadlessRun run, bool cameraOn, bool cameraEntityActive = true)
    {
        StateMachine machine = run.Counter("Shake");
        Entity monitor = run.Spawn("Monitor");
        Entity screen = run.Spawn("Screen", monitor);
        var camera = screen.AddComponent<Platform.Rendering.Camera>();
        // The component's flag and the entity's active state are set separately, so a test can
        // tell which of them the trigger reads.
        camera.Enabled = cameraOn;
        screen.SetActive(cameraEntityActive);
        var shake = monitor.AddComponent<AnimCont_Shake_FSMAction>();
        shake.targetFSM = machine;
        shake.eventName = "GO";
        run.Step();
        return (shake, camera, machine);
    }

    [Fact]
    public void A_press_while_the_camera_is_off_is_dropped_and_leaves_the_window_open()
    {
        using var run = StoryBench.Start();
        var (shake, camera, machine) = Monitor(run, cameraOn: false);
        // The setup never assigns cam: the trigger found the camera on the child entity by itself.
        Assert.Same(camera, shake.cam);
        Assert.Equal(0.1f, shake.triggerCooldown);

        shake.Chick_BTN_FSMACTION();
        // A time still at -999 shows that the dropped press was not recorded as a trigger.
        Assert.Equal(-999f, shake.lastGlobalTriggerTime);
        camera.Enabled = true;
        shake.Chick_BTN_FSMACTION(); // at once: the window was never taken

        Assert.Equal(1, StoryBench.Posts(machine));
        Assert.Equal(["[Monitor] FSM 触发一次"], run.Log.Of(LogLevel.Warning));
    }

    [Theory]
    [InlineData(0.05f, 1)]
    [InlineData(0.1f, 2)]
    public void The_monitor_window_is_a_tenth_of_a_second(float gap, int posts)
    {
        using var run = StoryBench.Start();
        var (shake, _, machine) = Monitor(run, cameraOn: true, cameraEntityActive: false); // only the camera's own flag counts
        shake.Chick_BTN_FSMACTION();
        // After 0.05 s the second press is dropped and the machine stays in S1; after exactly 0.1
        // s it is accepted and reaches S2, so the limit itself counts as open.
        run.Advance(gap);
        shake.Chick_BTN_FSMACTION();
        Assert.Equal(posts, StoryBench.Posts(machine));
    }

    [Fact]
    public void Without_a_camera_below_it_the_monitor_never_posts()
    {
        using var run = StoryBench.Start();
        StateMachine machine = run.Counter("Shake");
        var shake = run.Spawn("Monitor").AddComponent<AnimCont_Shake_FSMAction>();
        shake.targetFSM = machine;
        shake.eventName = "GO";
        run.Step();
        run.TapV();
        Assert.Null(shake.cam);
        Assert.Equal(0, StoryBench.Posts(machine));
    }

    [Fact]
    public void The_hint_texts_are_switched_back_on_every_frame_and_empty_slots_are_skipped()
    {
        using var run = StoryBench.Start();
        var first = run.Spawn("Hint 1").AddComponent<Text>();
        var second = run.Spawn("Hint 2").AddComponent<Text>();
        var third = run.Spawn("Hint 3").AddComponent<Text>();
        var keeper = run.Spawn("Hints").AddComponent<textTrue>();
        // The list starts with two slots, and the three put in below show that the frame handles
        // just the first two.
        Assert.Equal(2, keeper.texts.Count);
        keeper.texts = [first, second, third];
        first.Entity.SetActive(false);
        second.Entity.SetActive(false);
        third.Entity.SetActive(false);
        run.Step();
        Assert.True(first.Entity.ActiveSelf);
        Assert.True(second.Entity.ActiveSelf);
        Assert.False(third.Entity.ActiveSelf);

        // A single null slot covers both an empty entry and a list shorter than two; the first
        // hint has left the list, so it must stay off.
        keeper.texts = [null];
        first.Entity.SetActive(false);
        run.Step();
        Assert.False(first.Entity.ActiveSelf);
    }
}
