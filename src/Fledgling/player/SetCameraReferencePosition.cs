using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;

namespace Fledgling.Player;

/// <summary>
/// Keeps the camera anchor at eye height: every frame it eases <see cref="cameraReference"/> toward a point
/// 0.1 m below the top of the capsule, covering 25 × frame time of the remaining distance (all of it at
/// 25 frames per second or fewer), so the camera glides over steps and crouch changes.
/// </summary>
public sealed class SetCameraReferencePosition : Component
{
    private PlayerController _playerController = null!;

    /// <summary>The camera anchor; the camera rig reads it once, on its creation.</summary>
    public Transform? cameraReference;

    private CharacterCapsule _CC = null!;

    public override void OnCreate() => _playerController = PlayerController.For(this)!;

    public override void OnStart()
    {
        _CC = _playerController.characterController;
        if (_CC == null)
        {
            Enabled = false;
            return;
        }
        if (cameraReference == null) Log.Warning($"{Entity.Name} (SetCameraReferencePosition): no cameraReference set; the camera anchor does not follow the player");
    }

    public override void OnUpdate() => SetPosition();

    private void SetPosition()
    {
        if (cameraReference == null || !cameraReference.Entity.IsAlive) return;
        Vector3 target = Transform.Position + Vector3.UnitY * (_CC.height * 0.5f - 0.1f);
        cameraReference.Position = VectorMath.Lerp(cameraReference.Position, target, Time.DeltaTime * 25f);
    }
}
