/*
 * Tests FSMStateWatcher, which notices a story machine entering "State 12" and, after a delay in
 * game time, switches the main camera's entity and the door collider off. Build wires the scene
 * and steps one frame, tests then post events named after states, and RunFor moves the clock to
 * just before or just after the deadline. A frame is stepped after posting so that the watcher can
 * see the new state before the machine leaves it.
 */
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.StateMachines;
using Fledgling.Scripting;

namespace Fledgling.Tests.Scripting;

public sealed class StateWatcherTests
{
    private sealed class Setup
    {
        public required StateMachine Story;
        public required FSMStateWatcher Watcher;
        public required Platform.Rendering.Camera Camera;
        public required BoxCollider Door;
    }

    /// <summary>A story machine moving freely between "State 11", "State 12" and "state 12" on events of those names.</summary>
    private static Setup Build(HeadlessRun run, string start = "State 11", float delay = 5f)
    {
        Entity cameraEntity = run.Spawn("Main Camera");
        var camera = cameraEntity.AddComponent<Platform.Rendering.Camera>();
        // The watcher is given no camera below; it finds the one marked main.
        camera.main = true;
        var door = run.Spawn("Door").AddComponent<BoxCollider>();
        var story = run.Spawn("Story").AddComponent<StateMachine>();
        string[] names = ["State 11", "State 12", "state 12"];
        var states = names.Select(n => story.AddState(n)).ToList();
        // Global transitions let a test jump to a state by posting its name, whichever state the
        // machine is in.
        foreach (MachineState s in states) story.AddGlobalTransition(s.Name, s);
        story.StartState = states[Array.IndexOf(names, start)];
        var watcher = run.Spawn("Watcher").AddComponent<FSMStateWatcher>();
        watcher.targetFSM = story;
        watcher.doorCollider = door;
        watcher.delaySeconds = delay;
        run.Step();
        return new Setup { Story = story, Watcher = watcher, Camera = camera, Door = door };
    }

    /// <summary>Steps whole frames until this much game time has passed since start.</summary>
    private static void RunFor(HeadlessRun run, float seconds)
    {
        // The small tolerance absorbs rounding in the summed frame times; without it, 1 s at 0.1 s
        // a frame could take an eleventh frame.
        float end = run.Engine.Time.Time + seconds;
        while (run.Engine.Time.Time < end - 1e-4f) run.Step();
    }

    [Fact]
    public void Entering_the_watched_state_switches_camera_and_door_off_after_the_delay_even_if_it_leaves()
    {
        using var run = StoryBench.Start(dt: 0.1f);
        Setup s = Build(run);
        Assert.Same(s.Camera, s.Watcher.mainCamera);

        s.Story.PostEvent("State 12");
        run.Step();
        Assert.Equal(["FSM 'Story' 进入状态 'State 12'，将在 5s 后关闭相机"], run.Log.Of(LogLevel.Info));
        RunFor(run, 1f);
        s.Story.PostEvent("State 11");
        // One frame, 1 s and 3.8 s make 4.9 s since the event, just short of the 5 s delay; the
        // next 0.3 s pass it.
        RunFor(run, 3.8f);
        Assert.True(s.Camera.Entity.ActiveSelf);
        RunFor(run, 0.3f);

        Assert.False(s.Camera.Entity.ActiveSelf);
        Assert.False(s.Door.Enabled);
        Assert.Equal("主相机已关闭", run.Log.Of(LogLevel.Info)[^1]);
    }

    [Fact]
    public void Entering_again_restarts_one_countdown_from_the_full_delay()
    {
        using var run = StoryBench.Start(dt: 0.1f);
        Setup s = Build(run, delay: 2.5f);
        s.Story.PostEvent("State 12");
        run.Step();
        RunFor(run, 1f);
        s.Story.PostEvent("State 11");
        run.Step();
        RunFor(run, 1f);
        s.Story.PostEvent("State 12");
        run.Step();
        RunFor(run, 2.3f); // 4.4 s after the first entry, 2.3 after the second
        Assert.True(s.Camera.Entity.ActiveSelf);
        // Now 2.6 s after the second entry, beyond the 2.5 s delay. Had the first countdown kept
        // running, the camera would have gone off long before.
        RunFor(run, 0.3f);
        Assert.False(s.Camera.Entity.ActiveSelf);
        Assert.Equal(2, run.Log.Of(LogLevel.Info).Count(l => l == "FSM 'Story' 进入状态 'State 12'，将在 2.5s 后关闭相机"));
        // A single closing line against two entry lines shows that the first countdown was
        // replaced and did not run beside the second.
        Assert.Single(run.Log.Of(LogLevel.Info), "主相机已关闭");
    }

    [Fact]
    public void A_machine_already_in_the_state_starts_at_once_and_a_lower_case_name_is_not_it()
    {
        using var run = StoryBench.Start(dt: 0.1f);
        // The machine starts in the watched state, so no event is posted and the first look at it
        // must count as an entry.
        Setup s = Build(run, start: "State 12", delay: 1f);
        RunFor(run, 1.2f);
        Assert.False(s.Camera.Entity.ActiveSelf);

        using var other = StoryBench.Start(dt: 0.1f);
        Setup t = Build(other, delay: 1f);
        t.Story.PostEvent("state 12");
        // Twice the delay passes, so a match that ignored case would have switched the camera off
        // by now.
        RunFor(other, 2f);
        Assert.True(t.Camera.Entity.ActiveSelf);
        Assert.Empty(other.Log.Of(LogLevel.Info));
    }

    [Fact]
    public void A_camera_destroyed_before_the_end_is_skipped_and_the_door_stays()
    {
        using var run = StoryBench.Start(dt: 0.1f);
        Setup s = Build(run, delay: 1f);
        s.Story.PostEvent("State 12");
        run.Step();
        s.Camera.Entity.Destroy();
        RunFor(run, 1.5f);
        // The door goes off only together with the camera, so with the camera gone it keeps its
        // collider.
        Assert.True(s.Door.Enabled);
        Assert.DoesNotContain("主相机已关闭", run.Log.Of(LogLevel.Info));
    }

    [Fact]
    public void Without_a_machine_it_reports_an_error_once_and_stays_idle()
    {
        using var run = StoryBench.Start(dt: 0.1f);
        run.Spawn("Watcher").AddComponent<FSMStateWatcher>();
        // Five frames and still one error line: the missing machine is not reported again each
        // frame.
        run.Step(5);
        Assert.Equal(["FSMStateWatcher: 请在 Inspector 中指定 targetFSM"], run.Log.Of(LogLevel.Error));
    }
}
