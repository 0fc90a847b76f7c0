/*
 * Tests the WindowedFsmTrigger components, which post an event to a state machine on the V key,
 * the hub's fire button or a direct Chick_BTN_FSMACTION call. Triggers of one class share a
 * window: after one of them is called, the others and itself stay silent for 0.2 s, while another
 * class keeps its own time. The tests place triggers with Trigger, fire them in one of the three
 * ways and count posts with StoryBench.Posts and lines in the warning log.
 */
using Fledgling.Platform.Core;
using Fledgling.Platform.StateMachines;
using Fledgling.Scripting;

namespace Fledgling.Tests.Scripting;

public sealed class KeyTriggerTests
{
    private static T Trigger<T>(HeadlessRun run, string entityName, StateMachine? machine, string eventName = "GO") where T : WindowedFsmTrigger, new()
    {
        var t = run.Spawn(entityName).AddComponent<T>();
        // The machine and event are set before the first step, so they are in place when the
        // trigger starts.
        t.targetFSM = machine;
        t.eventName = eventName;
        return t;
    }

    [Fact]
    public void One_press_of_V_reaches_one_component_of_a_class()
    {
        using var run = StoryBench.Start();
        StateMachine first = run.Counter("First"), second = run.Counter("Second");
        Trigger<GetKeyDownFsmAction>(run, "A", first);
        Trigger<GetKeyDownFsmAction>(run, "B", second);
        run.Step();

        run.TapV();

        // The sum leaves open which of the two wins; only one may post.
        Assert.Equal(1, StoryBench.Posts(first) + StoryBench.Posts(second));
        Assert.Single(run.Log.Of(LogLevel.Warning), l => l.EndsWith("] FSM 触发一次", StringComparison.Ordinal));
    }

    /// <summary>
    /// The limit is inclusive: at 0.15 s the second call is dropped, at exactly 0.2 s it posts.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 1)]
    [InlineData(0.2f, 2)] // exactly the cooldown passes
    [InlineData(0.3f, 2)]
    public void A_second_trigger_within_the_cooldown_does_nothing(float gap, int posts)
    {
        using var run = StoryBench.Start();
        StateMachine machine = run.Counter("Door");
        var trigger = Trigger<GetKeyDownFsmAction>(run, "Door", machine);
        run.Advance(0.2f);

        trigger.Chick_BTN_FSMACTION();
        run.Advance(gap);
        trigger.Chick_BTN_FSMACTION();

        Assert.Equal(posts, StoryBench.Posts(machine));
        Assert.Equal(posts, run.Log.Of(LogLevel.Warning).Count(l => l == "[Door] FSM 触发一次"));
    }

    [Fact]
    public void Each_class_has_its_own_window_so_down_and_up_members_both_post_on_one_press()
    {
        using var run = StoryBench.Start();
        StateMachine talk = run.Counter("Talk"), lamp = run.Counter("Lamp");
        var down = Trigger<GetKeyDownFsmAction>(run, "Talker", talk);
        var up = Trigger<GetKeyUpFsmAction>(run, "Lamp", lamp);
        run.Step();

        run.TapV();

        Assert.Equal(1, StoryBench.Posts(talk));
        Assert.Equal(1, StoryBench.Posts(lamp));
        // The post happened one frame before the clock's present time, and both classes stamped
        // the same moment.
        Assert.Equal(run.Engine.Time.Time - run.Dt, down.lastGlobalTriggerTime, 4);
        Assert.Equal(down.lastGlobalTriggerTime, up.lastGlobalTriggerTime);
        // A class that hasn't fired reports -999, so its first trigger can't fall inside a window.
        Assert.Equal(-999f, run.Engine.GetSystem<TriggerWindows>().LastTriggerTime(typeof(UpObjToFsmAction)));
    }

