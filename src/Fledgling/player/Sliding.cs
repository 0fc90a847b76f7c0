using System.Numerics;
using Fledgling.Input;
using Fledgling.Platform.Core;

namespace Fledgling.Player;

/// <summary>
/// The crouch slide. Crouching while moving faster than <see cref="slidingSpeedThreshold"/> on the ground
/// starts a slide along the stick's last direction; its speed falls linearly from
/// <see cref="slidingVelocity"/> to zero over <see cref="slideDuration"/> seconds of grounded, crouched time,
/// and walking is off meanwhile. Standing up, a wall at the feet, a landing or the time running out ends it.
/// Each attempt restarts a cooldown of <see cref="timeBetweenSlides"/>, which also runs from the scene's start.
/// </summary>
/// <remarks>
/// The slide check listens to both of the hub's crouch lists (the hub alternates them on successive presses)
/// and only acts on a press that left the player crouched; <see cref="Crouching"/> runs first, so its
/// listener has already answered the same press.
/// </remarks>
public sealed class Sliding : Component
{
    public bool mechanicEnabled = true;

    private PlayerController _playerController = null!;
    private InputManager _inputManager = null!;

    /// <summary>Slide speed at the start of a slide, m/s.</summary>
    public float slidingVelocity;

    /// <summary>Length of a slide, seconds, counted while grounded.</summary>
    public float slideDuration;

    /// <summary>A slide starts only above this measured horizontal speed, m/s.</summary>
    public float slidingSpeedThreshold;

    /// <summary>Cooldown between slide attempts, seconds.</summary>
    public float timeBetweenSlides;

    /// <summary>Whether the end of a slide also stands the player up (when there is head-room).</summary>
    public bool endOfSlideCancelsCrouch;

    private PlayerState _playerState = null!;
    private Collisions _collisions = null!;
    private bool _slide;
    private bool _reset;
    private float _slideDuration;
    private float _slideTimer;
    private Vector3 _slideDirection;
    private int _mechanicIndex = -1;

    /// <summary>Invoked when a slide starts.</summary>
    public readonly CallbackList OnSlide = new();

    public override void OnCreate()
    {
        _playerController = PlayerController.For(this)!;
        if (_playerController == null) return;
        _playerState = _playerController.playerState;
        _collisions = _playerController.collisions;
        if (_collisions != null) _collisions.OnLand += CancelSlide;
    }

    public override void OnStart()
    {
        if (_playerController == null || !_playerController.HasCoreParts)
        {
            Enabled = false;
            return;
        }
        mechanicEnabled = true;
        _inputManager = _playerController.inputManager;
        _slideDuration = slideDuration;
        _inputManager.onCrouchInputDown.AddListener(OnCrouchPressed);
        _inputManager.onCrouchInputUp.AddListener(OnCrouchPressed);
        _mechanicIndex = _playerController.RegisterVelocitySlot(this);
    }

    public override void OnUpdate()
    {
        if (!mechanicEnabled)
        {
            // the slide stays marked as running; only its push stops
            SetVelocityVector(Vector3.Zero);
            return;
        }
        GetSlidingDirection();
        SlidingTimer();
        ManageDefaultMovement();
        CheckFrontCollisionWhileSliding();
        Slide();
    }

    public void SetVelocityVector(Vector3 v) => _playerController.WriteVelocitySlot(_mechanicIndex, v);

    /// <summary>Sets <see cref="mechanicEnabled"/> and nothing else (for listeners set in the scene).</summary>
    public void EnableMovementMechanic(bool value) => mechanicEnabled = value;

    /// <summary>Ends a slide (landing listener too); may stand the player up, see <see cref="endOfSlideCancelsCrouch"/>.</summary>
    public void CancelSlide()
    {
        if (_playerState == null) return;
        _slide = false;
        _playerState.sliding = false;
        _slideDuration = slideDuration;
        if (_playerState.crouching && endOfSlideCancelsCrouch) _playerController.crouching?.Crouch(false);
        SetVelocityVector(Vector3.Zero);
    }

    private void OnCrouchPressed()
    {
        if (IsActiveAndEnabled && _playerState.crouching) CheckForSlide();
    }

    private void CheckForSlide()
    {
        if (!mechanicEnabled || _slide || _collisions.frontCollision || _slideTimer < timeBetweenSlides) return;

        // Every attempt that gets this far restarts the cooldown, also one made in the air.
        _slideTimer = 0f;
        Vector3 v = VectorMath.ProjectOnPlane(_playerController.playerVelocity, Vector3.UnitY);
        if (v.Length() > slidingSpeedThreshold)
        {
            _slide = _collisions.isGrounded;
            if (_slide) OnSlide.Invoke();
        }
        else
        {
            _slide = false;
        }
    }

    // Frozen while a slide runs, so steering does not bend it.
    private void GetSlidingDirection()
    {
        Vector2 input = _inputManager.moveInput;
        if (VectorMath.ApproxEqual(input, Vector2.Zero) || _slide) return;
        _slideDirection = VectorMath.Normalize(Transform.Right * input.X + Transform.Forward * input.Y);
    }

    private void SlidingTimer()
    {
        if (!_slide)
        {
            _playerState.sliding = false;
            return;
        }
        if (!_collisions.isGrounded) return;   // the slide's time does not run in the air
        if (_playerState.crouching)
        {
            _slideDuration -= Time.DeltaTime;
            _playerState.sliding = true;
            if (_slideDuration <= 0f) CancelSlide();
            return;
        }
        // the player stood up
        _slideDuration = 0f;
        CancelSlide();
    }

    // Walking is off for a slide's length and switched back on once after it (and once at the start).
    private void ManageDefaultMovement()
    {
        DefaultMovement? movement = _playerController.defaultMovement;
        if (_slide)
        {
            _reset = false;
            if (movement != null) movement.mechanicEnabled = false;
        }
        else if (!_reset)
        {
            _reset = true;
            if (movement != null) movement.mechanicEnabled = true;
        }
    }

    private void CheckFrontCollisionWhileSliding()
    {
        if (_collisions.frontCollision && _slide) CancelSlide();
    }

    private void Slide()
    {
        if (_slideTimer < timeBetweenSlides) _slideTimer += Time.DeltaTime;
        if (_slide) SetVelocityVector(_slideDirection * slidingVelocity * (_slideDuration / slideDuration));
    }
}
