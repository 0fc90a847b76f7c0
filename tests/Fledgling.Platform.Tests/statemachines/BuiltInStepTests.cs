/*
 * Runs built-in steps inside real machines on a MachineBench and checks what they leave behind:
 * the current state, variables, calls on a component, log lines or the active scene. The states
 * are built in code first, and the asserts come after run.Step or run.StepSeconds has let the
 * machine enter its first state. An event that a step posts is seen through a transition, so the
 * state a machine ends in tells which event was sent. MethodTarget records the calls that
 * CallMethod makes.
 */
using Fledgling.Platform.Core;
using Fledgling.Platform.StateMachines;
using Fledgling.Platform.StateMachines.Steps;

namespace Fledgling.Platform.Tests.StateMachines;

public class BuiltInStepTests
{
    [Fact]
    public void SendEvent_reaches_another_machine_after_its_delay_and_not_if_the_state_is_left_first()
    {
        using var run = MachineBench.Start();
        StateMachine door = run.Machine("Door");
        // A transition takes a state object, so Open is created inside the call. Closed is still
        // added first, which makes it States[0] and Open States[1]; the way back is added once
        // both exist.
        door.AddState("Closed").AddTransition("OPEN", door.AddState("Open"));
        door.FindState("Open")!.AddTransition("CLOSE", door.FindState("Closed")!);
        door.States[1].AddStep(new ProbeStep());

        StateMachine story = run.Machine("Story");
        MachineState tell = story.AddState("Tell");
        tell.AddStep(new SendEvent { eventName = "OPEN", target = TargetEntity.Named("Door"), delay = 1f });
        tell.AddTransition("STOP", story.AddState("Stopped"));
        story.FindState("Stopped")!.AddStep(new SendEvent { eventName = "CLOSE", target = TargetEntity.Named("Door"), delay = 1f });
        story.FindState("Stopped")!.AddTransition("STOP", tell);
        story.FindState("Stopped")!.AddTransition("BACK", tell);

        run.Step();
        // The first step enters Tell and starts the 1 s delay. 0.9 s more stays short of it, and
        // the next 0.2 s brings the total to about 1.1 s, past it.
        run.StepSeconds(0.9f);
        Assert.Equal("Closed", door.CurrentStateName);
        run.StepSeconds(0.2f);
        Assert.Equal("Open", door.CurrentStateName);

        story.PostEvent("STOP");            // Stopped: CLOSE in 1 s
        run.StepSeconds(0.5f);
        story.PostEvent("BACK");            // left before the delay: CLOSE is never sent
        // Going back to Tell sends OPEN again after 1 s, but the door's Open state has no
        // transition for OPEN. Only a CLOSE that outlived its state could move the door during
        // these 2 s.
        run.StepSeconds(2f);
        Assert.Equal("Open", door.CurrentStateName);
    }

    [Fact]
    public void SendEvent_to_its_own_machine_is_handled_after_the_state_is_entered()
    {
        using var run = MachineBench.Start();
        StateMachine m = run.Machine();
        MachineState a = m.AddState("A");
        // With no target set, the event goes to the machine that runs the step. It is sent while A
        // is being entered, yet a single run.Step must end in B, so the event may be neither lost
        // nor left for a later frame.
        a.AddStep(new SendEvent { eventName = "GO" });
        a.AddTransition("GO", m.AddState("B"));
        m.FindState("B")!.AddStep(new ProbeStep());
        run.Step();
        Assert.Equal("B", m.CurrentStateName);
    }

    [Theory]
    [InlineData(1, "LESS")]
    [InlineData(2, "EQUAL")]
    [InlineData(5, "GREATER")]
    public void CompareInt_posts_the_event_of_the_comparison(int value, string expected)
    {
        using var run = MachineBench.Start();
        StateMachine m = run.Machine();
        m.AddIntVariable("keys");
        MachineState set = m.AddState("Set");
        set.AddStep(new SetInt { variable = "keys", value = value });
        // SetInt completes at once and FINISHED leads on to Compare, so one run.Step passes
        // through Set and Compare and reaches the result. With value 5 against compareTo 2,
        // GREATER is posted.
        set.AddTransition(StateMachine.FinishedEvent, m.AddState("Compare"));
        m.FindState("Compare")!.AddStep(new CompareInt { variable = "keys", compareTo = 2, lessEvent = "LESS", equalEvent = "EQUAL", greaterEvent = "GREATER" });
        // Each event leads to a state of the same name, so the current state's name can be
        // compared directly with the expected event.
        foreach (string e in new[] { "LESS", "EQUAL", "GREATER" })
        {
            MachineState target = m.AddState(e);
            target.AddStep(new ProbeStep());
            m.FindState("Compare")!.AddTransition(e, target);
        }
        run.Step();
        Assert.Equal(expected, m.CurrentStateName);
    }

