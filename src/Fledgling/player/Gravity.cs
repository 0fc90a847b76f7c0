using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Player;

/// <summary>
/// Accumulates a falling velocity while the player is airborne and contributes nothing on the ground. A
/// landing clears it; an air jump clears it without touching the slot.
/// </summary>
public sealed class Gravity : Component
{
    public bool mechanicEnabled = true;

    private PlayerController _playerController = null!;

    /// <summary>Acceleration along world up, m/s²; a downward pull is negative.</summary>
    public float gravityForce;

    private Vector3 _gravityVector;
    private int _mechanicVectorIndex = -1;

    public override void OnCreate() => _playerController = PlayerController.For(this)!;

    public override void OnStart()
    {
        if (!_playerController.HasCoreParts)
        {
            Enabled = false;
            return;
        }
        mechanicEnabled = true;
        _mechanicVectorIndex = _playerController.RegisterVelocitySlot(this);
        _playerController.collisions.OnLand += OnLandResetGravity;
    }

    public override void OnUpdate() => ManageGravity();

    public void SetVelocityVector(Vector3 v) => _playerController.WriteVelocitySlot(_mechanicVectorIndex, v);

    /// <summary>Clears the fall and the slot (landing listener).</summary>
    public void OnLandResetGravity()
    {
        _gravityVector = Vector3.Zero;
        SetVelocityVector(Vector3.Zero);
    }

    /// <summary>Clears the accumulated fall without touching the slot (an air jump restarts the arc).</summary>
    public void ResetGravity() => _gravityVector = Vector3.Zero;

    private void ManageGravity()
    {
        if (!mechanicEnabled)
        {
            SetVelocityVector(Vector3.Zero);
            _gravityVector = Vector3.Zero;
            return;
        }
        if (_playerController.collisions.isGrounded)
        {
            // the fall so far is kept: a spell that ended without a landing resumes with it
            SetVelocityVector(Vector3.Zero);
            return;
        }
        _gravityVector += Vector3.UnitY * (gravityForce * Time.DeltaTime);
        SetVelocityVector(_gravityVector);
    }
}
