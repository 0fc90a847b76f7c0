using Fledgling.Platform.Core;

namespace Fledgling.Platform.StateMachines.Steps;

/// <summary>Switches a component on or off (a screen's camera coming on), then completes. A missing component is a warning.</summary>
[StepCategory("Scene")]
public sealed class SetComponentEnabled : StateAction
{
    /// <summary>The component to switch: "Monitor/Screen:Camera" or "owner:Light" in machine files.</summary>
    public TargetComponent target = new();

    /// <summary>True switches the component on, false off. Not "enabled": in a machine file that key switches the step itself.</summary>
    public bool enable = true;

    public override void OnEnter()
    {
        Complete();
        Component? component = Resolve(target);
        if (component == null)
        {
            Log.Warning($"{Machine.Name}/{State.Name}: SetComponentEnabled: no {target.ComponentType?.Name ?? "component"} on {target.Target}");
            return;
        }
        component.Enabled = enable;
    }
}
