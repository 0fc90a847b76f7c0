/*
 * Pins down how a state machine runs: when it starts, how events are queued and matched to
 * transitions, when a state posts FINISHED, and what happens when steps are disabled or throw, or
 * the entity is inactive. The tests build their states in code, step a headless run at 0.02 s a
 * frame and check the current state. The first frame enters the start state; after that, PostEvent
 * on an active machine moves it before the call returns. Probe steps record their entry and exit
 * in a static journal that the tests compare in order.
 */
using Fledgling.Platform.Core;
using Fledgling.Platform.StateMachines;
using Fledgling.Platform.StateMachines.Steps;

namespace Fledgling.Platform.Tests.StateMachines;

public class StateMachineTests
{
    /// <summary>
    /// The journal is static and outlives a test, while xUnit creates a new instance of the class
    /// for each one, so clearing it here gives every test an empty journal.
    /// </summary>
    public StateMachineTests() => ProbeStep.Calls.Clear();

    [Fact]
    public void A_pickup_machine_follows_posted_events_and_ignores_events_without_a_transition()
    {
        using var run = MachineBench.Start();
        Entity prompt = run.Spawn("Prompt");
        prompt.SetActive(false);
        StateMachine m = run.Machine("Cup");
        MachineState idle = m.AddState("Idle");
        MachineState waiting = m.AddState("Check for Button Press & Display UI", "shows the prompt");
        MachineState taken = m.AddState("Taken");
        waiting.AddStep(new SetEntityActive { target = TargetEntity.Of(prompt), active = true });
        // Nothing completes this probe, so the state cannot finish by itself and only PICK leads
        // out of it.
        waiting.AddStep(new ProbeStep { label = "wait for press" });
        taken.AddStep(new SetEntityActive { target = TargetEntity.Of(prompt), active = false });
        idle.AddTransition("NEAR", waiting);
        waiting.AddTransition("PICK", taken);

        // Before the first frame the machine has not entered its start state, and the name is
        // empty, not null.
        Assert.Equal("", m.CurrentStateName);
        run.Step();
        Assert.Equal("Idle", m.CurrentStateName);

        m.PostEvent("PICK");                 // no transition from Idle
        Assert.Equal("Idle", m.CurrentStateName);

        m.PostEvent("NEAR");                 // handled at once, in the same frame
        Assert.Equal("Check for Button Press & Display UI", m.CurrentStateName);
        Assert.True(prompt.ActiveSelf);
        Assert.Equal("Check for Button Press & Display UI", m.activeStateName);

        run.Step(10);
        Assert.Equal("Check for Button Press & Display UI", m.CurrentStateName); // the probe never completes

        m.PostEvent("PICK");
        Assert.Equal("Taken", m.CurrentStateName);
        Assert.False(prompt.ActiveSelf);
        // The exit is recorded because the probe was still running when PICK arrived.
        Assert.Equal(["enter wait for press", "exit wait for press"], ProbeStep.Calls);
        Assert.Same(taken, m.ActiveState);
    }

    [Fact]
    public void FINISHED_is_posted_once_every_enabled_step_has_completed_and_not_while_a_wait_runs()
    {
        using var run = MachineBench.Start();
        StateMachine m = run.Machine();
        MachineState a = m.AddState("A");
        MachineState b = m.AddState("B");
        // FINISHED needs both this timed step and the probe completed by hand. The checks fall at
        // 0.5 s with neither done, at 0.9 s with only the probe done, and at 1.1 s with both done.
        a.AddStep(new WaitSeconds { seconds = 1f });
        var probe = a.AddStep(new ProbeStep { label = "p" });
        b.AddStep(new ProbeStep { label = "b" });
        a.AddTransition(StateMachine.FinishedEvent, b);

        run.Step();                          // enters A
        run.StepSeconds(0.5f);
        Assert.Equal("A", m.CurrentStateName);
        probe.Complete();
        run.StepSeconds(0.4f);
        Assert.Equal("A", m.CurrentStateName); // the wait still runs
        run.StepSeconds(0.2f);
        Assert.Equal("B", m.CurrentStateName);
        Assert.True(probe.IsFinished);
        Assert.DoesNotContain("exit p", ProbeStep.Calls); // completed steps are not exited
    }

