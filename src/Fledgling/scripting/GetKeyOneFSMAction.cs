using Fledgling.Platform.Core;
using Fledgling.Platform.StateMachines;
using CategoryAttribute = System.ComponentModel.CategoryAttribute;

namespace Fledgling.Scripting;

/// <summary>Posts its event on every call of <see cref="Chick_BTN_FSMACTION"/> (a UI button's click); nothing is remembered.</summary>
public sealed class GetKeyOneFSMAction : Component
{
    [Category("FSM 设置")] public StateMachine? targetFSM;
    public string eventName = "";

    public void Chick_BTN_FSMACTION()
    {
        if (!FsmMessages.CheckTarget(targetFSM, eventName)) return;
        targetFSM!.PostEvent(eventName);
    }
}
