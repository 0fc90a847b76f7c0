namespace Fledgling.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Whether the window draws collider outlines (a debug view the game switches).</summary>
    public bool ShowColliders { get; set; }

    /// <summary>
    /// Appends the wire outline of every collider in the world (world space, game frame) for the debug view;
    /// the renderer draws them while <see cref="ShowColliders"/> is on.
    /// </summary>
    public void CollectDebugLines(List<DebugLine> lines)
    {
        for (int i = 0; i < colliders.Count; i++) colliders[i].AddOutline(lines);
    }
}