    [Fact]
    public void A_wait_completes_after_its_seconds_of_frames()
    {
        using var run = MachineBench.Start();
        StateMachine m = run.Machine();
        MachineState a = m.AddState("A");
        a.AddStep(new WaitSeconds { seconds = 2f });
        a.AddTransition(StateMachine.FinishedEvent, m.AddState("B"));
        run.Step();                           // enters A; waits count from the next frame
        // Two seconds are 100 frames of 0.02 s: after 99 the machine must still be in A, and the
        // next one completes the wait.
        run.Step(99);
        Assert.Equal("A", m.CurrentStateName);
        run.Step();
        Assert.Equal("B", m.CurrentStateName);
    }

    [Fact]
    public void Disabled_steps_are_skipped_and_do_not_hold_up_FINISHED()
    {
        using var run = MachineBench.Start();
        StateMachine m = run.Machine();
        MachineState a = m.AddState("A");
        MachineState b = m.AddState("B");
        var off = a.AddStep(new ProbeStep { label = "off" });
        a.AddStep(new WaitSeconds { seconds = 0.1f });
        a.AddTransition(StateMachine.FinishedEvent, b);
        // Switched off before the first frame, so the probe is never entered and the 0.1 s wait
        // alone decides when A finishes.
        off.Enabled = false;

        run.Step();
        Assert.Equal("A", m.CurrentStateName);
        run.StepSeconds(0.2f);
        Assert.Equal("B", m.CurrentStateName);
        Assert.Empty(ProbeStep.Calls);
        Assert.Equal(0, off.Updates);
    }

    [Fact]
    public void Steps_switched_off_by_another_component_before_the_first_frame_never_run()
    {
        using var run = MachineBench.Start();
        Entity e = run.Spawn("Gate");
        StateMachine m;
        // The batch holds back the hooks until both components exist and the helper's machine
        // field is set. The states can be added afterwards, because OnStart runs only when a frame
        // is stepped.
        using (run.Engine.Scene.BeginBatch())
        {
            m = e.AddComponent<StateMachine>();
            e.AddComponent<SwitchOffProbes>().machine = m;   // added after the machine, starts before it all the same
        }
        MachineState input = m.AddState("Check Player Input");
        var probe = input.AddStep(new ProbeStep { label = "mouse" });
        // Three frames are only 0.06 s, so this wait keeps the state active throughout, and a
        // probe left on would have been entered and updated.
        input.AddStep(new WaitSeconds { seconds = 5f });

        run.Step(3);
        Assert.False(probe.Enabled);
        Assert.Empty(ProbeStep.Calls);
        Assert.Equal(0, probe.Updates);
    }

    private sealed class SwitchOffProbes : Component
    {
        /// <summary>
        /// Must be set before the component starts, since OnStart uses it without a null check.
        /// </summary>
        public StateMachine? machine;

        public override void OnStart()
        {
            foreach (StateAction step in machine!.FindState("Check Player Input")!.Steps)
            {
                // Only the probes are switched off; the wait in the same state stays enabled.
                if (step is ProbeStep) step.Enabled = false;
            }
        }
    }

    [Fact]
    public void A_step_switched_off_while_running_stops_and_lets_the_state_finish()
    {
        using var run = MachineBench.Start();
        StateMachine m = run.Machine();
        MachineState a = m.AddState("A");
        var probe = a.AddStep(new ProbeStep { label = "p" });
        a.AddTransition(StateMachine.FinishedEvent, m.AddState("B"));
        // One frame enters A and the next gives the running probe time to update, so it is
        // switched off in mid-run and not before its entry.
        run.Step(2);
        Assert.Equal("A", m.CurrentStateName);
        int updates = probe.Updates;
        probe.Enabled = false;
        run.Step();
        Assert.Equal("B", m.CurrentStateName);
        // The count is unchanged, so the frame that notices the disabled step finishes the state
        // without updating that step again.
        Assert.Equal(updates, probe.Updates);
    }

