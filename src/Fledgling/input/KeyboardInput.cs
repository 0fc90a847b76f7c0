/*
 * Polls the engine's input once per frame and forwards it to the hub component looked up at
 * creation on the parent entity; without a hub, updates do nothing. The hub's flags and listener
 * lists do the rest.
 */
using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using InputSystem = Fledgling.Platform.Input.InputSystem;

namespace Fledgling.Input;

/// <summary>Movement from the "Horizontal" and "Vertical" axes plus four action keys, written into the parent's hub every frame.</summary>
public sealed class KeyboardInput : Component
{
    private InputManager? _inputManager;
    private Vector2 _moveInput;
    private InputSystem input = null!;

    public KeyCode jump;
    public KeyCode crouch;
    public KeyCode reload;
    public KeyCode interact;

    public override void OnCreate()
    {
        _inputManager = Entity.Parent?.GetComponent<InputManager>();
        input = Engine.GetSystem<InputSystem>();
    }

    public override void OnUpdate()
    {
        if (!Component.Exists(_inputManager)) return;
        InputManager hub = _inputManager!;
        // Not normalised here: both axes at 1 give (1, 1), length about 1.41. With no key held the
        // write still happens, replacing what another source wrote earlier in the frame.
        _moveInput = new Vector2(input.GetAxisRaw("Horizontal"), input.GetAxisRaw("Vertical"));
        hub.moveInput = _moveInput;

        if (input.GetKeyDown(jump)) hub.JumpInputDown();
        if (input.GetKeyUp(jump)) hub.JumpInputUp();
        if (input.GetKeyDown(crouch)) hub.CrouchInputDown();
        // The hub's crouch release is empty; crouch flips on the press alone.
        if (input.GetKeyUp(crouch)) hub.CrouchInputUp();
        if (input.GetKeyDown(reload)) hub.ReloadInputDown();
        if (input.GetKeyUp(reload)) hub.ReloadInputUp();
        if (input.GetKeyDown(interact)) hub.InteractInputDown();
        if (input.GetKeyUp(interact)) hub.InteracInputUp();
    }
}
