using Fledgling.Platform.Core;
using Fledgling.Platform.StateMachines;
using CategoryAttribute = System.ComponentModel.CategoryAttribute;

namespace Fledgling.Scripting;

/// <summary>
/// An on/off button: calls alternate between posting <see cref="OnceeventName"/> and
/// <see cref="TwiceeventName"/>, starting with the first. The turn flips on every call, posted or not.
/// </summary>
public sealed class SettingBtnFsmAction : Component
{
    [Category("FSM 设置")] public StateMachine? targetFSM;
    public string OnceeventName = "";
    public string TwiceeventName = "";
    /// <summary>True when the second name goes next.</summary>
    public bool isDonw;

    public void Chick_BTN_FSMACTION()
    {
        string chosen = isDonw ? TwiceeventName : OnceeventName;
        isDonw = !isDonw;
        if (!FsmMessages.CheckTarget(targetFSM, chosen)) return;
        targetFSM!.PostEvent(chosen);
    }
}
