/*
 * Converts the pointer's screen position to a world point through the main camera, once at start
 * and then every frame.
 */
using System.Numerics;
using Fledgling.Platform.Core;
using InputSystem = Fledgling.Platform.Input.InputSystem;
using MainCamera = Fledgling.Platform.Rendering.Camera;

namespace Fledgling.Effects;

/// <summary>Keeps its entity under the pointer, <see cref="distance"/> metres in front of the main camera's plane.</summary>
public sealed class FollowMouse : Component
{
    public float distance = 3f;

    /// <summary>
    /// Filled in OnCreate, which must run before Follow reads it.
    /// </summary>
    private InputSystem input = null!;

    public override void OnCreate() => input = Engine.GetSystem<InputSystem>();

    public override void OnStart() => Follow();

    public override void OnUpdate() => Follow();

    private void Follow()
    {
        // Looked up on each call, so a change of main camera is picked up; without one the entity
        // stays put.
        MainCamera? camera = MainCamera.GetMain(Engine);
        if (camera == null) return;
        Vector2 pointer = input.MousePosition;
        Transform.Position = camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, distance));
    }
}
