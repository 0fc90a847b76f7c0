/*
 * Carries the player from input to movement once a frame. OnCreate claims the instance slot and
 * makes sure there is a capsule; OnStart then caches the capsule, camera, hub and input names that
 * later calls rely on. OnUpdate runs the PreUpdate hook, GatherInput, MouseLook while mouseLocked
 * is on, Movement and the PostUpdate hook in that order, so the body has already turned when
 * Movement reads its directions. OnCapsuleContact leaves the last surface's normal and angle in
 * fields for Movement, and lastMove carries the achieved velocity into the next frame.
 */
using Fledgling.App;
using System.ComponentModel;
using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Fledgling.Input;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using Fledgling.Platform.Physics;
using Fledgling.Platform.Rendering;
using InputSystem = Fledgling.Platform.Input.InputSystem;
using Component = Fledgling.Platform.Core.Component;

namespace Fledgling.Controller;

/// <summary>
/// The standalone first-person player: gathers input from the scene's hub (or the named engine axes and
/// buttons), turns the body and pitches the camera, and moves its capsule. Extensions listed in
/// <see cref="Extensions"/> see and change its state at fixed points. Creating it sets the game's time scale
/// to 5: scenes built around it are tuned to run five times faster than real time, until the way home
/// sets it back to 1.
/// </summary>
public sealed partial class FPSController : Component, ICapsuleContactListener
{
    [ThreadStatic] public static FPSController? instance;   // per thread: each engine runs on its own

    /// <summary>
    /// Switched on once, at the end of OnStart, after the extensions' start hook has run.
    /// </summary>
    [Category("强制开启的物体")]
    public Entity[] OpenActives = [];

    private CharacterCapsule controller = null!;
    private Transform cam = null!;

    [Category("Options")] public bool extensionsEnabled;
    [Category("Options")] public bool slopeSlideEnabled;
    [Category("Options")] public bool sprintEnabled;
    [Category("Options")] public bool momentumEnabled;
    [Category("Options")] public bool crouchEnabled;
    [Category("Options")] public bool jumpEnabled;
    [Category("Options")] public bool verticalLookEnabled;
    [Category("Options")] public bool customInputNames;
    /// <summary>
    /// Share of the gap between current and wanted velocity that is closed in each airborne frame
    /// with input; it is not scaled by frame time. At 0.5, a wanted speed of 8 from rest gives 4,
    /// then 6, then 7.
    /// </summary>
    [Category("Options"), Range(0f, 1f)] public float airControl = 0.5f;
    [Category("Options")] public bool airSprintEnabled;

    [Category("Jump Settings"), ConditionalHide(nameof(jumpEnabled))] public float jumpSpeed;
    [Category("Jump Settings"), ConditionalHide(nameof(jumpEnabled))] public bool variableHeight;
    /// <summary>
    /// Used twice, in game seconds: how long after leaving the ground a jump may still start, and
    /// the value a press loads into jumpPressed. At zero a press alone therefore starts no jump.
    /// </summary>
    [Category("Jump Settings"), ConditionalHide(nameof(jumpEnabled))] public float coyoteTime;
    [Category("Jump Settings"), ConditionalHide(nameof(jumpEnabled))] public float bunnyhopTolerance;
    /// <summary>
    /// Scales gravity while the button stays held during the rise. Letting go switches to
    /// postJumpGravityMult, and the multiplier returns to 1 once the player is falling.
    /// </summary>
    [Category("Jump Settings"), ConditionalHide(nameof(jumpEnabled), nameof(variableHeight))] public float jumpGravityMult;
    [Category("Jump Settings"), ConditionalHide(nameof(jumpEnabled), nameof(variableHeight))] public float postJumpGravityMult;
    [Category("Jump Settings"), ConditionalHide(nameof(jumpEnabled), nameof(slopeSlideEnabled))] public bool jumpWhileSliding;
    [Category("Jump Settings"), ConditionalHide(nameof(jumpEnabled), nameof(slopeSlideEnabled), nameof(jumpWhileSliding))] public float slopeJumpKickbackSpeed;

