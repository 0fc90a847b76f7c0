using Fledgling.Platform.Core;
using Fledgling.Platform.StateMachines;
using CategoryAttribute = System.ComponentModel.CategoryAttribute;

namespace Fledgling.Scripting;

/// <summary>
/// Forwards the pick-up press to a pick-up machine only while it waits for it: in a state named exactly
/// <see cref="targetStateName"/> or <see cref="targetStateName02"/>. In any other state the press is logged and
/// dropped (the class window is used up all the same).
/// </summary>
public class UpObjToFsmAction : WindowedFsmTrigger
{
    [Category("目标状态名")] public string targetStateName = "Check for Button Press & Display UI";
    public string targetStateName02 = "Enable AtShelf Script";

    /// <summary>Whether the machine's active state is one of the accepted waiting states.</summary>
    protected virtual bool IsWaiting(string state) =>
        string.Equals(state, targetStateName, StringComparison.Ordinal) || string.Equals(state, targetStateName02, StringComparison.Ordinal);

    protected sealed override void Trigger(StateMachine machine)
    {
        string current = machine.CurrentStateName;
        if (!IsWaiting(current))
        {
            Log.Info("[" + Entity.Name + "] FSM 当前状态是 [" + current + "]，未触发 " + eventName);
            return;
        }
        // the notice names the first accepted state, whichever one matched
        Log.Warning("[" + Entity.Name + "] FSM 在 [" + targetStateName + "] 状态下触发事件 " + eventName);
        machine.PostEvent(eventName);
    }
}
