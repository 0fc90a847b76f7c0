using Fledgling.Platform.StateMachines;

namespace Fledgling.Scripting;

/// <summary>
/// Posts its event on V, the fire button or a UI button, one per window of its class. On the entity named
/// "ManagerTalkTo" it only talks inside dialogue: it posts only while the machine's active state name contains
/// "Dialogue".
/// </summary>
public sealed class GetKeyDownFsmAction : WindowedFsmTrigger
{
    public const string TalkerName = "ManagerTalkTo";
    public const string DialogueMark = "Dialogue";

    protected override void Trigger(StateMachine machine)
    {
        if (Entity.Name == TalkerName && !machine.CurrentStateName.Contains(DialogueMark, StringComparison.Ordinal)) return;
        FsmMessages.Post(machine, eventName, Entity.Name);
    }
}
