namespace Fledgling.Platform.StateMachines;

/// <summary>A named state of a machine: a description, ordered steps and the events that leave it.</summary>
public sealed class MachineState
{
    private readonly List<StateAction> steps = new();
    private readonly List<StateTransition> transitions = new();

    internal MachineState(StateMachine machine, string name, string description)
    {
        Machine = machine;
        Name = name;
        Description = description;
    }

    public StateMachine Machine { get; }

    public string Name { get; }

    public string Description { get; }

    /// <summary>Steps in run order. Do not modify the list; switch steps off with <see cref="StateAction.Enabled"/>.</summary>
    public IReadOnlyList<StateAction> Steps => steps;

    public IReadOnlyList<StateTransition> Transitions => transitions;

    /// <summary>Appends a step (code-built machines; files do this while loading).</summary>
    public T AddStep<T>(T step) where T : StateAction
    {
        if (step.Machine != null) throw new InvalidOperationException($"the {step.GetType().Name} step already belongs to a state");
        step.Machine = Machine;
        step.State = this;
        steps.Add(step);
        return step;
    }

    /// <summary>Leaves this state for target when eventName is posted; one transition per event.</summary>
    public MachineState AddTransition(string eventName, MachineState target)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        if (target.Machine != Machine) throw new ArgumentException("the target state belongs to another machine", nameof(target));
        if (FindTransition(eventName) != null) throw new InvalidOperationException($"state '{Name}' already has a transition on '{eventName}'");
        transitions.Add(new StateTransition(eventName, target));
        return this;
    }

    /// <summary>The transition on this event, or null.</summary>
    public StateTransition? FindTransition(string eventName)
    {
        for (int i = 0; i < transitions.Count; i++)
        {
            if (string.Equals(transitions[i].EventName, eventName, StringComparison.Ordinal)) return transitions[i];
        }
        return null;
    }

    public override string ToString() => Name;
}
