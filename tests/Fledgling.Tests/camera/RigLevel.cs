using System.Numerics;
using Fledgling.Camera;
using Fledgling.Combat;
using Fledgling.Input;
using Fledgling.Platform.Animation;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using Fledgling.Platform.Physics;
using Fledgling.Player;
using Fledgling.Tests.Controller;
using RenderCamera = Fledgling.Platform.Rendering.Camera;

namespace Fledgling.Tests.Camera;

/// <summary>
/// A headless run on the repository's content with the modular player standing on a floor and its camera rig
/// beside it, built in one batch the way a scene load builds them: hub (keyboard W/A/S/D, Space jumps), player
/// (capsule 2 m × 0.4 m at y = 1, walk 3 m/s, run 6 m/s, gravity −20, jump 6 m/s, one air jump), anchor, and a
/// root-level rig RigRoot → Pivot (head-bob animator) → Camera (main, 70°, look, assist, field of view).
/// </summary>
internal sealed class RigLevel : IDisposable
{
    public const string HeadbobController = "animation/camera-headbob.controller.json";

    public RigLevel(float dt = 0.02f, float pivotYaw = 0f, Action<RigLevel>? settings = null)
    {
        Run = HeadlessRun.OnRepositoryContent(dt);
        Run.Engine.Time.TimeScale = 1f;
        Run.Floor();
        using (Run.Scene.BeginBatch())
        {
            Entity hubEntity = Run.Spawn("Hub", tag: "InputManager");
            Hub = hubEntity.AddComponent<InputManager>();
            Run.Spawn("Keyboard", hubEntity).AddComponent<KeyboardInput>().jump = KeyCode.Space;

            Anchor = Run.Spawn("Anchor", at: new Vector3(0, 1.9f, 0)).Transform;
            Player = Run.Spawn("Player", tag: "Player", at: new Vector3(0, 1f, 0), layer: Layers.IgnoreRaycast);
            Capsule = Player.AddComponent<CharacterCapsule>();
            Capsule.height = 2f;
            Capsule.radius = 0.4f;
            Core = Player.AddComponent<PlayerController>();
            State = Player.AddComponent<PlayerState>();
            Collisions = Player.AddComponent<Collisions>();
            Collisions.groundLayer = Layers.Mask(Layers.Default);
            Collisions.ignoredLayers = Layers.Mask(Layers.IgnoreRaycast);
            DefaultMovement movement = Player.AddComponent<DefaultMovement>();
            movement.walkSpeed = 3f;
            movement.runSpeed = 6f;
            movement.strafeSpeed = 3f;
            Player.AddComponent<Gravity>().gravityForce = -20f;
            Jumping = Player.AddComponent<Jumping>();
            Jumping.jumpVelocity = 6f;
            Jumping.airJumps = 1;
            Player.AddComponent<Crouching>();
            Player.AddComponent<Sliding>();
            Player.AddComponent<SlopeSliding>();
            Player.AddComponent<HealthManager>().maxHealth = 100;
            Player.AddComponent<PlayerRespawn>().respawnPosition = Anchor;
            Player.AddComponent<SetCameraReferencePosition>().cameraReference = Anchor;

            Root = Run.Spawn("RigRoot").Transform;
            Entity pivot = Run.Spawn("Pivot", Root.Entity);
            pivot.Transform.LocalEulerAngles = new Vector3(0, pivotYaw, 0);
            Pivot = pivot.Transform;
            Animator = pivot.AddComponent<Animator>();
            Animator.controller = Run.Engine.Resources.Load<AnimatorController>(HeadbobController);
            Headbob = pivot.AddComponent<CameraHeadbob>();

            Entity camera = Run.Spawn("Camera", pivot);
            Camera = camera.Transform;
            RenderCamera view = camera.AddComponent<RenderCamera>();
            view.main = true;
            view.fieldOfView = 70f;
            View = view;
            Look = camera.AddComponent<CameraLook>();
            Look.sensitivity = 100f;
            Assist = camera.AddComponent<AimAssist>();
            Assist.radius = 0.3f;
            Assist.strength = 1f;
            Fov = camera.AddComponent<FieldOfView>();
            settings?.Invoke(this);
        }
    }

    public HeadlessRun Run { get; }

    public ScriptedInput Script => Run.Script;

    public InputManager Hub { get; }

    public Entity Player { get; }

    public CharacterCapsule Capsule { get; }

    public PlayerController Core { get; }

    public PlayerState State { get; }

    public Collisions Collisions { get; }

    public Jumping Jumping { get; }

    public Transform Anchor { get; }

    public Transform Root { get; }

    public Transform Pivot { get; }

    public Animator Animator { get; }

    public CameraHeadbob Headbob { get; }

    public Transform Camera { get; }

    public RenderCamera View { get; }

    public CameraLook Look { get; }

    public AimAssist Assist { get; }

    public FieldOfView Fov { get; }

    /// <summary>The head-bob animator's "State".</summary>
    public int BobState => Animator.GetInteger("State");

    /// <summary>Yaw of a transform in degrees, −180 … 180.</summary>
    public static float Yaw(Transform t)
    {
        Vector3 f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * VectorMath.Rad2Deg;
    }

    /// <summary>An angle read back in 0 … 360 as −180 … 180.</summary>
    public static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    /// <summary>A static box at a point with an aim-assist marker aiming at another point (its own centre by default).</summary>
    public AimAssistTarget Target(Vector3 centre, Vector3 size, Vector3? aimAt = null)
    {
        Entity box = Run.Box("Target", centre, size);
        AimAssistTarget marker = box.AddComponent<AimAssistTarget>();
        if (aimAt is { } point) marker.target = Run.Spawn("AimPoint", at: point).Transform;
        return marker;
    }

    public void Dispose() => Run.Dispose();
}
