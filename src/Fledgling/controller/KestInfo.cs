/*
 * Bundles the controller's tuning values, its capsule and camera references and its input names
 * into one struct for the extension hooks. Hooks take it by value, yet controller and cam are
 * references, so calls made through them still reach the live objects. HubJumpCrouch reads the
 * gravity settings to redo a held jump and coyoteTime to buffer a press, while Jetpack reads
 * coyoteTime to close the late-jump window. As the values are captured once, a setting changed
 * during play does not show up here.
 */
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;

namespace Fledgling.Controller;

/// <summary>
/// A snapshot of the controller's settings and the input names in force, taken once before its first frame;
/// every extension hook gets its own copy, so changes made to it go nowhere.
/// </summary>
public struct KestInfo
{
    /// <summary>
    /// This and cam are nullable, so an extension has to check them before use.
    /// </summary>
    public CharacterCapsule? controller;
    public Transform? cam;
    public bool extensionsEnabled;
    public bool slopeSlideEnabled;
    public bool sprintEnabled;
    public bool momentumEnabled;
    public bool crouchEnabled;
    public bool jumpEnabled;
    public bool verticalLookEnabled;
    public bool customInputNames;
    public float airControl;
    public bool airSprintEnabled;
    public float jumpSpeed;
    /// <summary>
    /// Decides whether holding jump alters gravity. When false, HubJumpCrouch still keeps a rising
    /// jump going but leaves yVel and gravMult alone.
    /// </summary>
    public bool variableHeight;
    /// <summary>
    /// Serves two purposes: the late-jump window after leaving the ground, and the value
    /// HubJumpCrouch gives a buffered press. With 0.15 and a 0.02 s frame, Jetpack sets
    /// timeSinceGrounded to 0.17, just outside the window.
    /// </summary>
    public float coyoteTime;
    public float bunnyhopTolerance;
    /// <summary>
    /// Applies while a held jump is still rising; once the previous yVel is below zero,
    /// HubJumpCrouch uses a multiplier of 1 instead.
    /// </summary>
    public float jumpGravityMult;
    public float postJumpGravityMult;
    public bool jumpWhileSliding;
    public float slopeJumpKickbackSpeed;
    /// <summary>
    /// A positive pull that lowers yVel, which is why HubJumpCrouch adds gravity times the drop in
    /// multiplier to give speed back. A negative value would turn that correction around.
    /// </summary>
    public float gravity;
    public float baseGroundForce;
    public float maxGroundForce;
    /// <summary>
    /// Greatest fall speed, stored as a positive number and compared negated: with 50, a yVel of
    /// -53 is raised to -50.
    /// </summary>
    public float gravityCap;
    public float baseFallVelocity;
    public float airResistance;
    public float airMoveSpeed;
    public float airStrafeMult;
    public float airBackwardMult;
    public float airSprintMult;
    public float moveSpeed;
    public float slopeSlideSpeed;
    public float acceleration;
    public float deceleration;
    public float sprintMult;
    public float strafeMult;
    public float backwardMult;
    public float sensitivity;
    public float verticalLookLimit;
    /// <summary>
    /// HubJumpCrouch flips crouching once per press without reading this flag, so its button
    /// matches the crouch key only when this is true.
    /// </summary>
    public bool crouchToggleStyle;
    public float crouchColliderHeight;
    public float crouchMult;
    public float crouchTransitionSpeed;
    public int crouchHeadHitLayerMask;
    /// <summary>
    /// A default KestInfo skips the constructor and leaves this and the other name strings null,
    /// although their type is non-nullable.
    /// </summary>
    public string jumpBtn;
    public string crouchBtn;
    public string runBtn;
    public string unlockMouseBtn;
    public string xInName;
    public string yInName;
    public string xMouseName;
    public string yMouseName;

