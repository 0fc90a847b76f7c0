using Fledgling.Platform.Core;
using Fledgling.Input;

namespace Fledgling.Controller;

/// <summary>
/// Lets the on-screen jump and crouch buttons drive the controller, which by itself reads jump and crouch
/// only from the engine's named buttons. A press on the hub's jump button is buffered like a key press
/// (taking off on the next frame); holding it counts as holding jump, as the jump key does: a rising jump
/// goes on (so the jetpack after this one waits for the top of the jump) and the extensions after this one
/// see jump held (list it before the jetpack). Each press of the hub's crouch button flips crouching, as
/// the crouch key does with the toggle crouch style (use it with that style).
/// </summary>
public sealed class HubJumpCrouch : KestExtension
{
    private InputManager? _inputManager;
    [Dumped] private bool jumpPressed;
    [Dumped] private bool lastCrouch;
    [Dumped] private bool wasJumping;
    private float lastYVel;

    public override void ExStart(ref KestData data, KestInfo info)
    {
        _inputManager = Scene.FindFirst<InputManager>();
        if (_inputManager == null) return;
        _inputManager.onJumpInputDown.AddListener(OnJumpDown);
        lastCrouch = _inputManager.crouch;
    }

    private void OnJumpDown() => jumpPressed = true;

    public override void ExPreUpdate(ref KestData data, KestInfo info)
    {
        // The state the controller's jump rules start from this frame.
        wasJumping = data.jumping;
        lastYVel = data.yVel;
        if (_inputManager == null || _inputManager.crouch == lastCrouch) return;
        // Each press flips the hub's flag; flip the controller's own crouch with it, which may differ (a low
        // roof keeps the player crouched after crouch was switched off).
        lastCrouch = _inputManager.crouch;
        data.crouching = !data.crouching;
    }

    public override void ExPreMove(ref KestData data, KestInfo info)
    {
        if (_inputManager == null || !_inputManager.jump) return;
        data.jumpHeld = true;
        if (data.grounded || !wasJumping || data.jumping) return;
        // The controller saw the jump key up and ended the jump; redo its held-jump rule with this frame's gravity.
        float dt = Time.DeltaTime;
        if (lastYVel < 0f)
        {
            if (info.variableHeight) Regravitate(ref data, info, 1f, dt);
            return;
        }
        data.jumping = true;
        if (info.variableHeight) Regravitate(ref data, info, info.jumpGravityMult, dt);
    }

    // Gravity was applied this frame with the released-jump multiplier; apply it with the held one instead.
    private static void Regravitate(ref KestData data, KestInfo info, float gravMult, float dt)
    {
        data.yVel += info.gravity * (data.gravMult - gravMult) * dt;
        if (data.yVel < -info.gravityCap) data.yVel = -info.gravityCap;
        data.gravMult = gravMult;
    }

    public override void ExPostUpdate(ref KestData data, KestInfo info)
    {
        if (!jumpPressed) return;
        jumpPressed = false;
        data.jumpPressed = info.coyoteTime;
    }
}
