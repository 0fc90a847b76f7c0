using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Player;

/// <summary>
/// Walking, running and crouch-walking with the hub's stick, and limited steering in the air. Any stick
/// input gives the full chosen speed; mostly-forward input runs. On walkable ground the motion follows the
/// surface; in the air the take-off direction bends a little toward the stick each frame.
/// </summary>
public sealed class DefaultMovement : Component
{
    public bool mechanicEnabled;

    private PlayerController playerController = null!;

    public float runSpeed;
    public float walkSpeed;
    public float strafeSpeed;
    public float crouchSpeed;
    public float crouchStrafeSpeed;

    /// <summary>Air steering: each frame the air direction moves toward the stick by strafeControl / 10 of it.</summary>
    public float strafeControl;

    /// <summary>The speed chosen this frame, m/s; the next frame's contribution uses it.</summary>
    public float speed;

    /// <summary>Walk even when the stick would run (set while aiming).</summary>
    public bool forceWalkSpeed;

    /// <summary>Written by the aiming logic; no movement rule reads it.</summary>
    public bool canRun;

    /// <summary>When false the ground contribution is zero; air steering still works.</summary>
    public bool canDefaultMove;

    /// <summary>The stick in world space: right × x + forward × y, not normalised.</summary>
    public Vector3 moveDir;

    private Vector3 _moveVector;
    private Vector3 _strafeMoveVector;
    private Vector3 _lastMoveDir;
    private int _mechanicIndex = -1;

    public override void OnStart()
    {
        PlayerController? core = PlayerController.For(this);
        if (core == null) return;
        playerController = core;
        if (!core.HasCoreParts)
        {
            Enabled = false;
            return;
        }
        canRun = true;
        canDefaultMove = true;
        mechanicEnabled = true;
        _mechanicIndex = core.RegisterVelocitySlot(this);
        core.collisions.OnLand += ResetLastMoveVector;
        core.healthManager?.OnDeath.AddListener(SwitchOff);
    }

    public override void OnUpdate()
    {
        SetMoveVector();
        ManagePlayerSpeed();
        SetStrafeVelocity();
    }

    public void SetVelocityVector(Vector3 v) => playerController.WriteVelocitySlot(_mechanicIndex, v);

    /// <summary>Forgets the air direction (landing listener).</summary>
    public void ResetLastMoveVector() => _lastMoveDir = Vector3.Zero;

    private void SwitchOff() => mechanicEnabled = false;

    private void SetMoveVector()
    {
        if (!mechanicEnabled)
        {
            _moveVector = Vector3.Zero;
            _strafeMoveVector = Vector3.Zero;
            SetVelocityVector(Vector3.Zero);
            return;
        }

        Collisions collisions = playerController.collisions;
        Vector2 input = playerController.inputManager.moveInput;
        moveDir = Transform.Right * input.X + Transform.Forward * input.Y;
        if (canDefaultMove)
        {
            // On ground too steep to walk the motion stays horizontal; the slope slide pushes down it.
            Vector3 normal = collisions.slopeAngle > playerController.characterController.slopeLimit ? Vector3.UnitY : collisions.slopeNormal;
            _moveVector = VectorMath.Normalize(VectorMath.ProjectOnPlane(moveDir, normal)) * speed;
        }
        else
        {
            _moveVector = Vector3.Zero;
        }
        if (!collisions.isGrounded) _moveVector = _strafeMoveVector;
        SetVelocityVector(_moveVector);
    }

    private void ManagePlayerSpeed()
    {
        Vector2 input = playerController.inputManager.moveInput;
        if (VectorMath.ApproxEqual(input, Vector2.Zero))
        {
            speed = walkSpeed;
            return;
        }
        bool crouched = playerController.playerState.crouching;
        float groundSpeed = crouched ? crouchSpeed
            : forceWalkSpeed || MathF.Abs(input.X) > input.Y ? walkSpeed
            : runSpeed;
        float airSpeed = crouched ? crouchStrafeSpeed : strafeSpeed;
        speed = playerController.collisions.isGrounded ? groundSpeed : airSpeed;
    }

    // Runs also while switched off; its result is used only once switched on again.
    private void SetStrafeVelocity()
    {
        Vector3 from;
        if (playerController.collisions.isGrounded)
        {
            _lastMoveDir = moveDir;
            from = moveDir;
        }
        else
        {
            from = _lastMoveDir;
        }
        Vector3 direction = VectorMath.Normalize(from + moveDir * strafeControl / 10f);
        _lastMoveDir = direction;
        _strafeMoveVector = direction * speed;
    }
}
