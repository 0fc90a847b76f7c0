using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;

namespace Fledgling.Camera;

/// <summary>
/// Nudges the look toward an <see cref="AimAssistTarget"/> in front of the camera. Every physics step a
/// sphere of <see cref="radius"/> is swept 99 m along the view; while it sees a target, every frame hands
/// <see cref="CameraLook.additionalRot"/> a pull toward the aim point that shrinks as the target centres.
/// Losing the target stops the pull at once.
/// </summary>
/// <remarks>Runs before <see cref="CameraLook"/> in the frame update, so the look uses this frame's pull.</remarks>
[RunOrder(250)]
public sealed class AimAssist : Component
{
    private const float ProbeDistance = 99f;

    /// <summary>Radius of the target probe, metres.</summary>
    public float radius;

    private bool _targetDetected;
    private Transform? _target;
    private CameraLook? cameraLook;
    private float xAngle;   // view to aim point, degrees, positive to the right
    private float yAngle;   // view to aim point, degrees, positive above

    /// <summary>Assist strength; a gun sets it from its weapon record while it is out.</summary>
    public float strength;

    private Vector2 _targetRot;
    private PhysicsWorld physics = null!;

    public override void OnStart()
    {
        physics = Engine.GetSystem<PhysicsWorld>();
        cameraLook = GetComponent<CameraLook>();
        if (cameraLook == null) Log.Warning($"{Entity.Name} (AimAssist): no CameraLook on the entity; the assist turns nothing");
    }

    public override void OnPhysicsStep() => RaycastAimAssistSphere();

    public override void OnUpdate()
    {
        SetAimAssistValues();
        SetTargetRotationValues();
    }

    public void RaycastAimAssistSphere()
    {
        if (!physics.SphereCast(Transform.Position, radius, Transform.Forward, out RaycastHit hit, ProbeDistance, Layers.DefaultRaycastLayers))
        {
            _targetDetected = false;
            return;
        }
        // a target's colliders may sit on children of its body
        Entity? owner = hit.RigidBody?.Entity ?? hit.Entity;
        AimAssistTarget? target = owner?.GetComponent<AimAssistTarget>();
        _targetDetected = target != null;
        if (target != null) _target = target.AimPoint;
    }

    private void SetAimAssistValues()
    {
        Vector3 position = Transform.Position;
        Vector3 forward = Transform.Forward;
        Vector3 right = Transform.Right;
        Vector3 up = Transform.Up;
        Vector3 d = _targetDetected ? _target!.Position - position : forward;
        Vector3 h = VectorMath.ProjectOnPlane(d, up);
        Vector3 v = VectorMath.ProjectOnPlane(d, right);

        xAngle = -VectorMath.Angle(h, forward);
        yAngle = VectorMath.Angle(v, forward);
        if (Vector3.Dot(VectorMath.Normalize(VectorMath.ProjectOnPlane(h, forward)), right) > 0f) xAngle = -xAngle;
        if (Vector3.Dot(VectorMath.Normalize(VectorMath.ProjectOnPlane(v, forward)), up) < 0f) yAngle = -yAngle;
    }

    private void SetTargetRotationValues()
    {
        if (cameraLook == null) return;
        if (!_targetDetected)
        {
            cameraLook.additionalRot = Vector2.Zero;
            return;
        }
        float f = Time.FixedDeltaTime;
        _targetRot.X = yAngle / -5f * strength * f;
        _targetRot.Y = xAngle * 15f * strength * f;
        cameraLook.additionalRot = _targetRot;
    }
}