    /// <summary>
    /// The name must contain "Dialogue" with a capital D, at the start or later: "dialogue" is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("Greeting", false)]
    [InlineData("Dialogue 2", true)]
    [InlineData("Start Dialogue", true)]
    [InlineData("dialogue", false)]
    public void The_manager_only_talks_inside_dialogue_states(string state, bool posts)
    {
        using var run = StoryBench.Start();
        StateMachine talk = run.InState("Talk", state);
        // The component class is the ordinary one; the entity name ManagerTalkTo is what sets this
        // trigger apart.
        var manager = Trigger<GetKeyDownFsmAction>(run, "ManagerTalkTo", talk);
        StateMachine other = run.Counter("Other");
        var second = Trigger<GetKeyDownFsmAction>(run, "Other", other);
        run.Step();

        manager.Chick_BTN_FSMACTION();
        second.Chick_BTN_FSMACTION(); // same window: silent either way

        Assert.Equal(posts ? "After" : state, talk.CurrentStateName);
        // The manager's call takes the window even when its state refuses the post, so the second
        // trigger gets nothing in all four cases.
        Assert.Equal(0, StoryBench.Posts(other));
        Assert.Equal(posts ? ["[ManagerTalkTo] FSM 触发一次"] : [], run.Log.Of(LogLevel.Warning));
    }

    [Fact]
    public void The_manager_without_an_active_state_posts_nothing()
    {
        using var run = StoryBench.Start();
        var empty = run.Spawn("Empty").AddComponent<StateMachine>(); // no states: never starts
        var manager = Trigger<GetKeyDownFsmAction>(run, "ManagerTalkTo", empty);
        run.Step();
        manager.Chick_BTN_FSMACTION();
        Assert.DoesNotContain(run.Log.Of(LogLevel.Warning), l => l.Contains("FSM 触发一次", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "GO")]
    public void A_missing_machine_or_event_warns_with_the_entity_name_and_uses_up_the_window(bool hasMachine, string eventName)
    {
        using var run = StoryBench.Start();
        StateMachine machine = run.Counter("M");
        var door = Trigger<GetKeyDownFsmAction>(run, "Door", hasMachine ? machine : null, eventName);
        var other = Trigger<GetKeyDownFsmAction>(run, "Other", machine);
        run.Step();

        door.Chick_BTN_FSMACTION();
        other.Chick_BTN_FSMACTION();

        // Only the first trigger warns. The second is fully set up, but the failed call has
        // already used the shared window.
        Assert.Equal(["[Door] FSM 或事件名未设置！"], run.Log.Of(LogLevel.Warning));
        Assert.Equal(0, StoryBench.Posts(machine));
    }

    [Fact]
    public void The_hub_fire_button_and_V_share_the_window_and_post_once()
    {
        using var run = StoryBench.Start();
        var hub = run.Hub();
        StateMachine machine = run.Counter("M");
        var trigger = Trigger<GetKeyDownFsmAction>(run, "Door", machine);
        run.Step();
        Assert.Same(hub, trigger.inputManager);
        Assert.Equal("M", trigger.nameFsm);

        // The key press waits for the next step, while the hub call posts at once; the step then
        // finds the window taken.
        run.Script.Press(Platform.Input.KeyCode.V);
        hub.FireInputDown();
        run.Step();

        Assert.Equal(1, StoryBench.Posts(machine));
    }

    [Fact]
    public void A_destroyed_trigger_is_never_called_by_the_hub_and_a_scene_without_hub_still_takes_V()
    {
        using var run = StoryBench.Start();
        var hub = run.Hub();
        StateMachine machine = run.Counter("M");
        var trigger = Trigger<GetKeyUpFsmAction>(run, "Lamp", machine);
        run.Step();
        trigger.Entity.Destroy();
        // Destruction takes effect here, and the trigger's listener leaves the hub with it.
        run.Step();
        hub.FireInputDown();
        Assert.Equal(0, StoryBench.Posts(machine));
        Assert.Equal(0, hub.onFireInputDown.RuntimeListenerCount);

        // A separate run without a hub: inputManager stays null and the key alone must do the
        // work.
        using var bare = StoryBench.Start();
        StateMachine alone = bare.Counter("M");
        var lone = Trigger<GetKeyUpFsmAction>(bare, "Lamp", alone);
        bare.Step();
        Assert.Null(lone.inputManager);
        bare.TapV();
        Assert.Equal(1, StoryBench.Posts(alone));
    }
}
