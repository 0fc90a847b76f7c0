using Fledgling.Platform.Input;

namespace Fledgling.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>The key that shows and hides the collider outlines in the window.</summary>
    public const KeyCode ShowCollidersKey = KeyCode.F4;

    /// <summary>Whether the window draws collider outlines (toggled with <see cref="ShowCollidersKey"/>).</summary>
    public bool ShowColliders { get; set; }

    public void FrameStart()
    {
        if (engine.TryGetSystem<Input.InputSystem>() is { } input && input.GetKeyDown(ShowCollidersKey)) ShowColliders = !ShowColliders;
    }

    /// <summary>
    /// Appends the wire outline of every collider in the world (world space, game frame) for the debug view;
    /// the renderer draws them while <see cref="ShowColliders"/> is on.
    /// </summary>
    public void CollectDebugLines(List<DebugLine> lines)
    {
        for (int i = 0; i < colliders.Count; i++) colliders[i].AddOutline(lines);
    }
}
