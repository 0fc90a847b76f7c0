using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;

namespace Fledgling.Player;

/// <summary>
/// Answers the jump button. A jump puts a constant velocity in the slot and leaves it there until the next
/// landing; gravity's growing contribution makes the arc. Up to <see cref="airJumps"/> more jumps are
/// allowed per airborne spell, each restarting the arc. <see cref="forceJump"/> (set while climbing) jumps
/// whatever the ground and head-room say and uses up no air jump.
/// </summary>
public sealed class Jumping : Component
{
    public bool mechanicEnabled = true;

    private PlayerController _playerController = null!;

    /// <summary>Jumps allowed while airborne, per airborne spell.</summary>
    public int airJumps;

    /// <summary>Speed of the jump contribution, m/s.</summary>
    public float jumpVelocity;

    public bool jumpWhileCrouching;

    /// <summary>Direction of the jump contribution (not normalised); world up unless climbing.</summary>
    public Vector3 jumpDirection;

    public bool forceJump;

    private int _mechanicIndex = -1;
    private Vector3 _jumpVector;
    private int _airJumps;
    private CharacterCapsule _CC = null!;

    private readonly List<PlayerJump> jumpListeners = new();

    /// <summary>Raised when a jump starts; listeners run in the order added.</summary>
    public event PlayerJump OnJump
    {
        add => jumpListeners.Add(value);
        remove => jumpListeners.Remove(value);
    }

    public override void OnCreate()
    {
        _playerController = PlayerController.For(this)!;
        if (_playerController != null) _CC = _playerController.characterController;
    }

    public override void OnStart()
    {
        if (!_playerController.HasCoreParts)
        {
            Enabled = false;
            return;
        }
        jumpDirection = Vector3.UnitY;
        mechanicEnabled = true;
        _playerController.inputManager.onJumpInputDown.AddListener(Jump);
        _mechanicIndex = _playerController.RegisterVelocitySlot(this);
        _airJumps = airJumps;
        _playerController.healthManager?.OnDeath.AddListener(SwitchOff);
        _playerController.collisions.OnLand += ResetJumping;
    }

    public void SetVelocityVector(Vector3 v) => _playerController.WriteVelocitySlot(_mechanicIndex, v);

    /// <summary>The jump-pressed listener: a ground jump, an air jump, or nothing.</summary>
    public void Jump()
    {
        if (!IsActiveAndEnabled) return;
        if (!mechanicEnabled)
        {
            // switched off mid-jump: the held jump stays in force until the next landing
            SetVelocityVector(_jumpVector);
            return;
        }
        if (_playerController.playerState.crouching && !jumpWhileCrouching) return;

        Collisions collisions = _playerController.collisions;
        bool room = collisions.aboveDistance >= _playerController.CCInitialHeight * 0.5f + _CC.skinWidth;
        if ((room && collisions.isGrounded) || forceJump)
        {
            StartJump();
            return;
        }
        if (room && _airJumps >= 1)
        {
            _playerController.gravity?.ResetGravity();
            StartJump();
            _airJumps--;
        }
    }

    /// <summary>Drops the held jump and refills the air jumps (landing listener; climbing calls it too).</summary>
    public void ResetJumping()
    {
        _jumpVector = Vector3.Zero;
        _airJumps = airJumps;
        SetVelocityVector(Vector3.Zero);
    }

    private void SwitchOff() => mechanicEnabled = false;

    private void StartJump()
    {
        _jumpVector = jumpDirection * jumpVelocity;
        SetVelocityVector(_jumpVector);
        for (int i = 0; i < jumpListeners.Count; i++)
        {
            PlayerJump listener = jumpListeners[i];
            if (listener.Target is Component { IsAlive: false }) continue;
            try { listener(); }
            catch (Exception e) { Log.Exception(e, $"{Entity.Name} (Jumping) jump listener"); }
        }
    }
}
