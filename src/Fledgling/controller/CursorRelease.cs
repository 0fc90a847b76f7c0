using Fledgling.Platform.Input;
using InputSystem = Fledgling.Platform.Input.InputSystem;

namespace Fledgling.Controller;

/// <summary>
/// Stops mouse look while Escape has freed a locked cursor, so the player can point at the screen's buttons
/// without spinning the view; the next click captures the cursor and the look comes back. On a phone (or
/// in simulated-phone mode) there is no cursor to free and the look always stays on.
/// </summary>
public sealed class CursorRelease : KestExtension
{
    private InputSystem input = null!;

    public override void OnCreate() => input = Engine.GetSystem<InputSystem>();

    public override void ExPreUpdate(ref KestData data, KestInfo info)
    {
        bool freedByEscape = !input.PhoneMode && input.LockMode == CursorLockMode.Locked && input.EffectiveLockMode == CursorLockMode.None;
        data.mouseLocked = !freedByEscape;
    }
}