    [Fact]
    public void Events_posted_during_a_transition_are_queued_and_handled_in_order_in_the_same_frame()
    {
        using var run = MachineBench.Start();
        StateMachine m = run.Machine();
        MachineState start = m.AddState("Start");
        MachineState one = m.AddState("One");
        MachineState two = m.AddState("Two");
        MachineState three = m.AddState("Three");
        start.AddTransition("GO", one);
        // Both events are posted while One is still being entered, so they wait in the queue. NEXT
        // then leads from One to Two, and LAST from Two to Three.
        one.AddStep(new PostOnEnterStep { first = "NEXT", second = "LAST" });
        one.AddStep(new ProbeStep { label = "one" });
        one.AddTransition("NEXT", two);
        two.AddStep(new ProbeStep { label = "two" });
        two.AddTransition("LAST", three);
        two.AddTransition("NEXT", start);   // would be wrong if the events were handled out of order
        run.Step();

        // The call returns only when the queue is empty, so a single post carries the machine
        // through One and Two to Three without a stepped frame.
        m.PostEvent("GO");

        Assert.Equal("Three", m.CurrentStateName);
        // the rest of One is entered before its posted events are handled
        Assert.Equal(["post NEXT LAST", "enter one", "exit one", "enter two", "exit two"], ProbeStep.Calls);
    }

    [Fact]
    public void Events_sent_before_a_machine_starts_wait_for_its_start_and_events_to_an_inactive_machine_are_dropped_with_a_warning()
    {
        using var run = MachineBench.Start();
        // the sender's start state fires at once, before the receiver further down the scene has started
        StateMachine sender = run.Machine("Sender");
        // Sender is created first and so starts first. Its event reaches Door before Door has
        // entered Closed, and must be held until then.
        sender.AddState("Go").AddStep(new SendEvent { eventName = "OPEN", target = TargetEntity.Named("Door") });
        StateMachine door = run.Machine("Door");
        MachineState closed = door.AddState("Closed");
        closed.AddTransition("OPEN", door.AddState("Open"));
        StateMachine hidden = run.Machine("Hidden");
        hidden.AddState("Idle").AddTransition("OPEN", hidden.AddState("Open"));
        run.Step();   // both machines start in the same frame, the sender first
        // Hidden has already started by now, so this covers an inactive machine and not one that
        // has yet to start.
        hidden.Entity.SetActive(false);

        Assert.Equal("Open", door.CurrentStateName);
        hidden.PostEvent("OPEN");
        Assert.Contains(run.Log.Warnings, w => w.Contains("'Hidden'") && w.Contains("'OPEN'") && w.Contains("inactive"));
        hidden.Entity.SetActive(true);
        // The extra frame gives a wrongly kept event the chance to show itself by opening Hidden.
        run.Step();
        Assert.Equal("Idle", hidden.CurrentStateName);   // not kept for later
    }

    [Fact]
    public void An_event_posted_from_another_components_start_reaches_a_machine_that_starts_after_it()
    {
        using var run = MachineBench.Start();
        Entity e = run.Spawn("Door");
        StateMachine door;
        using (run.Engine.Scene.BeginBatch())
        {
            // Added ahead of the machine, so its OnStart posts OPEN before the machine has a
            // current state. The event must be kept and applied right after Closed is entered,
            // within the same frame.
            e.AddComponent<PostOnStart>().eventName = "OPEN";
            door = e.AddComponent<StateMachine>();
            door.AddState("Closed").AddTransition("OPEN", door.AddState("Open"));
        }
        run.Step();
        Assert.Equal("Open", door.CurrentStateName);
    }

    [Fact]
    public void A_FINISHED_of_a_state_already_left_does_not_move_the_next_state()
    {
        using var run = MachineBench.Start();
        StateMachine m = run.Machine();
        MachineState a = m.AddState("A");
        MachineState b = m.AddState("B");
        a.AddStep(new PostOnEnterStep { first = "GO" });     // A is done at once: GO, then A's FINISHED, are queued
        a.AddTransition("GO", b);
        b.AddStep(new ProbeStep { label = "b" });             // B is not done
        // This transition is the trap: when A's queued FINISHED comes up, B is already current and
        // would go to C if the event were matched by name alone. It has to be dropped because it
        // belongs to a state already left.
        b.AddTransition(StateMachine.FinishedEvent, m.AddState("C"));
        run.Step(2);
        Assert.Equal("B", m.CurrentStateName);
    }

