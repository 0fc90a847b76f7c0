namespace Fledgling.Platform.Animation;

/// <summary>
/// At <see cref="Time"/> seconds into a clip, calls the method named <see cref="Function"/> on the components of
/// the animated entity, with no argument or with one number, text or bool argument.
/// </summary>
public sealed class AnimationEvent(float time, string function, AnimationEventArgument argument)
{
    public float Time { get; } = time;

    public string Function { get; } = function;

    public AnimationEventArgument Argument { get; } = argument;
}
