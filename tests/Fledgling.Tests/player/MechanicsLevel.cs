using System.Numerics;
using Fledgling.Combat;
using Fledgling.Input;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using Fledgling.Platform.Physics;
using Fledgling.Player;
using Fledgling.Tests.Controller;

namespace Fledgling.Tests.Player;

/// <summary>
/// A headless run with the modular player standing on a floor whose top is at y = 0: capsule height 2,
/// radius 0.4, slope limit 45°, on the "Ignore Raycast" layer, with every mechanic set to plain numbers, and
/// a hub whose keyboard source reads W/A/S/D and C for crouch. One frame is one physics step (0.02 s).
/// </summary>
internal sealed class MechanicsLevel : IDisposable
{
    public const float Dt = 0.02f;
    public const int Climbable = 8;     // layer of the climbing walls
    public const int LookAlike = 9;     // a layer that looks the same but is not climbable

    public MechanicsLevel(Action<MechanicsLevel>? settings = null, Vector3? start = null)
    {
        Run = new HeadlessRun(Dt);
        Run.Floor();
        using (Run.Scene.BeginBatch())
        {
            Hub = Run.Spawn("Hub", tag: "InputManager").AddComponent<InputManager>();
            Keyboard = Run.Spawn("Keyboard", Hub.Entity).AddComponent<KeyboardInput>();
            Keyboard.crouch = KeyCode.C;
            Keyboard.jump = KeyCode.Space;

            Player = Run.Spawn("Player", tag: "Player", at: start ?? new Vector3(0, 1.05f, 0), layer: Layers.IgnoreRaycast);
            Capsule = Player.AddComponent<CharacterCapsule>();
            (Capsule.height, Capsule.radius, Capsule.slopeLimit) = (2f, 0.4f, 45f);
            Core = Player.AddComponent<PlayerController>();
            State = Player.AddComponent<PlayerState>();
            Collisions = Player.AddComponent<Collisions>();
            Collisions.groundLayer = ~Layers.Mask(Layers.IgnoreRaycast);
            Collisions.ignoredLayers = Layers.Mask(Layers.IgnoreRaycast);
            // Sliding and climbing come before crouching and movement on the entity on purpose: the player
            // must not depend on the order designers add components in.
            Sliding = Player.AddComponent<Sliding>();
            (Sliding.slidingVelocity, Sliding.slideDuration, Sliding.slidingSpeedThreshold, Sliding.timeBetweenSlides) = (8f, 1f, 4f, 0.5f);
            Climbing = Player.AddComponent<Climbing>();
            (Climbing.climbingSpeed, Climbing.climbingLayerMask) = (2f, Layers.Mask(Climbable));
            Crouching = Player.AddComponent<Crouching>();
            (Crouching.crouchMode, Crouching.crouchingSpeed, Crouching.crouchHeight) = (CrouchMode.Toggle, 10f, 1f);
            Movement = Player.AddComponent<DefaultMovement>();
            (Movement.walkSpeed, Movement.runSpeed, Movement.strafeSpeed) = (3f, 6f, 4f);
            (Movement.crouchSpeed, Movement.crouchStrafeSpeed, Movement.strafeControl) = (1.5f, 2f, 1f);
            Gravity = Player.AddComponent<Gravity>();
            Gravity.gravityForce = -20f;
            Jumping = Player.AddComponent<Jumping>();
            Jumping.jumpVelocity = 6f;
            SlopeSliding = Player.AddComponent<SlopeSliding>();
            Health = Player.AddComponent<HealthManager>();
            Health.maxHealth = 100;
            Player.AddComponent<PlayerRespawn>();
            settings?.Invoke(this);
        }
    }

    public HeadlessRun Run { get; }
    public InputManager Hub { get; }
    public KeyboardInput Keyboard { get; }
    public Entity Player { get; }
    public CharacterCapsule Capsule { get; }
    public PlayerController Core { get; }
    public PlayerState State { get; }
    public Collisions Collisions { get; }
    public Sliding Sliding { get; }
    public Climbing Climbing { get; }
    public Crouching Crouching { get; }
    public DefaultMovement Movement { get; }
    public Gravity Gravity { get; }
    public Jumping Jumping { get; }
    public SlopeSliding SlopeSliding { get; }
    public HealthManager Health { get; }

    public ScriptedInput Script => Run.Script;

    public Vector3 Position => Player.Transform.Position;

    /// <summary>The bottom of the capsule, world y.</summary>
    public float FeetY => Position.Y - Capsule.height * 0.5f;

    public void Step(int frames = 1) => Run.Step(frames);

    public void StepSeconds(float seconds) => Run.StepSeconds(seconds);

    /// <summary>One press and release of the crouch key, a frame each.</summary>
    public void PressCrouch()
    {
        Script.Press(KeyCode.C);
        Step();
        Script.Release(KeyCode.C);
        Step();
    }

    /// <summary>A box of static level geometry.</summary>
    public Entity Box(string name, Vector3 centre, Vector3 size, Vector3 euler = default, int layer = 0) =>
        Run.Box(name, centre, size, euler, layer);

    public void Dispose() => Run.Dispose();
}
