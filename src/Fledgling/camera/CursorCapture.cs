using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using InputSystem = Fledgling.Platform.Input.InputSystem;

namespace Fledgling.Camera;

/// <summary>
/// Keeps the cursor captured for the modular player's mouse look. Escape frees it (the input system does
/// that) and the look stops, so the player can point at the HUD's buttons; the next click captures it again
/// and the look comes back. While <see cref="freeCursor"/> is set (a panel that needs the pointer, such as the
/// inventory, is open) the cursor stays free and the look stays off, whatever is clicked. On a phone there is
/// no cursor and the look stays on unless a panel is open.
/// </summary>
/// <remarks>On the camera beside <see cref="CameraLook"/>, and before it in the frame update.</remarks>
[RunOrder(200)]
public sealed class CursorCapture : Component
{
    private InputSystem input = null!;
    private CameraLook? look;

    /// <summary>Set while a panel that needs the pointer is open: the cursor is freed and the camera does not turn.</summary>
    public bool freeCursor;

    public override void OnCreate() => input = Engine.GetSystem<InputSystem>();

    public override void OnStart()
    {
        look = GetComponent<CameraLook>();
        if (look == null) Log.Warning($"{Entity.Name} (CursorCapture): no CameraLook on the entity; the cursor is captured but nothing stops looking");
    }

    public override void OnUpdate()
    {
        input.LockMode = freeCursor ? CursorLockMode.None : CursorLockMode.Locked;
        bool captured = input.PhoneMode || input.EffectiveLockMode == CursorLockMode.Locked;
        input.CursorVisible = !captured;
        // the one writer of the look switch while it is here: panels tell it through freeCursor
        if (look != null) look.canRotateCamera = captured && !freeCursor;
    }
}
