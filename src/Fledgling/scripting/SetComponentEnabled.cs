using Fledgling.Platform.Core;
using Fledgling.Platform.StateMachines;

namespace Fledgling.Scripting;

/// <summary>
/// A state step that switches a component on or off by its type name (a monitor's camera coming on), then
/// completes. A missing entity or component is a warning.
/// </summary>
[StepCategory("Scene")]
public sealed class SetComponentEnabled : StateAction
{
    public TargetEntity target = new();
    /// <summary>Type name of the component ("Camera").</summary>
    public string component = "";
    public bool enabled = true;

    public override void OnEnter()
    {
        Complete();
        Entity? entity = Resolve(target);
        if (entity != null)
        {
            foreach (Component c in entity.Components)
            {
                if (!c.IsAlive || c.GetType().Name != component) continue;
                c.Enabled = enabled;
                return;
            }
        }
        Log.Warning($"{Machine.Name}/{State.Name}: SetComponentEnabled: no {component} on {target}");
    }
}
