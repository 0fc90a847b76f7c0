using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using InputSystem = Fledgling.Platform.Input.InputSystem;

namespace Fledgling.Input;

/// <summary>Keeps the cursor free in menu scenes: every frame it passes through confined and locked and ends on none.</summary>
#pragma warning disable CS8981 // the scene files know the component by this lower-case name
public sealed class mouselock : Component
{
    private InputSystem input = null!;

    public override void OnCreate() => input = Engine.GetSystem<InputSystem>();

    public override void OnUpdate()
    {
        input.LockMode = CursorLockMode.Confined;
        input.LockMode = CursorLockMode.Locked;
        input.LockMode = CursorLockMode.None;
    }
}
#pragma warning restore CS8981