    /// <summary>
    /// Long runs of parameters share a type, so two swapped positional arguments still compile and
    /// silently exchange settings. When adding a setting, extend the field, the parameter and the
    /// assignment together, and check the order at the call.
    /// </summary>
    public KestInfo(
        CharacterCapsule? controller,
        Transform? cam,
        bool extensionsEnabled,
        bool slopeSlideEnabled,
        bool sprintEnabled,
        bool momentumEnabled,
        bool crouchEnabled,
        bool jumpEnabled,
        bool verticalLookEnabled,
        bool customInputNames,
        float airControl,
        bool airSprintEnabled,
        float jumpSpeed,
        bool variableHeight,
        float coyoteTime,
        float bunnyhopTolerance,
        float jumpGravityMult,
        float postJumpGravityMult,
        bool jumpWhileSliding,
        float slopeJumpKickbackSpeed,
        float gravity,
        float baseGroundForce,
        float maxGroundForce,
        float gravityCap,
        float baseFallVelocity,
        float airResistance,
        float airMoveSpeed,
        float airStrafeMult,
        float airBackwardMult,
        float airSprintMult,
        float moveSpeed,
        float slopeSlideSpeed,
        float acceleration,
        float deceleration,
        float sprintMult,
        float strafeMult,
        float backwardMult,
        float sensitivity,
        float verticalLookLimit,
        bool crouchToggleStyle,
        float crouchColliderHeight,
        float crouchMult,
        float crouchTransitionSpeed,
        int crouchHeadHitLayerMask,
        string jumpBtn,
        string crouchBtn,
        string runBtn,
        string unlockMouseBtn,
        string xInName,
        string yInName,
        string xMouseName,
        string yMouseName)
    {
        this.controller = controller;
        this.cam = cam;
        this.extensionsEnabled = extensionsEnabled;
        this.slopeSlideEnabled = slopeSlideEnabled;
        this.sprintEnabled = sprintEnabled;
        this.momentumEnabled = momentumEnabled;
        this.crouchEnabled = crouchEnabled;
        this.jumpEnabled = jumpEnabled;
        this.verticalLookEnabled = verticalLookEnabled;
        this.customInputNames = customInputNames;
        this.airControl = airControl;
        this.airSprintEnabled = airSprintEnabled;
        this.jumpSpeed = jumpSpeed;
        this.variableHeight = variableHeight;
        this.coyoteTime = coyoteTime;
        this.bunnyhopTolerance = bunnyhopTolerance;
        this.jumpGravityMult = jumpGravityMult;
        this.postJumpGravityMult = postJumpGravityMult;
        this.jumpWhileSliding = jumpWhileSliding;
        this.slopeJumpKickbackSpeed = slopeJumpKickbackSpeed;
        this.gravity = gravity;
        this.baseGroundForce = baseGroundForce;
        this.maxGroundForce = maxGroundForce;
        this.gravityCap = gravityCap;
        this.baseFallVelocity = baseFallVelocity;
        this.airResistance = airResistance;
        this.airMoveSpeed = airMoveSpeed;
        this.airStrafeMult = airStrafeMult;
        this.airBackwardMult = airBackwardMult;
        this.airSprintMult = airSprintMult;
        this.moveSpeed = moveSpeed;
        this.slopeSlideSpeed = slopeSlideSpeed;
        this.acceleration = acceleration;
        this.deceleration = deceleration;
        this.sprintMult = sprintMult;
        this.strafeMult = strafeMult;
        this.backwardMult = backwardMult;
        this.sensitivity = sensitivity;
        this.verticalLookLimit = verticalLookLimit;
        this.crouchToggleStyle = crouchToggleStyle;
        this.crouchColliderHeight = crouchColliderHeight;
        this.crouchMult = crouchMult;
        this.crouchTransitionSpeed = crouchTransitionSpeed;
        this.crouchHeadHitLayerMask = crouchHeadHitLayerMask;
        this.jumpBtn = jumpBtn;
        this.crouchBtn = crouchBtn;
        this.runBtn = runBtn;
        this.unlockMouseBtn = unlockMouseBtn;
        this.xInName = xInName;
        this.yInName = yInName;
        this.xMouseName = xMouseName;
        this.yMouseName = yMouseName;
    }
}