    [Fact]
    public void Set_steps_write_their_variables()
    {
        using var run = MachineBench.Start();
        StateMachine m = run.Machine();
        m.AddBoolVariable("b");
        m.AddFloatVariable("f");
        // The variable starts as "old", so reading "new" afterwards proves that the step wrote it.
        m.AddStringVariable("s", "old");
        MachineState a = m.AddState("A");
        a.AddStep(new SetBool { variable = "b", value = true });
        a.AddStep(new SetFloat { variable = "f", value = 2.5f });
        a.AddStep(new SetString { variable = "s", value = "new" });
        a.AddStep(new ProbeStep());
        run.Step();
        Assert.True(m.FindBoolVariable("b")!.Value);
        Assert.Equal(2.5f, m.FindFloatVariable("f")!.Value);
        Assert.Equal("new", m.FindStringVariable("s")!.Value);
    }

    /// <summary>
    /// A null argument stands for a call without arguments, as for Open. The other rows pass a
    /// boxed constant whose type picks the parameter it must fit.
    /// </summary>
    [Theory]
    [InlineData("Open", null, "open")]
    [InlineData("SetCount", 3, "count 3")]
    [InlineData("SetSpeed", 2, "speed 2")]           // a whole number reaches a float parameter
    [InlineData("SetSpeed", 0.5f, "speed 0.5")]
    [InlineData("SetLabel", "hi", "label hi")]
    [InlineData("SetLocked", true, "locked True")]
    public void CallMethod_calls_a_public_method_with_one_constant(string method, object? argument, string expected)
    {
        using var run = MachineBench.Start();
        Entity door = run.Spawn("Door");
        var target = door.AddComponent<MethodTarget>();
        StateMachine m = run.Machine();
        m.AddState("A").AddStep(new CallMethod { target = TargetComponent.Named("Door", typeof(MethodTarget)), method = method, argument = argument });
        run.Step();
        // Comparing the whole list also proves that the method was called exactly once.
        Assert.Equal([expected], target.Calls);
    }

    [Theory]
    [InlineData("Missing", null)]
    [InlineData("SetCount", "three")]      // no overload takes text
    [InlineData("Hidden", null)]            // not public
    public void CallMethod_warns_about_a_method_it_cannot_call(string method, object? argument)
    {
        using var run = MachineBench.Start();
        var target = run.Spawn("Door").AddComponent<MethodTarget>();
        StateMachine m = run.Machine();
        MachineState a = m.AddState("A");
        a.AddStep(new CallMethod { target = TargetComponent.Named("Door", typeof(MethodTarget)), method = method, argument = argument });
        a.AddTransition(StateMachine.FinishedEvent, m.AddState("B"));
        run.Step();
        // Hidden would add "hidden" if it were called, so an empty list shows that the internal
        // method was left alone and not merely warned about.
        Assert.Empty(target.Calls);
        Assert.Contains(run.Log.Warnings, w => w.Contains(method));
        Assert.Equal("B", m.CurrentStateName);   // the state goes on regardless
    }

    [Fact]
    public void LoadScene_asks_for_the_scene_at_the_end_of_the_frame()
    {
        using var run = MachineBench.Start();
        run.Engine.Scenes.Register("Menu", scene => scene.CreateEntity("MenuRoot"));
        StateMachine m = run.Machine();
        m.AddState("Go").AddStep(new LoadScene { scene = "Menu" });
        run.Step();
        Assert.Equal("Menu", run.Engine.Scenes.ActiveSceneName);
        Assert.NotNull(run.Engine.Scene.FindByName("MenuRoot"));
        // The machine's own entity belonged to the scene that was replaced, so it must be gone
        // after the same step that ran LoadScene.
        Assert.False(Entity.Exists(m.Entity));
    }

    [Fact]
    public void The_log_step_writes_its_line_at_its_level()
    {
        using var run = MachineBench.Start();
        StateMachine m = run.Machine();
        MachineState a = m.AddState("A");
        a.AddStep(new LogMessage { message = "门开了", level = LogMessage.Level.Warning });
        run.Step();
        // The whole line is compared, so the non-ASCII text must reach the log unchanged and
        // without a machine or state name in front.
        Assert.Equal(["门开了"], run.Log.Warnings);
    }

    /// <summary>
    /// CallMethod finds these methods by their names as text, so renaming one means changing the
    /// InlineData rows too. Each method writes its name and argument to Calls.
    /// </summary>
    private sealed class MethodTarget : Component
    {
        public readonly List<string> Calls = new();

        public void Open() => Calls.Add("open");

        public void SetCount(int count) => Calls.Add($"count {count}");

        /// <summary>
        /// The invariant culture keeps 0.5 written with a point on machines whose culture uses a
        /// comma; the expected text "speed 0.5" depends on it.
        /// </summary>
        public void SetSpeed(float speed) => Calls.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"speed {speed}"));

        public void SetLabel(string label) => Calls.Add($"label {label}");

        public void SetLocked(bool locked) => Calls.Add($"locked {locked}");

        internal void Hidden() => Calls.Add("hidden");
    }
}
