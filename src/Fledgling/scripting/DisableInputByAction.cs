using Fledgling.Platform.Core;
using Fledgling.Platform.StateMachines;
using Fledgling.Platform.StateMachines.Steps;

namespace Fledgling.Scripting;

/// <summary>
/// Once, before its first frame (and before the machine enters its first state), switches off the built-in
/// mouse-button and input-axis steps (and kinds derived from them) of one state, so that state no longer
/// reacts to raw mouse or axis input. Other steps are left alone; nothing is switched back on.
/// </summary>
public class DisableInputByAction : Component
{
    public StateMachine? fsm;
    public string stateName = "Check Player Input";

    public override void OnStart()
    {
        if (!Exists(fsm)) return;
        MachineState? state = fsm!.FindState(stateName);
        if (state == null) return;
        foreach (StateAction step in state.Steps)
        {
            if (step is not (MouseButtonDownEvent or AxisEvents)) continue;
            step.Enabled = false;
            Log.Info("禁用了 GetMouseButtonDown");
        }
    }
}
