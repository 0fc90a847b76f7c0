namespace Fledgling.Platform.Animation;

/// <summary>One condition of a transition: parameter (by index into the controller's list) compared with a value.</summary>
public sealed class AnimatorCondition(int parameter, AnimatorConditionMode mode, int value)
{
    public int Parameter { get; } = parameter;

    public AnimatorConditionMode Mode { get; } = mode;

    public int Value { get; } = value;

    public bool Holds(int current) => Mode switch
    {
        AnimatorConditionMode.Equals => current == Value,
        AnimatorConditionMode.NotEquals => current != Value,
        AnimatorConditionMode.Greater => current > Value,
        _ => current < Value,
    };
}
