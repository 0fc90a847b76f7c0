using Fledgling.Platform.Animation;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.StateMachines.Steps;

/// <summary>Makes the target's animator play one of its states from the start, then completes.</summary>
[StepCategory("Animation")]
public sealed class PlayAnimation : StateAction
{
    public TargetEntity target = new();

    public string state = "";

    public override void OnEnter()
    {
        Complete();
        Animator? animator = AnimatorSteps.Find(this, target, nameof(PlayAnimation));
        animator?.Play(state);
    }
}
