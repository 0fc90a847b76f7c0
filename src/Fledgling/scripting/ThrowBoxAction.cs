using Fledgling.Platform.StateMachines;
using CategoryAttribute = System.ComponentModel.CategoryAttribute;

namespace Fledgling.Scripting;

/// <summary>Posts its event whenever its UI button calls <see cref="Chick_BTN_FSMACTION"/>: no window, no guard.</summary>
public sealed class ThrowBoxAction : Platform.Core.Component
{
    [Category("FSM 设置")] public StateMachine? targetFSM;
    public string eventName = "";
    /// <summary>The machine's name, filled before the first frame; shown to designers only.</summary>
    public string nameFsm = "";

    public void Chick_BTN_FSMACTION() => TryTriggerFSM();

    public void TryTriggerFSM()
    {
        if (!FsmMessages.CheckTarget(targetFSM, eventName, Entity.Name)) return;
        FsmMessages.Post(targetFSM!, eventName, Entity.Name);
    }

    public override void OnStart()
    {
        if (Exists(targetFSM)) nameFsm = targetFSM!.Name;
    }
}
