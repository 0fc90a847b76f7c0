using Fledgling.Input;

namespace Fledgling.Controller;

/// <summary>
/// Lets the on-screen jump and crouch buttons drive the controller, which by itself reads jump and crouch
/// only from the engine's named buttons. A press on the hub's jump button is buffered like a key press
/// (taking off on the next frame); holding it counts as holding jump for the extensions after this one
/// (list it before the jetpack); each crouch toggle of the hub is copied into the controller, so use it
/// with the toggle crouch style.
/// </summary>
public sealed class HubJumpCrouch : KestExtension
{
    private InputManager? _inputManager;
    private bool jumpPressed;
    private bool lastCrouch;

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
        if (_inputManager == null || _inputManager.crouch == lastCrouch) return;
        lastCrouch = _inputManager.crouch;
        data.crouching = lastCrouch;
    }

    public override void ExPreMove(ref KestData data, KestInfo info)
    {
        if (_inputManager != null && _inputManager.jump) data.jumpHeld = true;
    }

    public override void ExPostUpdate(ref KestData data, KestInfo info)
    {
        if (!jumpPressed) return;
        jumpPressed = false;
        data.jumpPressed = info.coyoteTime;
    }
}
