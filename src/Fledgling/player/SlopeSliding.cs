using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Player;

/// <summary>
/// Pushes the player down ground steeper than the capsule's slope limit: the push eases toward
/// 20 × sin(slope angle) m/s down the surface, covering 2 × frame time of the gap each frame, and drops to
/// zero at once on walkable ground. It reads the slope probe, which reaches below the grounded probe, so it
/// does not wait for ground contact.
/// </summary>
public sealed class SlopeSliding : Component
{
    public bool mechanicEnabled = true;

    private PlayerController _playerController = null!;
    private Vector3 _SlopeMoveVector;
    private int _mechanicVectorIndex = -1;

    public override void OnCreate() => _playerController = PlayerController.For(this)!;

    public override void OnStart()
    {
        if (_playerController == null || !_playerController.HasCoreParts)
        {
            Enabled = false;
            return;
        }
        mechanicEnabled = true;
        _mechanicVectorIndex = _playerController.RegisterVelocitySlot(this);
    }

    public override void OnUpdate() => SetSlopeMoveVector();

    public void SetVelocityVector(Vector3 v) => _playerController.WriteVelocitySlot(_mechanicVectorIndex, v);

    /// <summary>Sets <see cref="mechanicEnabled"/> and nothing else (for listeners set in the scene).</summary>
    public void EnableMovementMechanic(bool value) => mechanicEnabled = value;

    private void SetSlopeMoveVector()
    {
        if (!mechanicEnabled)
        {
            SetVelocityVector(Vector3.Zero);
            return;
        }
        Collisions collisions = _playerController.collisions;
        if (collisions.slopeAngle > _playerController.characterController.slopeLimit)
        {
            // Down the slope along its surface, length sin(angle) for a unit normal.
            Vector3 n = collisions.slopeNormal;
            Vector3 downhill = Vector3.Cross(Vector3.Cross(Vector3.UnitY, n), n);
            _SlopeMoveVector = VectorMath.Lerp(_SlopeMoveVector, downhill * 20f, 2f * Time.DeltaTime);
            _playerController.playerState.slopeSliding = true;
        }
        else
        {
            _SlopeMoveVector = Vector3.Zero;
            _playerController.playerState.slopeSliding = false;
        }
        SetVelocityVector(_SlopeMoveVector);
    }
}
