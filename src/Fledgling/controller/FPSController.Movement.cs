using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;

namespace Fledgling.Controller;

public sealed partial class FPSController
{
    /// <summary>
    /// The point the head-room and slope probes start from: the bottom of the capsule as it last moved, where
    /// it rests on the ground. The capsule is centred on the entity, so a probe from the centre would not
    /// reach the ground; and a crouched capsule settles with its bottom on the floor, so the bottom follows its
    /// height rather than the standing height.
    /// </summary>
    private Vector3 ProbeOrigin() => Transform.Position - Vector3.UnitY * (controller.height * 0.5f);

    private void Movement()
    {
        float dt = Time.DeltaTime;

        // 1. Directions and reset.
        forward = Transform.Forward;
        side = Transform.Right;
        currentMove = Vector3.Zero;
        grounded = controller.isGrounded;
        slideMove = Vector3.Zero;
        Vector3 start = new(lastMove.X, 0f, lastMove.Z);
        Vector3 feet = ProbeOrigin();

        // 2. Crouch height: only the capsule's height changes.
        if (crouchEnabled && crouching)
        {
            if (controller.height > crouchColliderHeight)
                controller.height = VectorMath.MoveTowards(controller.height, crouchColliderHeight, dt * crouchTransitionSpeed);
        }
        else if (controller.height < standingHeight)
        {
            // Only the room standing needs: from the crouched head up to the standing head, plus the skin. A sweep over
            // the whole standing height from the feet would ask for a radius more than that and keep the player
            // crouched under ceilings a standing player fits under.
            Vector3 head = feet + Vector3.UnitY * (controller.height - controller.radius);
            float room = standingHeight - controller.height + controller.skinWidth;
            if (physics.SphereCast(head, controller.radius, Vector3.UnitY, out headHit, room, crouchHeadHitLayerMask))
                crouching = true;
            else
                controller.height = VectorMath.MoveTowards(controller.height, standingHeight, dt * crouchTransitionSpeed);
        }

        // 3. Speeds and the gravity multiplier.
        if (grounded)
        {
            currentMoveSpeed = moveSpeed;
            currentStrafeMult = strafeMult;
            currentBackwardMult = backwardMult;
            if (crouching && crouchEnabled) currentMoveSpeed *= crouchMult;
            else if (running && sprintEnabled) currentMoveSpeed *= sprintMult;
        }
        else
        {
            currentMoveSpeed = airMoveSpeed;
            currentStrafeMult = airStrafeMult;
            currentBackwardMult = airBackwardMult;
            if (running && airSprintEnabled && !(crouching && crouchEnabled)) currentMoveSpeed *= airSprintMult;
            UpdateGravityMultiplier();
        }

        // 4. Target velocity; diagonals are not normalised.
        Vector3 target = Vector3.Zero;
        if (moving)
        {
            target = forward * currentMoveSpeed * yIn;
            if (yIn < 0f) target *= currentBackwardMult;
            target += side * currentMoveSpeed * xIn * currentStrafeMult;
        }

        // 5. Steep slopes.
        if (grounded && groundAngle >= controller.slopeLimit && slopeSlideEnabled) SteepSlope(feet, ref target);
        else slide = false;

        if (grounded) GroundedStep(start, target, dt);
        else AirborneStep(start, target, dt);

        // 8. Extensions get the last word before the move.
        ExecuteExtension(Hook.PreMove);

        // 9. Move, and remember the velocity actually achieved.
        currentMove += new Vector3(0f, yVel, 0f);
        Vector3 before = Transform.Position;
        controller.Move(currentMove * dt);
        moveDelta = Transform.Position - before;
        lastMove = moveDelta / dt;
        instantMomentumChange = false;
    }