    [Fact]
    public void An_endless_loop_of_events_is_stopped_and_logged_once()
    {
        using var run = MachineBench.Start();
        StateMachine m = run.Machine("Looper");
        MachineState ping = m.AddState("Ping");
        MachineState pong = m.AddState("Pong");
        ping.AddTransition(StateMachine.FinishedEvent, pong);   // both states are empty: each finishes at once
        pong.AddTransition(StateMachine.FinishedEvent, ping);

        // Three frames run but a single error is expected, so a guard that logged again on each
        // frame would fail here.
        run.Step(3);

        string error = Assert.Single(run.Log.Errors);
        Assert.Contains("Looper", error);
        Assert.Contains("loop", error);
        // Where the loop is cut off depends on the limit of the guard, so either state is
        // accepted.
        Assert.Contains(m.CurrentStateName, new[] { "Ping", "Pong" });
    }

    [Fact]
    public void Global_transitions_apply_from_any_state_unless_the_state_has_its_own()
    {
        using var run = MachineBench.Start();
        StateMachine m = run.Machine();
        MachineState a = m.AddState("A");
        MachineState b = m.AddState("B");
        MachineState c = m.AddState("C");
        a.AddStep(new ProbeStep());
        b.AddStep(new ProbeStep());
        m.AddGlobalTransition("RESET", a);
        a.AddTransition("GO", b);
        // B's own RESET must win over the global one. GO leads from A to B, the first RESET from B
        // to C, and the second, for which C has no transition, uses the global one back to A.
        b.AddTransition("RESET", c);
        run.Step();
        m.PostEvent("GO");
        m.PostEvent("RESET");
        Assert.Equal("C", m.CurrentStateName);
        m.PostEvent("RESET");
        Assert.Equal("A", m.CurrentStateName);
    }

    /// <summary>
    /// One state name is the beginning of the other, which would expose a prefix match. The
    /// remaining rows differ only in case, in a trailing space, or are empty.
    /// </summary>
    [Theory]
    [InlineData("State 12", true)]
    [InlineData("state 12", false)]
    [InlineData("State 12 ", false)]
    [InlineData("", false)]
    public void HasState_is_exact_and_case_sensitive(string name, bool expected)
    {
        using var run = MachineBench.Start();
        StateMachine m = run.Machine();
        m.AddState("State 1");
        m.AddState("State 12");
        Assert.Equal(expected, m.HasState(name));
        Assert.Equal(expected, m.FindState(name) != null);
    }

    [Fact]
    public void Variables_are_found_by_exact_name_and_type_and_their_values_read_and_written()
    {
        using var run = MachineBench.Start();
        StateMachine m = run.Machine();
        m.AddBoolVariable("isSprintHeldDown");
        m.AddIntVariable("count", 3);
        MachineState test = m.AddState("Test");
        // The test runs when the state is entered on the first frame, so it sees the value written
        // further down and not the initial false.
        test.AddStep(new BoolTest { variable = "isSprintHeldDown", trueEvent = "RUN", falseEvent = "WALK" });
        test.AddTransition("RUN", m.AddState("Running"));
        test.AddTransition("WALK", m.AddState("Walking"));

        BoolVariable? sprint = m.FindBoolVariable("isSprintHeldDown");
        Assert.NotNull(sprint);
        Assert.False(sprint.Value);
        sprint.Value = true;
        // A second lookup sees the new value, so the returned object is the machine's live
        // variable and not a copy.
        Assert.True(m.FindBoolVariable("isSprintHeldDown")!.Value);
        Assert.Null(m.FindBoolVariable("issprintheldDown"));
        // The name exists but with another type, which gives null just as an unknown name does.
        Assert.Null(m.FindBoolVariable("count"));          // an int, not a bool
        Assert.Equal(3, m.FindIntVariable("count")!.Value);
        Assert.Null(m.FindFloatVariable("missing"));

        run.Step();
        Assert.Equal("Running", m.CurrentStateName);
    }

