using System.Numerics;
using Fledgling.Platform.Core;
using RenderCamera = Fledgling.Platform.Rendering.Camera;

namespace Fledgling.Combat;

/// <summary>Turns its entity the same way as the main camera after every frame, so a world-space bar stays readable.</summary>
public sealed class BillBoard : Component
{
    private Transform? _cameraTransform;

    public override void OnCreate() => _cameraTransform = RenderCamera.GetMain(Engine)?.Transform;

    public override void OnStart()
    {
        // in a scene load every creation step runs before any camera is enabled
        _cameraTransform ??= RenderCamera.GetMain(Engine)?.Transform;
        if (_cameraTransform != null) return;
        Log.Warning($"{Entity.Name} (BillBoard): no main camera; the entity keeps its rotation");
        Enabled = false;
    }

    public override void OnLateUpdate() => Transform.LookAt(Transform.Position + _cameraTransform!.Forward, Vector3.UnitY);
}
