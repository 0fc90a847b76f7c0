using Fledgling.Platform.Animation;

namespace Fledgling.Platform.StateMachines.Steps;

/// <summary>Sets an int parameter of the target's animator on entry, then completes.</summary>
[StepCategory("Animation")]
public sealed class SetAnimatorInt : StateAction
{
    public TargetEntity target = new();

    public string parameter = "";

    public int value;

    public override void OnEnter()
    {
        Complete();
        AnimatorSteps.Find(this, target, nameof(SetAnimatorInt))?.SetInteger(parameter, value);
    }
}
