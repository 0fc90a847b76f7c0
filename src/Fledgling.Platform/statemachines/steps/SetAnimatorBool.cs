using Fledgling.Platform.Animation;

namespace Fledgling.Platform.StateMachines.Steps;

/// <summary>Sets a bool parameter of the target's animator on entry, then completes.</summary>
[StepCategory("Animation")]
public sealed class SetAnimatorBool : StateAction
{
    public TargetEntity target = new();

    public string parameter = "";

    public bool value;

    public override void OnEnter()
    {
        Complete();
        AnimatorSteps.Find(this, target, nameof(SetAnimatorBool))?.SetBool(parameter, value);
    }
}
