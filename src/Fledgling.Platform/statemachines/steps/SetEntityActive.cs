using Fledgling.Platform.Core;

namespace Fledgling.Platform.StateMachines.Steps;

/// <summary>Switches an entity on or off (its own active flag), then completes. Also shows or hides UI entities.</summary>
[StepCategory("Entity")]
public sealed class SetEntityActive : StateAction
{
    public TargetEntity target = new();

    public bool active = true;

    public override void OnEnter()
    {
        Complete();
        Entity? entity = Resolve(target);
        if (entity == null)
        {
            Log.Warning($"{Machine.Name}/{State.Name}: SetEntityActive: no entity '{target}'");
            return;
        }
        entity.SetActive(active);
    }
}
