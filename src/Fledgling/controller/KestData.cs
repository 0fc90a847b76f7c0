/*
 * Carries the controller's movement state to its extensions as one mutable struct. Every hook
 * takes it by ref, so an extension later in the list sees what earlier ones wrote: HubJumpCrouch
 * sets jumpHeld in ExPreMove, and a Jetpack listed after it reads that flag in the same pass. The
 * constructor only copies its arguments, without checking ranges or deriving anything.
 */
using System.Numerics;

namespace Fledgling.Controller;

/// <summary>
/// The controller's per-frame state as a plain value, handed to extensions by reference; whatever they leave
/// in it is written back into the controller.
/// </summary>
public struct KestData
{
    public bool moving;
    public bool jumpHeld;
    public bool crouching;
    public bool running;
    public bool mouseLocked;
    /// <summary>
    /// A time, not a flag: HubJumpCrouch sets it to coyoteTime, and Jetpack takes anything above
    /// zero as a waiting press and zeroes it to consume it.
    /// </summary>
    public float jumpPressed;
    public float xIn;
    public float yIn;
    public float xMouse;
    public float yMouse;
    public bool jumping;
    public bool grounded;
    /// <summary>
    /// Jetpack pushes this one frame past coyoteTime to rule out a late jump; JumpSound takes a
    /// value within one frame, with jumping set, as the take-off.
    /// </summary>
    public float timeSinceGrounded;
    public float yVel;
    public bool slide;
    /// <summary>
    /// The multiplier behind the gravity already in yVel, so the two must change together. With
    /// gravity 20, swapping 2 for 1 over 0.02 s adds 0.4 to yVel.
    /// </summary>
    public float gravMult;
    public float currentStrafeMult;
    public float currentBackwardMult;
    public float currentMoveSpeed;
    public float groundAngle;
    public Vector3 lastMove;
    public Vector3 currentMove;
    public Vector3 forward;
    public Vector3 side;
    public Vector3 moveDelta;
    public Vector3 hitNormal;
    public Vector3 hitPoint;
    public Vector3 slideMove;
    public float standingHeight;
    public float cameraOffset;

    public KestData(bool moving, bool jumpHeld, bool crouching, bool running, bool mouseLocked, float jumpPressed,
        float xIn, float yIn, float xMouse, float yMouse, bool jumping, bool grounded, float timeSinceGrounded,
        float yVel, bool slide, float gravMult, float currentStrafeMult, float currentBackwardMult,
        float currentMoveSpeed, float groundAngle, Vector3 lastMove, Vector3 currentMove, Vector3 forward,
        Vector3 side, Vector3 moveDelta, Vector3 hitNormal, Vector3 hitPoint, Vector3 slideMove,
        float standingHeight, float cameraOffset)
    {
        this.moving = moving;
        this.jumpHeld = jumpHeld;
        this.crouching = crouching;
        this.running = running;
        this.mouseLocked = mouseLocked;
        this.jumpPressed = jumpPressed;
        this.xIn = xIn;
        this.yIn = yIn;
        this.xMouse = xMouse;
        this.yMouse = yMouse;
        this.jumping = jumping;
        this.grounded = grounded;
        this.timeSinceGrounded = timeSinceGrounded;
        this.yVel = yVel;
        this.slide = slide;
        this.gravMult = gravMult;
        this.currentStrafeMult = currentStrafeMult;
        this.currentBackwardMult = currentBackwardMult;
        this.currentMoveSpeed = currentMoveSpeed;
        this.groundAngle = groundAngle;
        this.lastMove = lastMove;
        this.currentMove = currentMove;
        this.forward = forward;
        this.side = side;
        this.moveDelta = moveDelta;
        this.hitNormal = hitNormal;
        this.hitPoint = hitPoint;
        this.slideMove = slideMove;
        this.standingHeight = standingHeight;
        this.cameraOffset = cameraOffset;
    }
}
