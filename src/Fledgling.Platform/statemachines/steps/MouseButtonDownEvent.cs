using Fledgling.Platform.Input;

namespace Fledgling.Platform.StateMachines.Steps;

/// <summary>
/// Posts eventName each time a mouse button goes down (0 left, 1 right, 2 middle) while its state is active.
/// Keeps listening; never completes. Game code can find and switch off every step of this kind, derived kinds
/// included, to stop a state reacting to raw mouse input.
/// </summary>
[StepCategory("Input")]
public class MouseButtonDownEvent : StateAction
{
    public int button;

    public string eventName = "";

    private Input.InputSystem? input;

    public override void OnEnter() => input ??= Engine.TryGetSystem<Input.InputSystem>();

    public override void OnUpdate()
    {
        if (input != null && button is >= 0 and <= 2 && input.GetMouseButtonDown(button)) Machine.PostEvent(eventName);
    }
}
