using System.Numerics;
using Fledgling.Combat;
using Fledgling.Input;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;
using Fledgling.Player;
using Fledgling.Tests.Controller;

namespace Fledgling.Tests.Player;

/// <summary>
/// A headless run with the modular player standing on a floor (top at y = 0): capsule 2 m by 0.4 m on the
/// "Ignore Raycast" layer (which the probes skip), every core component and mechanic, a hub tagged
/// "InputManager", a camera anchor at the scene root, health 100, and plain real-time settings. Built in one batch, as a scene load would.
/// </summary>
internal sealed class PlayerRig : IDisposable
{
    public const int Ledges = 3;   // a second ground layer, for the level geometry of some tests

    public PlayerRig(Vector3? start = null, float dt = 1f / 60f, Action<PlayerRig>? level = null, bool floor = true, Action<Entity>? extra = null)
    {
        Run = new HeadlessRun(dt);
        if (floor) Run.Floor();
        level?.Invoke(this);
        Hub = Run.Spawn("Hub", tag: "InputManager").AddComponent<InputManager>();
        using (Run.Scene.BeginBatch())
        {
            Player = Run.Spawn("Player", tag: "Player", at: start ?? new Vector3(0, 1.08f, 0), layer: Layers.IgnoreRaycast);
            Capsule = Player.AddComponent<CharacterCapsule>();
            Capsule.height = 2f;
            Capsule.radius = 0.4f;
            Capsule.slopeLimit = 45f;
            // Scene order differs from run order on purpose: the core's creation step must still come first.
            Respawn = Player.AddComponent<PlayerRespawn>();
            Anchor = Player.AddComponent<SetCameraReferencePosition>();
            Anchor.cameraReference = Run.Spawn("CameraReference").Transform;
            State = Player.AddComponent<PlayerState>();
            Movement = Player.AddComponent<DefaultMovement>();
            Jumping = Player.AddComponent<Jumping>();
            Gravity = Player.AddComponent<Gravity>();
            Sliding = Player.AddComponent<Sliding>();
            SlopeSliding = Player.AddComponent<SlopeSliding>();
            Crouching = Player.AddComponent<Crouching>();
            Health = Player.AddComponent<HealthManager>();
            Collisions = Player.AddComponent<Collisions>();
            Core = Player.AddComponent<PlayerController>();

            Collisions.groundLayer = Layers.Mask(Layers.Default) | Layers.Mask(Ledges);
            Collisions.ignoredLayers = Layers.Mask(Layers.IgnoreRaycast);
            (Movement.walkSpeed, Movement.runSpeed, Movement.strafeSpeed) = (3f, 6f, 3f);
            (Movement.crouchSpeed, Movement.crouchStrafeSpeed, Movement.strafeControl) = (1.5f, 1.5f, 1f);
            Gravity.gravityForce = -20f;
            (Jumping.jumpVelocity, Jumping.airJumps) = (7f, 1);
            Health.maxHealth = 100;
            extra?.Invoke(Player);
        }
        Collisions.OnLand += () => Landings++;
        Collisions.onFall.AddListener(h => Falls.Add(h));
        Jumping.OnJump += () => Jumps++;
    }

    public HeadlessRun Run { get; }
    public InputManager Hub { get; }
    public Entity Player { get; }
    public CharacterCapsule Capsule { get; }
    public PlayerController Core { get; }
    public PlayerState State { get; }
    public Collisions Collisions { get; }
    public DefaultMovement Movement { get; }
    public Jumping Jumping { get; }
    public Gravity Gravity { get; }
    public Sliding Sliding { get; }
    public SlopeSliding SlopeSliding { get; }
    public Crouching Crouching { get; }
    public HealthManager Health { get; }
    public PlayerRespawn Respawn { get; }
    public SetCameraReferencePosition Anchor { get; }

    /// <summary>Landing events seen so far, fall heights reported so far, jumps started so far.</summary>
    public int Landings { get; private set; }
    public List<float> Falls { get; } = new(64);
    public int Jumps { get; private set; }

    public Vector3 Position => Player.Transform.Position;

    public void Step(int frames = 1) => Run.Step(frames);

    /// <summary>Steps until the condition holds, at most a number of frames; returns the frames it took.</summary>
    public int StepUntil(Func<bool> done, int maxFrames = 600)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            Step();
            if (done()) return i;
        }
        throw new Xunit.Sdk.XunitException($"not reached in {maxFrames} frames; at {Position}, grounded={Collisions.isGrounded}, measured {Core.playerVelocity}");
    }

    /// <summary>A jump press, then frames until the player is back on the ground.</summary>
    public void JumpAndLand()
    {
        Hub.JumpInputDown();
        Hub.JumpInputUp();
        StepUntil(() => !Collisions.isGrounded);
        StepUntil(() => Collisions.isGrounded);
    }

    public void Dispose() => Run.Dispose();
}
