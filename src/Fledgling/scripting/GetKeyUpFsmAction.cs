using Fledgling.Platform.StateMachines;

namespace Fledgling.Scripting;

/// <summary>
/// Posts its event on V going down, the fire button or a UI button, one per window of its own class (so it
/// fires alongside a <see cref="GetKeyDownFsmAction"/> on the same press).
/// </summary>
public sealed class GetKeyUpFsmAction : WindowedFsmTrigger
{
    protected override void Trigger(StateMachine machine) => FsmMessages.Post(machine, eventName, Entity.Name);
}
