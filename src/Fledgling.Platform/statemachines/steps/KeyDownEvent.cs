using Fledgling.Platform.Input;

namespace Fledgling.Platform.StateMachines.Steps;

/// <summary>Posts eventName each time a key goes down while its state is active. Keeps listening; never completes.</summary>
[StepCategory("Input")]
public sealed class KeyDownEvent : StateAction
{
    public KeyCode key = KeyCode.None;

    public string eventName = "";

    private Input.InputSystem? input;

    public override void OnEnter() => input ??= Engine.TryGetSystem<Input.InputSystem>();

    public override void OnUpdate()
    {
        if (input != null && key != KeyCode.None && input.GetKeyDown(key)) Machine.PostEvent(eventName);
    }
}
