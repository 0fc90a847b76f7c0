using Fledgling.App;
using System.Numerics;
using Fledgling.Input;
using Fledgling.Player;
using Fledgling.Platform.Core;

namespace Fledgling.Camera;

/// <summary>
/// First-person look of the modular player, on the camera entity of a three-level rig (rig root → pivot →
/// camera). The look input pitches the camera and turns both the player and the rig root; after all updates
/// the rig root is placed on the player's camera anchor. Rates are degrees per second scaled by the fixed
/// step, not the frame time, and applied every frame: the look speeds up with the frame rate.
/// </summary>
/// <remarks>
/// Runs after the input sources and <see cref="AimAssist"/> in the frame update, so a frame's look uses that
/// frame's mouse motion and assist; its late update places the rig after every other component's.
/// </remarks>
[RunOrder(300)]
public sealed class CameraLook : Component
{
    private Transform? _playerTransform;
    private PlayerController? _playerController;

    public InputManager? inputManager;

    /// <summary>Degrees per second per unit of look input.</summary>
    public float sensitivity;

    /// <summary>Factor on <see cref="sensitivity"/>; 1 from the first frame, lowered while aiming.</summary>
    public float sensitivityMultiplier;

    private float _xRotation;

    /// <summary>x: accumulated pitch in degrees within −90 … 90 (positive looks down); y: this frame's yaw rate, degrees per second.</summary>
    public Vector2 rot;

    /// <summary>Written by the aim assist each frame: x a pitch increment in degrees, y a yaw rate in degrees per second.</summary>
    public Vector2 additionalRot;

    /// <summary>When false the look input is ignored and nothing turns; the rig still follows the anchor.</summary>
    public bool canRotateCamera;

    private Transform? _cameraPositionReference;
    private Transform? rigRoot;

    public override void OnCreate()
    {
        Entity? player = Scene.FindWithTag("Player");
        _playerController = player?.GetComponent<PlayerController>();
        if (player == null || _playerController == null)
        {
            Log.Warning($"{Entity.Name} (CameraLook): no PlayerController on an entity tagged \"Player\"; the camera does not look or follow");
            Enabled = false;
            return;
        }
        _playerTransform = player.Transform;
        _cameraPositionReference = player.GetComponent<SetCameraReferencePosition>()?.cameraReference;
        inputManager = _playerController.inputManager;

        rigRoot = Transform.Parent?.Parent;
        if (rigRoot == null)
        {
            Log.Warning($"{Entity.Name} (CameraLook): the camera needs a pivot parent and a rig root above it; the camera does not look or follow");
            Enabled = false;
            return;
        }
        if (_cameraPositionReference == null)
            Log.Warning($"{Entity.Name} (CameraLook): the player's SetCameraReferencePosition has no cameraReference; the rig stays where it is");
        if (rigRoot.IsChildOf(_playerTransform))
            Log.Warning($"{Entity.Name} (CameraLook): the rig root '{rigRoot.Entity.Name}' is under the player; it turns twice per look and jumps with every step");

        // Level only: the player's up stays world up, whatever the pivot's pitch.
        Vector3 facing = VectorMath.ProjectOnPlane(Transform.Parent!.Forward, Vector3.UnitY);
        if (facing != Vector3.Zero) _playerTransform.Forward = facing;
    }

    public override void OnStart()
    {
        // a rig made before the player's core had its creation step still finds the hub
        inputManager ??= _playerController!.inputManager;
        sensitivityMultiplier = 1f;
        canRotateCamera = true;
    }

    public override void OnUpdate() => SetRotationValues();

    public override void OnLateUpdate()
    {
        if (canRotateCamera) RotateCamera();
        if (_cameraPositionReference != null && _cameraPositionReference.Entity.IsAlive) SetPosition(_cameraPositionReference.Position);
    }

    private void SetRotationValues()
    {
        if (!canRotateCamera) return;
        Vector2 look = Component.Exists(inputManager) ? inputManager!.cameraInput : Vector2.Zero;
        float g = sensitivity * sensitivityMultiplier * GameSettings.Sensitivity(Engine.Preferences);
        float f = Time.FixedDeltaTime;
        rot.X -= f * look.X * g;
        rot.X = Math.Clamp(additionalRot.X + rot.X, -90f, 90f);
        rot.Y = additionalRot.Y + look.Y * g;
        _xRotation = rot.X;
    }

    private void RotateCamera()
    {
        float yaw = rot.Y * Time.FixedDeltaTime;
        Transform.LocalRotation = VectorMath.FromEuler(_xRotation, 0f, 0f);
        _playerTransform!.Rotate(Vector3.UnitY, yaw);
        rigRoot!.Rotate(_playerTransform.Up, yaw);
    }

    private void SetPosition(Vector3 position) => rigRoot!.Position = position;
}
