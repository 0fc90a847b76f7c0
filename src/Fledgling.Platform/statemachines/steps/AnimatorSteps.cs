using Fledgling.Platform.Animation;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.StateMachines.Steps;

/// <summary>What the animator steps share: finding the target's animator, with a warning when there is none.</summary>
internal static class AnimatorSteps
{
    public static Animator? Find(StateAction step, TargetEntity target, string stepName)
    {
        Animator? animator = step.Resolve(target)?.GetComponent<Animator>();
        if (animator == null) Log.Warning($"{step.Machine.Name}/{step.State.Name}: {stepName}: no Animator on {target}");
        return animator;
    }
}
