using Fledgling.Platform.Physics;
using RL = Raylib_cs;

namespace Fledgling.Platform.Rendering;

public sealed partial class RaylibRenderer
{
    private static readonly RL.Color solidOutline = new(80, 255, 120, 255);
    private static readonly RL.Color triggerOutline = new(255, 210, 60, 255);
    private readonly List<DebugLine> colliderLines = new();

    /// <summary>Collider outlines over the 3D picture while the physics world's debug view is on (F4).</summary>
    private void DrawColliderOutlines()
    {
        if (engine.TryGetSystem<PhysicsWorld>() is not { ShowColliders: true } physics) return;
        colliderLines.Clear();
        physics.CollectDebugLines(colliderLines);
        if (colliderLines.Count == 0) return;
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthTest();
        foreach (DebugLine line in colliderLines)
        {
            RL.Raylib.DrawLine3D(RlSpace.ToRl(line.From), RlSpace.ToRl(line.To), line.IsTrigger ? triggerOutline : solidOutline);
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthTest();
    }
}
