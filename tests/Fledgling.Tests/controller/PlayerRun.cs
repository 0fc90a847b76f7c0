using System.Numerics;
using Fledgling.Controller;
using Fledgling.Input;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;
using Fledgling.Platform.Rendering;

namespace Fledgling.Tests.Controller;

/// <summary>
/// A headless run with a player on a floor: capsule (height 2, radius 0.4, slope limit 45), controller with plain
/// real-time settings, a camera child and a recording extension. The controller's time scale of 5 is put
/// back to 1 unless asked otherwise, so the numbers in tests read as seconds.
/// </summary>
internal sealed class PlayerRun : IDisposable
{
    public const int Ceiling = 4;   // layer of the test ceilings

    public PlayerRun(Action<FPSController>? settings = null, bool hub = false, float dt = 0.01f, bool realTimeScale = true, Vector3? start = null)
    {
        Run = new HeadlessRun(dt);
        Run.Floor();
        if (hub) Hub = Run.Spawn("Hub", tag: "InputManager").AddComponent<InputManager>();

        using (Run.Scene.BeginBatch())
        {
            Player = Run.Spawn("Player", tag: "Player", at: start ?? new Vector3(0, 1.1f, 0), layer: Layers.IgnoreRaycast);
            Capsule = Player.AddComponent<CharacterCapsule>();
            Capsule.height = 2f;
            Capsule.radius = 0.4f;
            Capsule.slopeLimit = 45f;
            Controller = Player.AddComponent<FPSController>();
            Probe = Player.AddComponent<StateProbe>();
            Camera = Run.Spawn("Camera", Player).AddComponent<Platform.Rendering.Camera>().Transform;
            Camera.LocalPosition = new Vector3(0, 0.7f, 0);
            Defaults(Controller);
            Controller.Extensions = [Probe];
            settings?.Invoke(Controller);
        }
        if (realTimeScale) Run.Engine.Time.TimeScale = 1f;
    }

    public HeadlessRun Run { get; }

    public PhysicsWorld Physics => Run.Engine.GetSystem<PhysicsWorld>();

    public InputManager? Hub { get; }

    public Entity Player { get; }

    public CharacterCapsule Capsule { get; }

    public FPSController Controller { get; }

    public StateProbe Probe { get; }

    public Transform Camera { get; }

    public Fledgling.Platform.Input.ScriptedInput Script => Run.Script;

    public Vector3 Position => Player.Transform.Position;

    public static void Defaults(FPSController c)
    {
        c.extensionsEnabled = true;
        c.jumpEnabled = true;
        c.crouchEnabled = true;
        c.verticalLookEnabled = true;
        c.moveSpeed = 4f;
        c.strafeMult = 1f;
        c.backwardMult = 1f;
        c.airMoveSpeed = 4f;
        c.airStrafeMult = 1f;
        c.airBackwardMult = 1f;
        c.jumpSpeed = 7f;
        c.coyoteTime = 0.2f;
        c.gravity = 20f;
        c.gravityCap = 50f;
        c.baseGroundForce = 2f;
        c.maxGroundForce = 2f;
        c.baseFallVelocity = 2f;
        c.sensitivity = 10f;
        c.verticalLookLimit = 80f;
        c.crouchColliderHeight = 1f;
        c.crouchMult = 0.5f;
        c.crouchTransitionSpeed = 4f;
        c.crouchHeadHitLayerMask = 1 << Ceiling;
    }

    public void Step(int frames = 1) => Run.Step(frames);

    /// <summary>Steps until the recorded state matches, at most a number of frames; returns the frames it took.</summary>
    public int StepUntil(Func<KestData, bool> done, int maxFrames = 2000)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            Step();
            if (done(Probe.Last)) return i;
        }
        throw new Xunit.Sdk.XunitException($"state not reached in {maxFrames} frames; last: grounded={Probe.Last.grounded} yVel={Probe.Last.yVel} at {Position}");
    }

    public void Dispose() => Run.Dispose();
}
