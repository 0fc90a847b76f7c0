/*
 * Covers three components whose Chick_BTN_FSMACTION posts an event to a state machine: one that
 * alternates between two events, one that posts on each call and one that also logs each post. The
 * tests call the method directly, then read the machine's state or StoryBench.Posts and the
 * warnings in the run's log. The throw button's successful posts are logged as warnings too, so a
 * warning there is not a sign of failure.
 */
using Fledgling.Platform.Core;
using Fledgling.Platform.StateMachines;
using Fledgling.Scripting;

namespace Fledgling.Tests.Scripting;

public sealed class ButtonTriggerTests
{
    /// <summary>A settings machine: OPEN and CLOSE move between Closed and Open.</summary>
    private static StateMachine Settings(HeadlessRun run)
    {
        var machine = run.Spawn("Settings").AddComponent<StateMachine>();
        MachineState closed = machine.AddState("Closed"), open = machine.AddState("Open");
        closed.AddTransition("OPEN", open);
        open.AddTransition("CLOSE", closed);
        // The step lets the machine enter Closed before a test posts to it.
        run.Step();
        return machine;
    }

    /// <summary>
    /// With CLOSE the presses send OPEN, CLOSE, OPEN. In the other case the second press is refused
    /// with a warning, and the third sends OPEN to a machine already in Open, which has no
    /// transition for it.
    /// </summary>
    [Theory]
    [InlineData("CLOSE", new[] { "Open", "Closed", "Open" }, 0)]
    [InlineData("", new[] { "Open", "Open", "Open" }, 1)]
    public void The_settings_button_alternates_its_two_events(string twice, string[] states, int warnings)
    {
        using var run = StoryBench.Start();
        StateMachine machine = Settings(run);
        var button = run.Spawn("SettingsButton").AddComponent<SettingBtnFsmAction>();
        button.targetFSM = machine;
        button.OnceeventName = "OPEN";
        button.TwiceeventName = twice;

        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            button.Chick_BTN_FSMACTION();
            seen.Add(machine.CurrentStateName);
        }

        Assert.Equal(states, seen);
        Assert.True(button.isDonw); // flipped three times, posted or not
        Assert.Equal(Enumerable.Repeat("FSM 或事件名未设置！", warnings), run.Log.Of(LogLevel.Warning));
        if (warnings == 1)
        {
            // the refused second press still flipped the turn, so the fourth is the empty one again
            button.Chick_BTN_FSMACTION();
            Assert.Equal(2, run.Log.Of(LogLevel.Warning).Count);
        }
    }

    [Fact]
    public void The_one_shot_button_posts_on_every_call_even_in_one_frame()
    {
        using var run = StoryBench.Start();
        StateMachine machine = run.Counter("MenuFlow");
        var button = run.Spawn("Story").AddComponent<GetKeyOneFSMAction>();
        button.targetFSM = machine;
        button.eventName = "GO";
        run.Step();

        // No step runs between the calls, so a cooldown between posts would show here as fewer
        // than three.
        for (int i = 0; i < 3; i++) button.Chick_BTN_FSMACTION();

        Assert.Equal(3, StoryBench.Posts(machine));
        Assert.Empty(run.Log.Of(LogLevel.Warning));
        button.eventName = "";
        button.Chick_BTN_FSMACTION();
        Assert.Equal(["FSM 或事件名未设置！"], run.Log.Of(LogLevel.Warning));
    }

    [Fact]
    public void The_throw_button_has_no_window_and_announces_each_post()
    {
        using var run = StoryBench.Start();
        StateMachine machine = run.Counter("Box");
        var crate = run.Spawn("Crate").AddComponent<ThrowBoxAction>();
        crate.targetFSM = machine;
        crate.eventName = "GO";
        run.Step();
        Assert.Equal("Box", crate.nameFsm);

        // Both entry points post, with no frame between them.
        crate.Chick_BTN_FSMACTION();
        crate.TryTriggerFSM();

        Assert.Equal(2, StoryBench.Posts(machine));
        Assert.Equal(["[Crate] FSM 触发一次", "[Crate] FSM 触发一次"], run.Log.Of(LogLevel.Warning));
        crate.targetFSM = null;
        crate.Chick_BTN_FSMACTION();
        Assert.Equal("[Crate] FSM 或事件名未设置！", run.Log.Of(LogLevel.Warning)[^1]);
    }
}
