using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;

namespace Fledgling.Player;

/// <summary>
/// Climbing walls on <see cref="climbingLayerMask"/>. When the foot-level front probe touches such a wall
/// and the stick points into it (not crouched), the next frame starts a climb: walking, gravity, sliding
/// and the steep-slope slide go off, jumping is reset and becomes a push-off back and up, and the stick
/// moves the player across the wall face (forward climbs, sideways moves along the player's right). Losing
/// the wall at foot level (the top), pulling away, crouching or a wall off the mask ends it, and the next
/// frame switches the others on again, once. A released stick hangs still on the wall.
/// </summary>
public sealed class Climbing : Component
{
    public bool mechanicEnabled = true;

    /// <summary>Climbing is allowed only while true.</summary>
    public bool canClimb;

    private PlayerController _playerController = null!;

    /// <summary>Climbing speed at full stick, m/s.</summary>
    public float climbingSpeed;

    /// <summary>Layers whose surfaces can be climbed.</summary>
    public int climbingLayerMask;

    private PlayerState _playerState = null!;
    private Collisions _collisions = null!;
    private bool _climbing;
    private bool _resetMechanics;
    private bool _managedMechanics;
    private Vector3 _climbingMovement;
    private Vector3 _input;
    private Vector3 _lastMoveDir;
    private int _mechanicIndex = -1;

    public override void OnCreate()
    {
        _playerController = PlayerController.For(this)!;
        if (_playerController == null) return;
        _playerState = _playerController.playerState;
        _collisions = _playerController.collisions;
    }

    public override void OnStart()
    {
        if (_playerController == null || !_playerController.HasCoreParts)
        {
            Enabled = false;
            return;
        }
        mechanicEnabled = true;
        canClimb = true;
        _collisions.OnLand += ResetClimbingVelocity;
        _mechanicIndex = _playerController.RegisterVelocitySlot(this);
    }

    public override void OnUpdate()
    {
        if (!mechanicEnabled)
        {
            // the mechanics switched off by a climb stay off until this is switched on again
            SetVelocityVector(Vector3.Zero);
            _climbing = false;
            return;
        }
        SetClimbingMovementVector();
        SetClimbingVelocity();
        ManageMovementMechanics();
        CheckForClimbing();
    }

    public void SetVelocityVector(Vector3 v) => _playerController.WriteVelocitySlot(_mechanicIndex, v);

    /// <summary>Sets <see cref="mechanicEnabled"/> and nothing else (for listeners set in the scene).</summary>
    public void EnableMovementMechanic(bool value) => mechanicEnabled = value;

    private void ResetClimbingVelocity() => SetVelocityVector(Vector3.Zero);

    private void SetClimbingMovementVector()
    {
        if (!_climbing) return;
        Vector2 stick = _playerController.inputManager.moveInput;
        _input = new Vector3(stick.X, stick.Y, 0f);
        // Up along the wall's face: world up on a vertical wall, along the surface on a leaning one.
        Vector3 wallUp = Vector3.Cross(_collisions.frontHit.Normal, -Transform.Right);
        _climbingMovement = VectorMath.ClampMagnitude(Transform.Right * _input.X + wallUp * _input.Y, 1f) * climbingSpeed;
        Jumping? jumping = _playerController.jumping;
        if (jumping != null) jumping.jumpDirection = -Transform.Forward + Vector3.UnitY;
    }

    private void SetClimbingVelocity() => SetVelocityVector(_climbing ? _climbingMovement : Vector3.Zero);

    private void ManageMovementMechanics()
    {
        Jumping? jumping = _playerController.jumping;
        if (_climbing && !_managedMechanics)
        {
            _resetMechanics = false;
            _managedMechanics = true;
            SwitchOthers(false);
            if (jumping != null)
            {
                jumping.ResetJumping();
                jumping.forceJump = true;
            }
            _playerState.climbing = true;
        }
        else if (!_climbing && !_resetMechanics)
        {
            // once after each climb, and once on the first frame
            SwitchOthers(true);
            _playerState.climbing = false;
            _resetMechanics = true;
            _managedMechanics = false;
            if (jumping != null)
            {
                jumping.jumpDirection = Vector3.UnitY;
                jumping.forceJump = false;
            }
        }
    }

    private void SwitchOthers(bool on)
    {
        PlayerController core = _playerController;
        if (core.defaultMovement != null) core.defaultMovement.mechanicEnabled = on;
        if (core.slopeSliding != null) core.slopeSliding.mechanicEnabled = on;
        if (core.gravity != null) core.gravity.mechanicEnabled = on;
        if (core.sliding != null) core.sliding.mechanicEnabled = on;
    }

    // Decides whether the next frame climbs.
    private void CheckForClimbing()
    {
        RaycastHit wall = _collisions.frontHit;
        if (!_collisions.frontCollision || !Layers.Contains(climbingLayerMask, wall.Layer) || !canClimb)
        {
            _climbing = false;
            return;
        }
        Vector2 stick = _playerController.inputManager.moveInput;
        _input = new Vector3(stick.X, stick.Y, 0f);
        Vector3 direction = Transform.Right * _input.X + Transform.Forward * _input.Y;
        if (!VectorMath.ApproxEqual(direction, Vector3.Zero)) _lastMoveDir = direction;
        // Over 90° from the wall's normal means the stick points into the wall; a zero direction gives 0°.
        _climbing = VectorMath.Angle(_lastMoveDir, wall.Normal) > 90f && !_playerState.crouching;
    }
}