    [Category("Gravity Settings")] public float gravity;
    /// <summary>
    /// On the ground the vertical speed is minus this, minus maxGroundForce times groundAngle / 90,
    /// which presses the capsule down harder on steeper ground. With 3 here, a maxGroundForce of 10
    /// and a 45 degree slope it is -8.
    /// </summary>
    [Category("Gravity Settings")] public float baseGroundForce;
    [Category("Gravity Settings")] public float maxGroundForce;
    /// <summary>
    /// A positive size: AirborneStep stops yVel from going below -gravityCap.
    /// </summary>
    [Category("Gravity Settings")] public float gravityCap;
    /// <summary>
    /// Also a positive size. It replaces the ground force as the starting fall speed when the
    /// player walks off an edge, unless the last move was already falling faster.
    /// </summary>
    [Category("Gravity Settings")] public float baseFallVelocity;

    [Category("Air Control Settings")] public float airResistance;
    [Category("Air Control Settings")] public float airMoveSpeed;
    [Category("Air Control Settings")] public float airStrafeMult;
    [Category("Air Control Settings")] public float airBackwardMult;
    [Category("Air Control Settings"), ConditionalHide(nameof(airSprintEnabled))] public float airSprintMult;

    [Category("Speed Settings")] public float moveSpeed;
    [Category("Speed Settings"), ConditionalHide(nameof(slopeSlideEnabled))] public float slopeSlideSpeed;
    [Category("Speed Settings"), ConditionalHide(nameof(momentumEnabled))] public float acceleration;
    [Category("Speed Settings"), ConditionalHide(nameof(momentumEnabled))] public float deceleration;
    [Category("Speed Settings"), ConditionalHide(nameof(sprintEnabled))] public float sprintMult;
    [Category("Speed Settings")] public float strafeMult;
    [Category("Speed Settings")] public float backwardMult;

    [Category("Mouse Look Settings")] public float sensitivity;
    [Category("Mouse Look Settings"), ConditionalHide(nameof(verticalLookEnabled))] public float verticalLookLimit;

    [Category("CrouchSettings"), ConditionalHide(nameof(crouchEnabled))] public bool crouchToggleStyle;
    [Category("CrouchSettings"), ConditionalHide(nameof(crouchEnabled))] public float crouchColliderHeight;
    [Category("CrouchSettings"), ConditionalHide(nameof(crouchEnabled))] public float crouchMult;
    [Category("CrouchSettings"), ConditionalHide(nameof(crouchEnabled))] public float crouchTransitionSpeed;
    [Category("CrouchSettings"), ConditionalHide(nameof(crouchEnabled))] public int crouchHeadHitLayerMask;

    [Category("Input Names"), ConditionalHide(nameof(customInputNames))] public string jumpBtnCustom = "Jump";
    [Category("Input Names"), ConditionalHide(nameof(customInputNames))] public string crouchBtnCustom = "Fire1";
    [Category("Input Names"), ConditionalHide(nameof(customInputNames))] public string runBtnCustom = "Fire3";
    [Setting, Category("Input Names"), ConditionalHide(nameof(customInputNames))] private string unlockMouseBtnCustom = "Cancel";
    [Category("Input Names"), ConditionalHide(nameof(customInputNames))] public string xInNameCustom = "Horizontal";
    [Category("Input Names"), ConditionalHide(nameof(customInputNames))] public string yInNameCustom = "Vertical";
    [Category("Input Names"), ConditionalHide(nameof(customInputNames))] public string xMouseNameCustom = "Mouse X";
    [Category("Input Names"), ConditionalHide(nameof(customInputNames))] public string yMouseNameCustom = "Mouse Y";

    public KestExtension[] Extensions = [];

