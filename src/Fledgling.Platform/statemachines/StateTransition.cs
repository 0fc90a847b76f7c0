namespace Fledgling.Platform.StateMachines;

/// <summary>An event that leads from a state (or from any state, for a global transition) to another state.</summary>
public sealed class StateTransition(string eventName, MachineState target)
{
    public string EventName { get; } = eventName;

    public MachineState Target { get; } = target;

    public override string ToString() => $"{EventName} → {Target.Name}";
}
