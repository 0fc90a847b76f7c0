using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using InputSystem = Fledgling.Platform.Input.InputSystem;

namespace Fledgling.Input;

/// <summary>
/// The desktop's look and run for the parent's hub, for the standalone controller: the mouse axes go into
/// <c>cameraInput</c> as (Mouse X, Mouse Y), the pairing the controller reads (the touch swipe writes the
/// same), and a held key runs, as the on-screen run button does on a phone.
/// </summary>
public sealed class MouseLookInput : Component
{
    public KeyCode run = KeyCode.LeftShift;

    private InputManager? _inputManager;
    private InputSystem input = null!;

    public override void OnCreate()
    {
        _inputManager = Entity.Parent?.GetComponent<InputManager>();
        input = Engine.GetSystem<InputSystem>();
    }

    public override void OnUpdate()
    {
        if (!Component.Exists(_inputManager)) return;
        InputManager hub = _inputManager!;
        hub.cameraInput.X = input.GetAxis("Mouse X");
        hub.cameraInput.Y = input.GetAxis("Mouse Y");
        if (input.GetKeyDown(run)) hub.RunInput();
        if (input.GetKeyUp(run)) hub.RunInputUp();
    }
}
