/*
 * Tests the small components that sit between player input and state machines.
 * DisableInputByAction and its Drop variant switch off the input steps of one named state,
 * GetKeyBoolFSMAction copies the hub's run button into two machine variables and an animator bool,
 * FSMStateReader logs a machine's states, and TextJiantou makes one entity's active flag follow
 * another's. Gate and Runner build the machines; a test then steps the run, feeds script or hub
 * input, and reads states, variables and the log.
 */
using Fledgling.Platform.Animation;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using Fledgling.Platform.StateMachines;
using Fledgling.Platform.StateMachines.Steps;
using Fledgling.Scripting;

namespace Fledgling.Tests.Scripting;

public sealed class GatingAndBridgeTests
{
    /// <summary>
    /// Adds nothing to the built-in step; it only gives the gating a derived type to recognise.
    /// </summary>
    private sealed class CustomClick : MouseButtonDownEvent;

    /// <summary>A gate machine: "Check Player Input" holds a mouse-button step, an axis step and a 0.2 s wait that leads to "Open".</summary>
    private static (StateMachine Gate, MachineState Check) Gate(HeadlessRun run, StateAction mouse)
    {
        var gate = run.Spawn("Gate").AddComponent<StateMachine>();
        MachineState check = gate.AddState("Check Player Input");
        MachineState open = gate.AddState("Open");
        MachineState clicked = gate.AddState("Clicked");
        check.AddStep(mouse);
        check.AddStep(new AxisEvents { rightEvent = "CLICK" });
        check.AddStep(new WaitSeconds { seconds = 0.2f });
        // A click and a push to the right share the CLICK event, so Clicked shows that either
        // input got through, while Open can only be reached by the wait finishing.
        check.AddTransition("CLICK", clicked).AddTransition(StateMachine.FinishedEvent, open);
        return (gate, check);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a kind derived from the built-in mouse step is switched off too
    public void Gating_switches_off_the_mouse_and_axis_steps_but_keeps_the_wait(bool derived)
    {
        // Both gating components must behave the same, so each case runs once with each of them in
        // a fresh run.
        foreach (bool drop in new[] { false, true })
        {
            using var run = StoryBench.Start();
            MouseButtonDownEvent mouse = derived ? new CustomClick() : new MouseButtonDownEvent();
            mouse.eventName = "CLICK";
            var (gate, check) = Gate(run, mouse);
            DisableInputByAction gating = drop ? run.Spawn("G").AddComponent<DisableInputByActionDrop>() : run.Spawn("G").AddComponent<DisableInputByAction>();
            gating.fsm = gate;

            // Both inputs are given at once; if either step were still on, CLICK would move the
            // gate to Clicked.
            run.Script.MouseDown(new(10, 10));
            run.Script.Press(KeyCode.D);
            run.Step(2);
            Assert.Equal("Check Player Input", gate.CurrentStateName); // neither the click nor the axis got through
            run.Step(4);

            Assert.Equal([false, false, true], check.Steps.Select(s => s.Enabled));
            Assert.Equal("Open", gate.CurrentStateName); // the wait still ran and finished the state
            // One line for each step switched off; the axis step logs the same text as the mouse
            // step.
            Assert.Equal(["禁用了 GetMouseButtonDown", "禁用了 GetMouseButtonDown"], run.Log.Of(LogLevel.Info));
        }
    }

    /// <summary>
    /// The counterpart of the gating test: it proves that each input does reach Clicked when
    /// nothing is switched off, so the result above is not down to a broken setup.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Ungated_the_same_state_reacts_to_the_click_and_to_the_axis(bool click, bool axis)
    {
        using var run = StoryBench.Start();
        var (gate, _) = Gate(run, new MouseButtonDownEvent { eventName = "CLICK" });
        // Starts the gate, so that the input arrives while its first state is active.
        run.Step();
        if (click) run.Script.MouseDown(new(10, 10));
        if (axis) run.Script.Press(KeyCode.D);
        run.Step(2);
        Assert.Equal("Clicked", gate.CurrentStateName);
    }

    [Fact]
    public void Gating_a_state_the_machine_lacks_or_no_machine_does_nothing()
    {
        using var run = StoryBench.Start();
        var (gate, check) = Gate(run, new MouseButtonDownEvent());
        var wrongState = run.Spawn("G1").AddComponent<DisableInputByAction>();
        wrongState.fsm = gate;
        // Differs from the real name only in case, so the match is case-sensitive. The other
        // component has no machine at all.
        wrongState.stateName = "check player input";
        run.Spawn("G2").AddComponent<DisableInputByActionDrop>();
        run.Step();
        Assert.All(check.Steps, s => Assert.True(s.Enabled));
        Assert.Empty(run.Log.Lines);
    }

    private static (GetKeyBoolFSMAction Bridge, StateMachine Runner, Animator Animator) Runner(HeadlessRun run, bool withSprint, bool withForward = true)
    {
        var machine = run.Spawn("RunnerBrain").AddComponent<StateMachine>();
        machine.AddState("Idle");
        if (withSprint) machine.AddBoolVariable("isSprintHeldDown");
        if (withForward) machine.AddBoolVariable("isForwardHeldDown");
        Entity npc = run.Spawn("Runner");
        var animator = npc.AddComponent<Animator>();
        animator.controller = new AnimatorController([new AnimatorParameter("walkToRun", AnimatorParameterType.Bool, 0)], []);
        // The bridge sits on the animator's own entity and is given only the machine; nothing here
        // hands it the animator.
        var bridge = npc.AddComponent<GetKeyBoolFSMAction>();
        bridge.targetFSM = machine;
        return (bridge, machine, animator);
    }

    [Fact]
    public void The_run_button_drives_both_variables_and_the_animator_bool()
    {
        using var run = StoryBench.Start();
        var hub = run.Hub();
        var (_, machine, animator) = Runner(run, withSprint: true);
        run.Step();

        hub.RunInput();
        // The hub calls its listeners directly, so the results are read with no step in between.
        Assert.True(machine.FindBoolVariable("isSprintHeldDown")!.Value);
        Assert.True(machine.FindBoolVariable("isForwardHeldDown")!.Value);
        Assert.True(animator.GetBool("walkToRun"));
        hub.RunInputUp();

        Assert.False(machine.FindBoolVariable("isSprintHeldDown")!.Value);
        Assert.False(machine.FindBoolVariable("isForwardHeldDown")!.Value);
        Assert.False(animator.GetBool("walkToRun"));
        // Only the sprint variable is logged, once for each write.
        Assert.Equal(["FSM变量 isSprintHeldDown 的值是: True", "FSM变量 isSprintHeldDown 的值是: False"], run.Log.Of(LogLevel.Info));
    }

    [Fact]
    public void Without_the_sprint_variable_nothing_is_written_and_checking_warns()
    {
        using var run = StoryBench.Start();
        var hub = run.Hub();
        var (bridge, machine, animator) = Runner(run, withSprint: false);
        run.Step();

        hub.RunInput();
        // The sprint variable decides for all three: without it the forward variable and the
        // animator bool are left alone, though both exist.
        Assert.False(machine.FindBoolVariable("isForwardHeldDown")!.Value);
        Assert.False(animator.GetBool("walkToRun"));
        Assert.Empty(run.Log.Lines);

        bridge.CheckKeyStoreResult();
        bridge.targetFSM = null;
        bridge.CheckKeyStoreResult();
        bridge.SetKeyStoreResult(true); // silent
        Assert.Equal(["找不到FSM Bool变量: isSprintHeldDown", "FSM 未设置！"], run.Log.Of(LogLevel.Warning));
    }

    [Fact]
    public void A_missing_forward_variable_still_writes_the_sprint_one()
    {
        using var run = StoryBench.Start();
        var (bridge, machine, _) = Runner(run, withSprint: true, withForward: false);
        run.Step();
        bridge.SetKeyStoreResult(true);
        // The dependence runs one way: a missing forward variable doesn't hold back the sprint
        // one.
        Assert.True(machine.FindBoolVariable("isSprintHeldDown")!.Value);
    }

    [Fact]
    public void A_destroyed_bridge_no_longer_listens_to_the_run_button()
    {
        using var run = StoryBench.Start();
        var hub = run.Hub();
        var (bridge, machine, _) = Runner(run, withSprint: true);
        run.Step();
        bridge.Entity.Destroy();
        // The step lets the destruction take effect before the button is pressed.
        run.Step();

        hub.RunInput();

        Assert.False(machine.FindBoolVariable("isSprintHeldDown")!.Value);
        Assert.Equal(0, hub.onRunBtnDown.RuntimeListenerCount + hub.onRunBtnUp.RuntimeListenerCount);
        Assert.Empty(run.Log.Lines);
    }

    [Fact]
    public void The_state_reader_logs_every_state_in_order_with_its_description()
    {
        using var run = StoryBench.Start();
        var machine = run.Spawn("Story").AddComponent<StateMachine>();
        machine.AddState("A");
        machine.AddState("B", "second");
        run.Spawn("Reader").AddComponent<FSMStateReader>().targetFSM = machine;
        // A reader without a machine adds no line to the log.
        run.Spawn("Idle").AddComponent<FSMStateReader>();
        run.Step();
        Assert.Equal(["State: A, Desc: ", "State: B, Desc: second"], run.Log.Of(LogLevel.Info));
    }

    [Fact]
    public void The_arrow_follows_the_prompts_own_flag_even_under_an_inactive_parent()
    {
        using var run = StoryBench.Start();
        Entity hidden = run.Spawn("Hidden");
        Entity prompt = run.Spawn("Prompt", hidden);
        Entity arrow = run.Spawn("Arrow");
        var follow = run.Spawn("Follow").AddComponent<TextJiantou>();
        follow.tishi1 = prompt;
        follow.tishi2 = arrow;
        // Hides the prompt on screen but leaves its own ActiveSelf true, and that is the flag the
        // arrow copies.
        hidden.SetActive(false);
        run.Step();
        Assert.True(arrow.ActiveSelf);
        prompt.SetActive(false);
        run.Step();
        Assert.False(arrow.ActiveSelf);
        prompt.SetActive(true);
        run.Step();
        Assert.True(arrow.ActiveSelf);
    }
}
