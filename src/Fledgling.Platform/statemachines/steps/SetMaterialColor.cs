using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;

namespace Fledgling.Platform.StateMachines.Steps;

/// <summary>
/// Sets the main colour of the target's mesh renderer on entry, on the renderer's own copy of its material (other
/// renderers sharing the material keep theirs), then completes.
/// </summary>
[StepCategory("Rendering")]
public sealed class SetMaterialColor : StateAction
{
    public TargetEntity target = new();

    public Color color = Color.White;

    public override void OnEnter()
    {
        Complete();
        MeshRenderer? renderer = Resolve(target)?.GetComponent<MeshRenderer>();
        Material? material = renderer?.InstanceMaterial;
        if (material == null)
        {
            Log.Warning($"{Machine.Name}/{State.Name}: SetMaterialColor: no MeshRenderer with a material on {target}");
            return;
        }
        material.Color = color;
    }
}
