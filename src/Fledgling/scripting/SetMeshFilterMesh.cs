using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.StateMachines;

namespace Fledgling.Scripting;

/// <summary>A state step that swaps the mesh an entity renders (an intact vase for a broken one), then completes at once.</summary>
[StepCategory("Mesh")]
public sealed class SetMeshFilterMesh : StateAction
{
    /// <summary>The entity whose mesh filter gets the new mesh: the machine's own by default.</summary>
    public TargetEntity targetObject = new();
    public Mesh? mesh;

    public override void OnReset()
    {
        targetObject.Clear();
        mesh = null;
    }

    public override void OnEnter()
    {
        Replace();
        Complete();
    }

    private void Replace()
    {
        Entity? target = Resolve(targetObject);
        if (target == null) return;
        MeshFilter? filter = target.GetComponent<MeshFilter>();
        if (filter == null)
        {
            Log.Warning("SetMeshFilterMesh: No MeshFilter found on " + target.Name);
            return;
        }
        filter.mesh = mesh;
    }
}
