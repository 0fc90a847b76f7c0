using Fledgling.Platform.Core;

namespace Fledgling.Platform.StateMachines;

public sealed partial class StateMachine
{
    private enum StepHook { Enter, Update, Exit }

    // each queued event with the visit it finishes: -1 for posted events, the visit number for the machine's own
    // FINISHED, which is dropped if its state was left before it came up
    private readonly Queue<(string Name, int Visit)> events = new();
    private int visit;
    private bool busy;              // entering, leaving or updating: events posted now wait in the queue
    private bool finishedPosted;    // FINISHED goes out once per visit of a state
    private int transitionFrame = -1;
    private int transitionsThisFrame;

    /// <summary>
    /// Delivers a named event. A transition on it from the active state (or a global one) leaves the state and
    /// enters the target at once; an event with no transition is ignored. Events posted while the machine is
    /// entering, leaving or updating a state are queued and handled in order before this frame ends.
    /// Events posted before the machine starts (by a start state elsewhere, another component's start) wait
    /// and are handled, in order, right after it enters its start state. A machine whose entity is inactive,
    /// that is switched off or whose file did not load drops the event with a warning; one switched off while
    /// handling its queue keeps the rest of it for when it runs again.
    /// </summary>
    public void PostEvent(string eventName)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        if (!IsActiveAndEnabled || LoadFailed)
        {
            string why = LoadFailed ? "its file did not load" : !Entity.ActiveInHierarchy ? "its entity is inactive" : "it is switched off";
            Log.Warning($"{Entity.Name}: state machine '{Name}' dropped the event '{eventName}': {why}");
            return;
        }
        events.Enqueue((eventName, -1));
        if (HasStarted) Drain();
    }

    private void Begin()
    {
        EnsureLoaded();
        if (HasStarted || LoadFailed) return;
        MachineState? start = StartState;
        if (start == null)
        {
            Log.Warning($"{Entity.Name}: state machine '{Name}' has no states; it does not run");
            events.Clear();
            return;
        }
        HasStarted = true;
        busy = true;
        Enter(start);
        busy = false;
        Drain();
    }

    private void Tick()
    {
        MachineState? state = ActiveState;
        if (state == null) return;
        busy = true;
        IReadOnlyList<StateAction> steps = state.Steps;
        int frame = Time.FrameCount;
        for (int i = 0; i < steps.Count; i++)
        {
            StateAction step = steps[i];
            // a step entered this frame starts updating on the next: a wait counts from its entry, and the key
            // press that entered a state does not also reach that state's steps
            if (!step.IsRunning || step.EnteredFrame == frame) continue;
            if (!step.Enabled)
            {
                // switched off while its state runs: it gets no more calls and no longer holds up FINISHED
                step.Stop();
                continue;
            }
            Call(step, StepHook.Update, i);
        }
        CheckFinished(state);
        busy = false;
        Drain();
    }

    private void Halt()
    {
        if (ActiveState == null) return;
        busy = true;
        Exit(ActiveState);
        events.Clear();
    }

    private void Drain()
    {
        if (busy) return;
        busy = true;
        // a machine switched off by its own steps keeps the rest of its queue for when it runs again
        while (events.Count > 0 && IsActiveAndEnabled)
        {
            (string eventName, int finishes) = events.Dequeue();
            if (finishes >= 0 && finishes != visit) continue;
            if (!Handle(eventName)) events.Clear();
        }
        busy = false;
    }

    /// <summary>Takes the transition for one event, if any; false when the loop guard stops the machine for this frame.</summary>
    private bool Handle(string eventName)
    {
        MachineState? from = ActiveState;
        if (from == null) return true;
        StateTransition? transition = from.FindTransition(eventName) ?? FindGlobalTransition(eventName);
        if (transition == null) return true;

        int frame = Time.FrameCount;
        if (frame != transitionFrame)
        {
            transitionFrame = frame;
            transitionsThisFrame = 0;
        }
        if (++transitionsThisFrame > MaxTransitionsPerFrame)
        {
            Log.Error($"{Entity.Name}: state machine '{Name}' took more than {MaxTransitionsPerFrame} transitions in one frame " +
                      $"(a loop of events?); it stays in '{from.Name}' and drops '{eventName}' and {events.Count} more event(s)");
            return false;
        }

        Exit(from);
        Enter(transition.Target);
        return true;
    }

    private void Enter(MachineState state)
    {
        ActiveState = state;
        activeStateName = state.Name;
        finishedPosted = false;
        visit++;
        Version++;
        IReadOnlyList<StateAction> steps = state.Steps;
        for (int i = 0; i < steps.Count; i++) steps[i].Stop();
        for (int i = 0; i < steps.Count; i++)
        {
            StateAction step = steps[i];
            if (!step.Enabled) continue;
            step.Begin(Time.FrameCount);
            Call(step, StepHook.Enter, i);
        }
        CheckFinished(state);
    }

    private void Exit(MachineState state)
    {
        IReadOnlyList<StateAction> steps = state.Steps;
        for (int i = 0; i < steps.Count; i++)
        {
            StateAction step = steps[i];
            if (!step.IsRunning) continue;
            step.Stop();
            Call(step, StepHook.Exit, i);
        }
    }

    private void CheckFinished(MachineState state)
    {
        if (finishedPosted || ActiveState != state) return;
        IReadOnlyList<StateAction> steps = state.Steps;
        for (int i = 0; i < steps.Count; i++)
        {
            if (steps[i].IsRunning && steps[i].Enabled) return;
        }
        finishedPosted = true;
        events.Enqueue((FinishedEvent, visit));
    }

    private void Call(StateAction step, StepHook hook, int index)
    {
        try
        {
            switch (hook)
            {
                case StepHook.Enter: step.OnEnter(); break;
                case StepHook.Update: step.OnUpdate(); break;
                default: step.OnExit(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{Entity.Name}: state machine '{Name}', state '{step.State.Name}', step {index} ({step.GetType().Name}) {hook}");
            step.Fail();
        }
    }
}
