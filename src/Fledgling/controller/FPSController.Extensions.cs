/*
 * Lets extensions read and change the controller's working state without touching its fields.
 * ExecuteExtension copies that state into one KestData through GetData, passes it by reference
 * down the list along with the settings in controllerInfo, and SetData stores the result. OnStart,
 * OnUpdate, OnPhysicsStep and Movement each call it at their own Hook, so a change matters only to
 * the code that runs after that point.
 */
using Fledgling.Platform.Core;

namespace Fledgling.Controller;

public sealed partial class FPSController
{
    private enum Hook { Start, PreUpdate, PostUpdate, FixedUpdate, PreMove }

    /// <summary>
    /// Arguments go by position and many neighbours share a type, so two swapped floats would
    /// compile and hand extensions the wrong setting. The capsule, camera and input names must be
    /// set before the call, because they are passed in too.
    /// </summary>
    private KestInfo GetInfo() => new(controller, cam, extensionsEnabled, slopeSlideEnabled, sprintEnabled, momentumEnabled,
        crouchEnabled, jumpEnabled, verticalLookEnabled, customInputNames, airControl, airSprintEnabled, jumpSpeed,
        variableHeight, coyoteTime, bunnyhopTolerance, jumpGravityMult, postJumpGravityMult, jumpWhileSliding,
        slopeJumpKickbackSpeed, gravity, baseGroundForce, maxGroundForce, gravityCap, baseFallVelocity, airResistance,
        airMoveSpeed, airStrafeMult, airBackwardMult, airSprintMult, moveSpeed, slopeSlideSpeed, acceleration,
        deceleration, sprintMult, strafeMult, backwardMult, sensitivity, verticalLookLimit, crouchToggleStyle,
        crouchColliderHeight, crouchMult, crouchTransitionSpeed, crouchHeadHitLayerMask, jumpBtn, crouchBtn, runBtn,
        unlockMouseBtn, xInName, yInName, xMouseName, yMouseName);

    /// <summary>
    /// State added here must be added to SetData as well, or an extension's change to it is
    /// dropped.
    /// </summary>
    private KestData GetData() => new(moving, jumpHeld, crouching, running, mouseLocked, jumpPressed, xIn, yIn, xMouse,
        yMouse, jumping, grounded, timeSinceGrounded, yVel, slide, gravMult, currentStrafeMult, currentBackwardMult,
        currentMoveSpeed, groundAngle, lastMove, currentMove, forward, side, moveDelta, hitNormal, hitPoint, slideMove,
        standingHeight, cameraOffset);

    private void SetData(KestData newData)
    {
        moving = newData.moving;
        jumpHeld = newData.jumpHeld;
        crouching = newData.crouching;
        running = newData.running;
        mouseLocked = newData.mouseLocked;
        jumpPressed = newData.jumpPressed;
        xIn = newData.xIn;
        yIn = newData.yIn;
        xMouse = newData.xMouse;
        yMouse = newData.yMouse;
        jumping = newData.jumping;
        grounded = newData.grounded;
        timeSinceGrounded = newData.timeSinceGrounded;
        yVel = newData.yVel;
        slide = newData.slide;
        gravMult = newData.gravMult;
        currentStrafeMult = newData.currentStrafeMult;
        currentBackwardMult = newData.currentBackwardMult;
        currentMoveSpeed = newData.currentMoveSpeed;
        groundAngle = newData.groundAngle;
        lastMove = newData.lastMove;
        currentMove = newData.currentMove;
        forward = newData.forward;
        side = newData.side;
        moveDelta = newData.moveDelta;
        hitNormal = newData.hitNormal;
        hitPoint = newData.hitPoint;
        slideMove = newData.slideMove;
        standingHeight = newData.standingHeight;
        cameraOffset = newData.cameraOffset;
    }

    /// <summary>
    /// Hands the state to every listed extension in order (each sees the changes of those before it, whether
    /// enabled or not) and writes the result back. A failing extension is logged and the others still run.
    /// </summary>
    private void ExecuteExtension(Hook point)
    {
        if (!extensionsEnabled) return;
        // Copied once per hook, so a direct change to these fields while extensions run, such as a
        // call to StopMotion, is overwritten by SetData at the end.
        KestData data = GetData();
        for (int i = 0; i < Extensions.Length; i++)
        {
            KestExtension ext = Extensions[i];
            if (!Component.Exists(ext)) continue;
            try
            {
                switch (point)
                {
                    case Hook.Start: ext.ExStart(ref data, controllerInfo); break;
                    case Hook.PreUpdate: ext.ExPreUpdate(ref data, controllerInfo); break;
                    case Hook.PostUpdate: ext.ExPostUpdate(ref data, controllerInfo); break;
                    case Hook.FixedUpdate: ext.ExFixedUpdate(ref data, controllerInfo); break;
                    // PreMove is the default, so a Hook added without its own case would run
                    // ExPreMove.
                    default: ext.ExPreMove(ref data, controllerInfo); break;
                }
            }
            catch (Exception e)
            {
                // What the extension changed in data before it threw is not undone; it still
                // reaches the next extension and SetData.
                Log.Exception(e, $"{ext} {point}");
            }
        }
        SetData(data);
    }
}