    public bool isPlayerSprinting;
    public bool moving;
    [Dumped] private bool jumpHeld, crouching, running;
    private bool mouseLocked = true;
    /// <summary>
    /// jumpPressed is a countdown, not a flag: a press fills it, airborne frames run it down and
    /// TakeOff clears it. A press shortly before landing can thus still start a jump on the ground.
    /// </summary>
    private float jumpPressed, xIn, yIn, xMouse, yMouse;
    [Dumped] private bool jumping, grounded;
    [Dumped] private float timeSinceGrounded, yVel;
    private float gravMult = 1f;
    [Dumped] private Vector3 currentMove;
    /// <summary>
    /// lastMove comes from the distance really covered divided by the frame time, so speed lost
    /// against a wall is not carried on. Moving 0.3 m in 0.1 s stores 3 m/s.
    /// </summary>
    private Vector3 lastMove, forward, side, moveDelta;
    private float currentStrafeMult, currentBackwardMult;
    public float currentMoveSpeed;
    [Dumped] private float groundAngle;
    /// <summary>
    /// Set by a jump off a steep slope so that GroundedStep takes the kickback velocity at once
    /// instead of easing toward it. Movement clears it at its end, so it lasts one frame.
    /// </summary>
    private bool instantMomentumChange;
    [Dumped] private bool slide;
    private Vector3 hitNormal, hitPoint, slideMove;
    private RaycastHit ledgeCheck;
    private float standingHeight, cameraOffset;
    private RaycastHit headHit;
    private string jumpBtn = "Jump";
    private string crouchBtn = "Fire1";
    private string runBtn = "Fire3";
    private string unlockMouseBtn = "DontUnlockMouse";
    private string xInName = "Horizontal";
    private string yInName = "Vertical";
    private string xMouseName = "Mouse X";
    private string yMouseName = "Mouse Y";
    private KestInfo controllerInfo;
    private InputManager? _inputManager;

    private InputSystem input = null!;
    private PhysicsWorld physics = null!;

    public override void OnCreate()
    {
        // A later controller on the same thread destroys its own entity while the first still
        // exists. The method still runs on after that, which is why the capsule is added only if
        // the entity is alive.
        if (!Component.Exists(instance)) instance = this;
        else Entity.Destroy();
        Time.TimeScale = 5f;

        input = Engine.GetSystem<InputSystem>();
        physics = Engine.GetSystem<PhysicsWorld>();
        // The controller cannot work without a capsule; adding it adds one, as designers expect.
        if (Entity.IsAlive && GetComponent<CharacterCapsule>() == null) Entity.AddComponent<CharacterCapsule>();
    }

    public override void OnStart()
    {
        _inputManager = Scene.FindFirst<InputManager>();
        controller = GetComponent<CharacterCapsule>()!;
        Platform.Rendering.Camera? camera = GetComponentInChildren<Platform.Rendering.Camera>();
        cam = camera != null ? camera.Transform : Transform;
        // The capsule must have its full height at this point: Movement grows a crouched capsule
        // back to this value and measures the head room from it.
        standingHeight = controller.height;
        cameraOffset = standingHeight - cam.LocalPosition.Y;
        // The names are copied only here, so editing the custom ones during play has no effect.
        // This has to come before GetInfo, which hands the chosen names to extensions.
        if (customInputNames)
        {
            jumpBtn = jumpBtnCustom;
            crouchBtn = crouchBtnCustom;
            runBtn = runBtnCustom;
            unlockMouseBtn = unlockMouseBtnCustom;
            xInName = xInNameCustom;
            yInName = yInNameCustom;
            xMouseName = xMouseNameCustom;
            yMouseName = yMouseNameCustom;
        }
        controllerInfo = GetInfo();
        ExecuteExtension(Hook.Start);
        foreach (Entity e in OpenActives)
        {
            if (Entity.Exists(e)) e.SetActive(true);
        }
    }

