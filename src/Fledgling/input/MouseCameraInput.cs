using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using InputSystem = Fledgling.Platform.Input.InputSystem;

namespace Fledgling.Input;

/// <summary>
/// Mouse look and three mouse or key actions for the parent's hub. The look vector carries vertical motion
/// in x and horizontal motion in y, the pairing the orbit camera reads. The aim key is held: its press and
/// its release each reach the hub's matching list.
/// </summary>
public sealed class MouseCameraInput : Component
{
    private InputManager? _inputManager;
    private InputSystem input = null!;

    public KeyCode fire;
    public KeyCode ADS;
    public KeyCode inventory;

    public override void OnCreate()
    {
        _inputManager = Entity.Parent?.GetComponent<InputManager>();
        input = Engine.GetSystem<InputSystem>();
        _inputManager?.toggleInventoryUI.AddListener(ToggleLockCursor);
    }

    /// <summary>Listens on the inventory toggle; the cursor is left as it is.</summary>
    public void ToggleLockCursor() { }

    public override void OnUpdate()
    {
        if (!Component.Exists(_inputManager)) return;
        InputManager hub = _inputManager!;
        hub.cameraInput.X = input.GetAxisRaw("Mouse Y");
        hub.cameraInput.Y = input.GetAxisRaw("Mouse X");

        if (input.GetKeyDown(ADS)) hub.ADSInputPressed();
        if (input.GetKeyUp(ADS)) hub.ADSInputReleased();
        if (input.GetKeyDown(fire)) hub.FireInputDown();
        if (input.GetKeyUp(fire)) hub.FireInputUp();
        if (input.GetKeyDown(inventory)) hub.toggleInventoryUI.Invoke();
    }
}