    private void UpdateGravityMultiplier()
    {
        if (jumpHeld)
        {
            if (!jumping) return;
            if (variableHeight) gravMult = jumpGravityMult;
            if (yVel < 0f)
            {
                jumping = false;
                gravMult = 1f;
            }
        }
        else if (jumping)
        {
            jumping = false;
            if (variableHeight) gravMult = postJumpGravityMult;
        }
        else if (yVel <= 0f)
        {
            gravMult = 1f;
        }
        else if (variableHeight)
        {
            gravMult = postJumpGravityMult;
        }
    }

    private void SteepSlope(Vector3 origin, ref Vector3 target)
    {
        float length = 2f * controller.radius + 0.1f;
        bool hit = physics.Raycast(origin, -Vector3.UnitY, out ledgeCheck, length);
        if (!hit)
        {
            // On the lip of an edge nothing is below: look sideways toward the last contact instead.
            Vector3 toContact = VectorMath.Normalize(new Vector3(hitPoint.X, origin.Y, hitPoint.Z) - origin);
            hit = physics.Raycast(origin + Vector3.UnitY * controller.radius, toContact, out ledgeCheck, length);
        }
        if (!hit)
        {
            slide = false;
            groundAngle = 0f;
            return;
        }
        if (VectorMath.Angle(ledgeCheck.Normal, Vector3.UnitY) < controller.slopeLimit)
        {
            slide = false;
            return;
        }

        slide = true;
        slideMove = new Vector3(hitNormal.X, -hitNormal.Y, hitNormal.Z);
        VectorMath.OrthoNormalize(ref hitNormal, ref slideMove);
        Vector3 slideVelocity = VectorMath.Normalize(new Vector3(slideMove.X, 0f, slideMove.Z)) * slopeSlideSpeed;
        if (VectorMath.Angle(target, slideVelocity) > 100f) target = slideVelocity;
        else target += slideVelocity;

        if (jumpEnabled && jumpWhileSliding && jumpPressed > 0f)
        {
            target = VectorMath.Normalize(slideVelocity) * slopeJumpKickbackSpeed;
            instantMomentumChange = true;
        }
    }

    private void GroundedStep(Vector3 start, Vector3 target, float dt)
    {
        if (!momentumEnabled || instantMomentumChange)
        {
            currentMove = target;
        }
        else
        {
            // With input the rate is always the deceleration; acceleration only eases in without input.
            float rate = moving || target.LengthSquared() < start.LengthSquared() ? deceleration : acceleration;
            currentMove = VectorMath.MoveTowards(start, target, dt * rate);
        }

        timeSinceGrounded = 0f;
        yVel = -baseGroundForce - maxGroundForce * (groundAngle / 90f);
        jumping = false;

        if (jumpEnabled && (jumpWhileSliding || !slide))
        {
            if (jumpPressed > 0f) TakeOff();
        }
        else if (slide && jumpPressed > 0f)
        {
            jumpPressed -= dt;
        }
    }

    private void AirborneStep(Vector3 start, Vector3 target, float dt)
    {
        if ((controller.collisionFlags & CollisionFlags.Above) != 0 && yVel > 0f) yVel = 0f;

        currentMove = moving ? VectorMath.Lerp(start, target, airControl) : VectorMath.MoveTowards(start, target, airResistance * dt);

        // Walking off an edge: the ground force gives way to a falling start speed.
        if (timeSinceGrounded <= 0f && !jumping)
        {
            if (lastMove.Y < -baseFallVelocity) yVel = lastMove.Y;
            else if (yVel <= 0f) yVel = -baseFallVelocity;
        }

        if (jumpEnabled && timeSinceGrounded < coyoteTime && (jumpWhileSliding || !slide) && jumpPressed > 0f && !jumping) TakeOff();

        yVel -= gravity * gravMult * dt;
        if (yVel < -gravityCap) yVel = -gravityCap;

        timeSinceGrounded += dt;
        if (jumpPressed > 0f) jumpPressed -= dt;
    }

    private void TakeOff()
    {
        jumping = true;
        jumpPressed = 0f;
        yVel = jumpSpeed;
    }
}
