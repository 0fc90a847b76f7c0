/*
 * Tests the cup and bag pickup triggers, which post PICK only while their machine stands in a
 * state they accept. PickUp wires a trigger to a machine made by InState, where PICK leads to
 * "After", so the state name tells whether the event was posted. Presses come by direct call,
 * through the input hub or as a V key tap. Triggers of one class share a cooldown window, so the
 * order in which they are spawned decides which one answers a press.
 */
using Fledgling.Platform.Core;
using Fledgling.Platform.StateMachines;
using Fledgling.Scripting;

namespace Fledgling.Tests.Scripting;

public sealed class PickUpTriggerTests
{
    private static T PickUp<T>(HeadlessRun run, string name, StateMachine machine) where T : UpObjToFsmAction, new()
    {
        var t = run.Spawn(name).AddComponent<T>();
        t.targetFSM = machine;
        t.eventName = "PICK";
        return t;
    }

    [Theory]
    [InlineData("Check for Button Press & Display UI", true, true)]
    [InlineData("Enable AtShelf Script", true, true)]
    [InlineData("Wait for Button Press", false, true)]
    [InlineData("check for button press & display ui", false, false)]
    [InlineData("Idle", false, false)]
    public void Posts_only_in_an_accepted_waiting_state(string state, bool cupPosts, bool bagPosts)
    {
        // Both classes face the same state name, each in a new run, so no window or log line
        // carries over from cup to bag.
        foreach (bool bag in new[] { false, true })
        {
            using var run = StoryBench.Start();
            StateMachine machine = run.InState("PickCup", state, "PICK");
            UpObjToFsmAction trigger = bag ? PickUp<BagUpObjToFsmAction>(run, "Cup", machine) : PickUp<UpObjToFsmAction>(run, "Cup", machine);
            run.Step();

            // Calls the handler directly, so the outcome depends on the state check and not on how
            // input arrives.
            trigger.Chick_BTN_FSMACTION();

            bool posts = bag ? bagPosts : cupPosts;
            Assert.Equal(posts ? "After" : state, machine.CurrentStateName);
            if (posts)
            {
                // the notice always names the first accepted state, not the one matched
                Assert.Equal(["[Cup] FSM 在 [Check for Button Press & Display UI] 状态下触发事件 PICK"], run.Log.Of(LogLevel.Warning));
                Assert.Empty(run.Log.Of(LogLevel.Info));
            }
            else
            {
                Assert.Equal(["[Cup] FSM 当前状态是 [" + state + "]，未触发 PICK"], run.Log.Of(LogLevel.Info));
                Assert.Empty(run.Log.Of(LogLevel.Warning));
            }
        }
    }

    [Fact]
    public void The_first_subscribed_judges_a_fire_press_for_its_whole_class()
    {
        using var run = StoryBench.Start();
        // Fire presses arrive through the hub, so this test needs one; the V key tests manage
        // without.
        var hub = run.Hub();
        StateMachine idle = run.InState("A", "Idle", "PICK");
        StateMachine waiting = run.InState("B", "Check for Button Press & Display UI", "PICK");
        // Mug comes first and its machine is in a state that is not accepted, while Cup, which
        // could post, comes second.
        PickUp<UpObjToFsmAction>(run, "Mug", idle);
        PickUp<UpObjToFsmAction>(run, "Cup", waiting);
        run.Step();

        hub.FireInputDown();
        // 0.2 s is enough to open the window again, so the second press is judged afresh, and once
        // more by Mug.
        run.Advance(0.2f);
        hub.FireInputDown();

        Assert.Equal("Check for Button Press & Display UI", waiting.CurrentStateName);
        Assert.Equal(Enumerable.Repeat("[Mug] FSM 当前状态是 [Idle]，未触发 PICK", 2), run.Log.Of(LogLevel.Info));
        Assert.Empty(run.Log.Of(LogLevel.Warning));
    }

    [Fact]
    public void Cup_and_bag_classes_have_separate_windows_and_a_quick_second_press_is_silent()
    {
        using var run = StoryBench.Start();
        StateMachine cup = run.InState("Cup", "Enable AtShelf Script", "PICK");
        StateMachine bag = run.InState("Bag", "Wait for Button Press", "PICK");
        PickUp<UpObjToFsmAction>(run, "Cup", cup);
        PickUp<BagUpObjToFsmAction>(run, "Bag", bag);
        run.Step();

        run.TapV();
        // Counts the lines of the first tap, one from each class; the second tap must add none,
        // not even the notice about a wrong state.
        int lines = run.Log.Lines.Count;
        run.TapV(); // 0.1 s later: inside both windows

        Assert.Equal("After", cup.CurrentStateName);
        Assert.Equal("After", bag.CurrentStateName);
        Assert.Equal(2, lines);
        Assert.Equal(lines, run.Log.Lines.Count);
    }

    [Fact]
    public void Without_a_machine_the_press_warns_and_uses_up_the_window()
    {
        using var run = StoryBench.Start();
        StateMachine waiting = run.InState("B", "Wait for Button Press", "PICK");
        // Left without a target machine and spawned ahead of the working trigger, so it is the
        // first to meet the press.
        var broken = run.Spawn("Bag").AddComponent<BagUpObjToFsmAction>();
        broken.eventName = "PICK";
        PickUp<BagUpObjToFsmAction>(run, "Other", waiting);
        run.Step();
        Assert.Equal("", broken.nameFsm);

        run.TapV();

        Assert.Equal(["[Bag] FSM 或事件名未设置！"], run.Log.Of(LogLevel.Warning));
        // This machine stood in a state the bag accepts, so its staying put shows that the failed
        // trigger had already taken the window.
        Assert.Equal("Wait for Button Press", waiting.CurrentStateName);
    }
}
