using Fledgling.Platform.Core;
using Fledgling.Platform.StateMachines;

namespace Fledgling.Scripting;

/// <summary>Diagnostic: before its first frame, logs every state of a machine with its description, in the machine's order.</summary>
public sealed class FSMStateReader : Component
{
    public StateMachine? targetFSM;

    public override void OnStart()
    {
        if (!Exists(targetFSM)) return;
        foreach (MachineState state in targetFSM!.States) Log.Info("State: " + state.Name + ", Desc: " + state.Description);
    }
}
