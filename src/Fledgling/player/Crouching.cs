using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;

namespace Fledgling.Player;

/// <summary>
/// The crouch mechanic: it takes no velocity slot, it changes the capsule's height instead, easing toward
/// the target in every physics step and keeping the feet on the ground while grounded. Standing up is
/// refused while the head-room is under half the standing height plus the skin width. In hold mode the
/// player stays crouched while the hub's crouch flag is set and stands by itself once there is room.
/// Off until the first frame, switched off by death and on again by respawn; while off, any request stands
/// the player up.
/// </summary>
/// <remarks>
/// Listens to both of the hub's crouch lists: the hub alternates them on successive presses, so hearing
/// only the down list would make every second press do nothing in toggle mode. Runs before <see cref="Sliding"/> in
/// each phase, so on a press this listener has crouched the player before the slide check looks.
/// </remarks>
[RunOrder(-100)]
public sealed class Crouching : Component
{
    public bool mechanicEnabled;

    private PlayerController _playerController = null!;

    public CrouchMode crouchMode;

    /// <summary>Easing rate, per second: each physics step covers this × the step of the remaining height.</summary>
    public float crouchingSpeed;

    /// <summary>Capsule height when crouched, metres.</summary>
    public float crouchHeight;

    private CharacterCapsule _CC = null!;
    private Collisions _collisions = null!;
    private float _targetHeight;
    private float _refHeight;
    private float _lastRefHeight;
    private float _CCInitialHeight;
    private bool _isCrouching;

    public override void OnCreate() => _playerController = PlayerController.For(this)!;

    public override void OnStart()
    {
        if (_playerController == null || !_playerController.HasCoreParts)
        {
            Enabled = false;
            return;
        }
        mechanicEnabled = true;
        _CC = _playerController.characterController;
        _refHeight = _lastRefHeight = _CCInitialHeight = _playerController.CCInitialHeight;
        _collisions = _playerController.collisions;
        _playerController.inputManager.onCrouchInputDown.AddListener(OnCrouchDown);
        _playerController.inputManager.onCrouchInputUp.AddListener(OnCrouchUp);
        _playerController.healthManager?.OnDeath.AddListener(SwitchOff);
        _targetHeight = _playerController.CCInitialHeight;
    }

    public override void OnLateUpdate() => CancelHoldCrouch();

    public override void OnPhysicsStep() => ManageCrouching();

    /// <summary>Sets <see cref="mechanicEnabled"/> and nothing else (for listeners set in the scene).</summary>
    public void EnableMovementMechanic(bool value) => mechanicEnabled = value;

    /// <summary>Asks to crouch (true) or stand (false). The flag changes at once; the capsule follows.</summary>
    public void Crouch(bool crouch)
    {
        if (!IsActiveAndEnabled) return;
        PlayerState state = _playerController.playerState;
        if (!mechanicEnabled)
        {
            // switched off (death): always stand, whatever is overhead
            _targetHeight = _CCInitialHeight;
            _isCrouching = false;
            state.crouching = false;
            return;
        }
        // Under a low ceiling every request is ignored while crouched.
        if (_isCrouching && _collisions.aboveDistance < _CCInitialHeight * 0.5f + _CC.skinWidth) return;

        _isCrouching = crouch;
        _targetHeight = crouch ? crouchHeight : _CCInitialHeight;
        state.crouching = crouch;
    }

    // The hub switches its crouch flag on the presses that raise its down list and off on those that raise
    // its up list. Hold mode follows that flag; toggle mode switches on every press, whichever list it raises.
    private void OnCrouchDown() => Crouch(crouchMode == CrouchMode.Hold || !_isCrouching);

    private void OnCrouchUp() => Crouch(crouchMode == CrouchMode.Toggle && !_isCrouching);

    private void SwitchOff() => mechanicEnabled = false;

    // Retried every frame, so a player who let go under a low ceiling stands once out from under it.
    private void CancelHoldCrouch()
    {
        if (crouchMode == CrouchMode.Hold && !_playerController.inputManager.crouch && _isCrouching) Crouch(false);
    }

    private void ManageCrouching()
    {
        _refHeight = VectorMath.Lerp(_refHeight, _targetHeight, crouchingSpeed * Time.DeltaTime);
        float d = _refHeight - _lastRefHeight;
        _lastRefHeight = _refHeight;
        if (d == 0f) return;
        _CC.height += d;
        // The capsule is centred on its entity: moving the centre by half the change keeps the bottom put.
        if (_collisions.isGrounded) Transform.Position += Vector3.UnitY * (d * 0.5f);
    }
}
