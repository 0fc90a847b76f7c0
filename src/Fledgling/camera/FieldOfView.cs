using Fledgling.Platform.Core;
using RenderCamera = Fledgling.Platform.Rendering.Camera;

namespace Fledgling.Camera;

/// <summary>
/// Eases the main camera's field of view toward <see cref="targetFOV"/>: each frame it covers 20 × frame time
/// of the remaining difference (all of it at 20 frames per second or fewer). The aiming logic narrows the
/// target and puts it back to <see cref="initialFOV"/>.
/// </summary>
/// <remarks>Runs after the default-order components, so a target set this frame starts easing this frame.</remarks>
[RunOrder(300)]
public sealed class FieldOfView : Component
{
    private RenderCamera? _mainCamera;

    /// <summary>The field of view eased toward, degrees; the camera's own from the first frame.</summary>
    public float targetFOV;

    /// <summary>The camera's field of view before the first frame, degrees.</summary>
    public float initialFOV;

    public override void OnCreate() => _mainCamera = RenderCamera.GetMain(Engine);

    public override void OnStart()
    {
        // In a scene load every creation step runs before any camera is enabled, so the main camera may only
        // be known now.
        _mainCamera ??= RenderCamera.GetMain(Engine);
        if (_mainCamera == null)
        {
            Log.Warning($"{Entity.Name} (FieldOfView): no main camera; the field of view does not change");
            Enabled = false;
            return;
        }
        targetFOV = initialFOV = _mainCamera.fieldOfView;
    }

    public override void OnUpdate() => ManageFOV();

    private void ManageFOV()
    {
        if (!Component.Exists(_mainCamera)) return;
        _mainCamera!.fieldOfView = VectorMath.Lerp(_mainCamera.fieldOfView, targetFOV, Time.DeltaTime * 20f);
    }
}
