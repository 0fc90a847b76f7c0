using Fledgling.Platform.Core;
using Fledgling.Platform.UI;

namespace Fledgling.Platform.StateMachines.Steps;

/// <summary>Sets the text of the target's UI text on entry, then completes.</summary>
[StepCategory("UI")]
public sealed class SetText : StateAction
{
    public TargetEntity target = new();

    public string text = "";

    public override void OnEnter()
    {
        Complete();
        Text? label = Resolve(target)?.GetComponent<Text>();
        if (label == null)
        {
            Log.Warning($"{Machine.Name}/{State.Name}: SetText: no Text on {target}");
            return;
        }
        label.SetText(text);
    }
}
