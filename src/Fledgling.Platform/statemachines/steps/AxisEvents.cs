using Fledgling.Platform.Input;

namespace Fledgling.Platform.StateMachines.Steps;

/// <summary>
/// Every frame while its state is active, reads two named input axes (raw, without smoothing) and posts the event of the stronger
/// direction (left/right from the horizontal axis, up/down from the vertical one), or noneEvent when both are
/// inside the dead zone. An empty event name posts nothing. Keeps listening; never completes. Game code can
/// find and switch off every step of this kind, derived kinds included.
/// </summary>
[StepCategory("Input")]
public class AxisEvents : StateAction
{
    public string horizontalAxis = "Horizontal";

    public string verticalAxis = "Vertical";

    /// <summary>Axis values at or below this size count as none.</summary>
    public float deadZone = 0.1f;

    public string leftEvent = "";

    public string rightEvent = "";

    public string upEvent = "";

    public string downEvent = "";

    public string noneEvent = "";

    private Input.InputSystem? input;

    public override void OnEnter() => input ??= Engine.TryGetSystem<Input.InputSystem>();

    public override void OnUpdate()
    {
        if (input == null) return;
        float x = horizontalAxis.Length > 0 ? input.GetAxisRaw(horizontalAxis) : 0f;
        float y = verticalAxis.Length > 0 ? input.GetAxisRaw(verticalAxis) : 0f;
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        if (ax <= deadZone && ay <= deadZone) Machine.PostEvent(noneEvent);
        else if (ax >= ay) Machine.PostEvent(x < 0f ? leftEvent : rightEvent);
        else Machine.PostEvent(y < 0f ? downEvent : upEvent);
    }
}
