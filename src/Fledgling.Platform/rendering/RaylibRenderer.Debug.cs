/*
 * Overlays physics and navigation debug lines on a camera's 3D picture; RenderCamera calls it last
 * inside 3D mode. The two systems fill three lists, fields that are emptied again on each call
 * while the view is on. When nothing was collected it returns before it touches any GPU state.
 */
using Fledgling.Platform.Navigation;
using Fledgling.Platform.Physics;
using RL = Raylib_cs;

namespace Fledgling.Platform.Rendering;

public sealed partial class RaylibRenderer
{
    private static readonly RL.Color solidOutline = new(80, 255, 120, 255);
    private static readonly RL.Color triggerOutline = new(255, 210, 60, 255);
    private static readonly RL.Color walkableCell = new(60, 150, 255, 255);
    private static readonly RL.Color agentPath = new(255, 70, 220, 255);
    private readonly List<DebugLine> colliderLines = new();
    private readonly List<DebugLine> cellLines = new();
    private readonly List<DebugLine> pathLines = new();

    /// <summary>
    /// Collider outlines over the 3D picture while the physics world's debug view is on (F4), with the walkable
    /// cells and the agents' paths when the scene has navigation.
    /// </summary>
    private void DrawColliderOutlines()
    {
        if (engine.TryGetSystem<PhysicsWorld>() is not { ShowColliders: true } physics) return;
        colliderLines.Clear();
        cellLines.Clear();
        pathLines.Clear();
        physics.CollectDebugLines(colliderLines);
        engine.TryGetSystem<NavigationWorld>()?.CollectDebugLines(cellLines, pathLines);
        if (colliderLines.Count + cellLines.Count + pathLines.Count == 0) return;
        // Raylib queues vertices and draws them with the state in force at the flush, so what is
        // already queued must go out while depth testing is still on.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthTest();
        // Without a depth test the later line covers the earlier one: colliders paint over cells,
        // and paths over both.
        foreach (DebugLine line in cellLines) RL.Raylib.DrawLine3D(RlSpace.ToRl(line.From), RlSpace.ToRl(line.To), walkableCell);
        foreach (DebugLine line in colliderLines)
        {
            RL.Raylib.DrawLine3D(RlSpace.ToRl(line.From), RlSpace.ToRl(line.To), line.IsTrigger ? triggerOutline : solidOutline);
        }
        foreach (DebugLine line in pathLines) RL.Raylib.DrawLine3D(RlSpace.ToRl(line.From), RlSpace.ToRl(line.To), agentPath);
        // Flushes the debug lines before the test returns; otherwise they would be depth tested
        // and vanish behind meshes.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthTest();
    }
}