    [Fact]
    public void An_inactive_entity_pauses_its_machine_which_keeps_its_state_and_ignores_events()
    {
        using var run = MachineBench.Start();
        StateMachine m = run.Machine();
        MachineState a = m.AddState("A");
        a.AddStep(new WaitSeconds { seconds = 1f });
        a.AddTransition(StateMachine.FinishedEvent, m.AddState("B"));
        a.AddTransition("SKIP", m.AddState("C"));
        run.Step();
        // Half of the one-second wait is used up here. The two seconds spent inactive must not
        // count, so the later checks fall at 0.9 s and 1.1 s of active time.
        run.StepSeconds(0.5f);

        m.Entity.SetActive(false);
        run.StepSeconds(2f);
        // A does have a transition for SKIP, so staying in A can only come from the entity being
        // inactive.
        m.PostEvent("SKIP");
        Assert.Equal("A", m.CurrentStateName);

        m.Entity.SetActive(true);
        run.StepSeconds(0.4f);
        Assert.Equal("A", m.CurrentStateName);
        run.StepSeconds(0.2f);
        Assert.Equal("B", m.CurrentStateName);
    }

    [Fact]
    public void A_machine_that_switches_its_own_entity_off_resumes_where_it_stopped()
    {
        using var run = MachineBench.Start();
        StateMachine m = run.Machine();
        MachineState hide = m.AddState("Hide");
        // The step completes, but it also pauses the machine that runs it, so the move to Shown
        // must wait until the entity is active again.
        hide.AddStep(new SetEntityActive { active = false });     // the owner
        hide.AddTransition(StateMachine.FinishedEvent, m.AddState("Shown"));
        m.FindState("Shown")!.AddStep(new ProbeStep { label = "shown" });
        run.Step(3);
        Assert.False(m.Entity.ActiveSelf);
        Assert.Equal("Hide", m.CurrentStateName);

        m.Entity.SetActive(true);
        // One frame after reactivation is enough: Hide is not entered again, which would have
        // switched the entity off once more.
        run.Step();
        Assert.Equal("Shown", m.CurrentStateName);
    }

    [Fact]
    public void A_step_that_throws_is_logged_and_counts_as_completed()
    {
        using var run = MachineBench.Start();
        StateMachine m = run.Machine("Broken");
        MachineState a = m.AddState("A");
        // The only step of A, so B is reached only if the failed step counts as completed.
        a.AddStep(new ThrowingStep());
        a.AddTransition(StateMachine.FinishedEvent, m.AddState("B"));
        run.Step(2);
        Assert.Equal("B", m.CurrentStateName);
        // The log entry must name both the state and the step type, so that the faulty step can be
        // found.
        Assert.Contains(run.Log.Errors, e => e.Contains("'A'") && e.Contains("ThrowingStep"));
    }

    private sealed class ThrowingStep : StateAction
    {
        /// <summary>
        /// Throws on entry, before the step could complete itself.
        /// </summary>
        public override void OnEnter() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_machine_without_states_warns_and_never_starts()
    {
        using var run = MachineBench.Start();
        StateMachine m = run.Machine("Empty");
        // The warning comes when the machine would have started, not when the component is added,
        // since states may still be added in code until then.
        run.Step();
        Assert.False(m.HasStarted);
        Assert.Equal("", m.CurrentStateName);
        Assert.Contains(run.Log.Warnings, w => w.Contains("Empty") && w.Contains("no states"));
    }
}

/// <summary>Posts an event to the machine on its entity when it starts.</summary>
public sealed class PostOnStart : Component
{
    /// <summary>
    /// Has to be set before the first frame, because OnStart reads it once.
    /// </summary>
    public string eventName = "";

    /// <summary>
    /// Needs a StateMachine on the same entity by the time it starts; without one the lookup gives
    /// null and the call throws. Adding both components in one batch meets this in either order.
    /// </summary>
    public override void OnStart() => GetComponent<StateMachine>()!.PostEvent(eventName);
}