    public override void OnUpdate()
    {
        // Runs before GatherInput, which then overwrites the axes, moving, running and jumpHeld. A
        // change to mouseLocked survives and decides the look in this same frame.
        ExecuteExtension(Hook.PreUpdate);
        GatherInput();
        // While this is false the view stays still and the cursor lock is not requested again, but
        // Movement goes on.
        if (mouseLocked)
        {
            input.LockMode = CursorLockMode.Locked;
            input.CursorVisible = false;
            MouseLook();
        }
        Movement();
        ExecuteExtension(Hook.PostUpdate);
        if (input.GetKeyDown(KeyCode.P)) Engine.Scenes.LoadScene(Engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// The capsule moves in OnUpdate, not here, so what extensions change in this hook takes effect
    /// at the next Movement.
    /// </summary>
    public override void OnPhysicsStep() => ExecuteExtension(Hook.FixedUpdate);

    /// <summary>Back to the menu, at real-time speed again.</summary>
    public void CHICK_BACKHOME()
    {
        Engine.Scenes.LoadScene("MenuScreen");
        // Without a menu scene the load is refused and the player stays: the course keeps its own speed then.
        if (Engine.Scenes.Exists("MenuScreen")) Time.TimeScale = 1f;
    }

    /// <summary>Forgets the motion carried from earlier frames (a fall, a jump), as after a teleport.</summary>
    public void StopMotion()
    {
        // In mid-air the cleared timer and jump flag make the next AirborneStep treat this as
        // walking off an edge: the fall restarts at baseFallVelocity and the coyote time begins
        // anew. A waiting jumpPressed is kept.
        yVel = 0f;
        lastMove = currentMove = moveDelta = slideMove = Vector3.Zero;
        jumping = false;
        timeSinceGrounded = 0f;
    }

    public void OnCapsuleContact(in CapsuleContact contact)
    {
        hitNormal = contact.Normal;
        // Level ground gives 0 and a vertical wall 90. Each contact replaces the one before, so
        // Movement works with the latest surface touched.
        groundAngle = VectorMath.Angle(contact.Normal, Vector3.UnitY);
        hitPoint = contact.Point;
    }

    private void GatherInput()
    {
        // Checked every frame, so losing the hub falls back to the named axes. Crouch and jump are
        // read from the engine buttons in either case.
        if (Component.Exists(_inputManager))
        {
            xIn = _inputManager!.moveInput.X;
            yIn = _inputManager.moveInput.Y;
            xMouse = _inputManager.cameraInput.X;
            yMouse = _inputManager.cameraInput.Y;
            running = _inputManager.run;
        }
        else
        {
            xIn = input.GetAxisRaw(xInName);
            yIn = input.GetAxisRaw(yInName);
            xMouse = input.GetAxis(xMouseName);
            yMouse = input.GetAxis(yMouseName);
            // No hub, no run button: the engine button named for running stands in for it.
            running = input.GetButton(runBtn);
        }
        // Widened on purpose: a float 0.1 is a little above the double 0.1 and counts as moving.
        moving = Math.Abs((double)xIn) > 0.1 || Math.Abs((double)yIn) > 0.1;

        if (crouchToggleStyle)
        {
            if (input.GetButtonDown(crouchBtn))
            {
                Log.Info("Crouch Toggle");
                // Movement sets crouching back to true when there is no room to stand. In this
                // style it then stays on until the next press, while the hold style reads the
                // button afresh each frame and so tries again.
                crouching = !crouching;
            }
        }
        else
        {
            crouching = input.GetButton(crouchBtn);
        }

        jumpHeld = input.GetButton(jumpBtn);
        if (input.GetButtonDown(jumpBtn))
        {
            Log.Info("Jump");
            jumpPressed = coyoteTime;
        }
    }

    private void MouseLook()
    {
        // the player's sensitivity setting scales the controller's own
        float k = sensitivity * GameSettings.Sensitivity(Engine.Preferences) * Time.DeltaTime;
        // Read before the pitch is written: without a child camera, cam is this same transform and
        // that write would reset the yaw.
        float yaw = Transform.EulerAngles.Y;
        if (verticalLookEnabled)
        {
            float p = LimitPitch(cam.LocalEulerAngles.X - yMouse * k, verticalLookLimit);
            cam.LocalRotation = VectorMath.FromEuler(p, 0f, 0f);
        }
        Transform.LocalRotation = VectorMath.FromEuler(0f, yaw + xMouse * k, 0f);
    }

    /// <summary>Pitch angles read back in 0..360: just below the horizon is small, just above it is near 360.</summary>
    internal static float LimitPitch(float p, float limit)
    {
        // With a limit of 80, 95 becomes 80 and 265 becomes 280, while 45 and 350 pass. Sums just
        // outside the circle pass too: 2 - 5 gives -3, the same direction as 357.
        if (limit < p && p < 180f) return limit;
        if (180f < p && p < 360f - limit) return 360f - limit;
        return p;
    }
}
