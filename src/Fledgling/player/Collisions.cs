using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;

namespace Fledgling.Player;

/// <summary>
/// The player's probes: every frame it looks below, ahead of the feet and above the capsule, publishes what
/// it found, and decides when the player has landed after being airborne. A landing that ends lower than
/// where the fall began raises <see cref="OnLand"/> and then <see cref="onFall"/> with the height fallen.
/// Every length comes from the capsule's own size (read at each probe, so crouching counts); the capsule is
/// centred on its entity.
/// </summary>
/// <remarks>Runs right after the core's move and before the mechanics, so they read this frame's probes.</remarks>
[RunOrder(-200)]
public sealed class Collisions : Component
{
    private static readonly Vector3 Up = Vector3.UnitY;
    private static readonly Vector3 Down = -Vector3.UnitY;

    private PlayerController _playerController = null!;

    /// <summary>Layers that count as ground for the grounded and slope probes.</summary>
    public int groundLayer;

    /// <summary>Layers the front, head-room and downward-ray probes pass through.</summary>
    public int ignoredLayers;

    public bool isGrounded;
    public bool frontCollision;

    /// <summary>Angle between world up and the slope probe's normal, degrees; 0 when it hits nothing.</summary>
    public float slopeAngle;

    /// <summary>Angle between world up and the normal under the downward ray, degrees.</summary>
    public float slopeAngle1;

    /// <summary>
    /// Head-room: the gap between the top of the capsule and what the head-room probe hit, metres. With
    /// nothing above it is the probe's whole reach, (standing height + skin width) × 2.
    /// </summary>
    public float aboveDistance;

    /// <summary>The slope probe's normal; zero when it hits nothing.</summary>
    public Vector3 slopeNormal;

    public RaycastHit frontHit;
    public RaycastHit aboveHit;
    public RaycastHit downHit;
    public RaycastHit downLineHit;
    public RaycastHit groundHit;

    private float _lastYPos;
    private float _initialHeight;
    private bool _landed;
    private bool _fallingStarted;

    /// <summary>Called with the fall height (metres) when a landing ends a descent.</summary>
    public readonly FallEvent onFall = new();

    private Vector3 _castPos;
    private CharacterCapsule _CC = null!;
    private PhysicsWorld physics = null!;

    private readonly List<landing> landingListeners = new();

    /// <summary>
    /// The landing event: raised once per ground contact that follows an airborne spell and ends lower than
    /// the fall began. Listeners run in the order added, inside this component's frame step, after this
    /// frame's probes; one that throws is logged and the rest still run.
    /// </summary>
    public event landing OnLand
    {
        add => landingListeners.Add(value);
        remove => landingListeners.Remove(value);
    }

    public override void OnCreate()
    {
        _playerController = PlayerController.For(this)!;
        physics = Engine.GetSystem<PhysicsWorld>();
    }

    public override void OnStart()
    {
        if (_playerController == null || _playerController.characterController == null)
        {
            Enabled = false;
            return;
        }
        _CC = _playerController.characterController;
        _initialHeight = _CC.height;
        // Landings are measured from where the player starts, not from world height 0: a player placed
        // on ground anywhere takes no fall on its first frame.
        _lastYPos = Transform.Position.Y;
    }

    public override void OnUpdate()
    {
        SetSphereCastPosition();
        CheckIfGrounded();
        GetGroundSlopeAngle();
        CheckFrontCollision();
        SphereCastAbove();
        CheckIfLanded();
        LineCastDown();
    }

    private void SetSphereCastPosition() => _castPos = Transform.Position;

    private void CheckIfGrounded()
    {
        float reach = _CC.height * 0.5f - _CC.radius + 2f * _CC.skinWidth;
        isGrounded = physics.SphereCast(_castPos, _CC.radius, Down, out groundHit, reach, groundLayer);
    }

    // Reaches further than the grounded probe, so the slope is known just before touching down.
    private void GetGroundSlopeAngle()
    {
        physics.SphereCast(_castPos, _CC.radius, Down, out downHit, _CC.height + 2f * _CC.skinWidth, groundLayer);
        slopeNormal = downHit.Normal;
        slopeAngle = VectorMath.Angle(Up, slopeNormal);
    }

    // Half a radius ahead, at foot level only.
    private void CheckFrontCollision()
    {
        Vector3 feet = _castPos - Up * (_CC.height * 0.5f - _CC.radius);
        frontCollision = physics.SphereCast(feet, _CC.radius, Transform.Forward, out frontHit, _CC.radius * 0.5f, ~ignoredLayers);
    }

    private void SphereCastAbove()
    {
        float reach = (_initialHeight + _CC.skinWidth) * 2f;
        // A miss means nothing within the probe's reach: report the whole reach, not a gap measured from
        // the empty record's point at the world origin.
        aboveDistance = physics.SphereCast(_castPos, _CC.radius, Up, out aboveHit, reach, ~ignoredLayers)
            ? Vector3.Distance(aboveHit.Point, Transform.Position) - (_CC.height * 0.5f + _CC.skinWidth)
            : reach;
    }

    private void CheckIfLanded()
    {
        float y = Transform.Position.Y;
        // A rising jump starts no fall; the first airborne frame moving down does (about the apex).
        if (!_fallingStarted && !isGrounded && _playerController.playerVelocity.Y < 0f)
        {
            _lastYPos = y;
            _fallingStarted = true;
        }
        if (!isGrounded)
        {
            _landed = false;
            return;
        }
        if (_landed) return;

        _landed = true;
        _fallingStarted = false;
        if (y < _lastYPos)
        {
            RaiseOnLand();
            onFall.Invoke(MathF.Abs(y - _lastYPos));
        }
        _lastYPos = y;
    }

    private void LineCastDown()
    {
        physics.Raycast(_castPos, Down, out downLineHit, (_initialHeight + _CC.skinWidth) * 2f, ~ignoredLayers);
        slopeAngle1 = VectorMath.Angle(Up, downLineHit.Normal);
    }

    private void RaiseOnLand()
    {
        for (int i = 0; i < landingListeners.Count; i++)
        {
            landing listener = landingListeners[i];
            if (listener.Target is Component { IsAlive: false }) continue;
            try { listener(); }
            catch (Exception e) { Log.Exception(e, $"{Entity.Name} (Collisions) landing listener"); }
        }
    }
}
