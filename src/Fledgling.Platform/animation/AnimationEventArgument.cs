namespace Fledgling.Platform.Animation;

/// <summary>The optional argument of an animation event.</summary>
public readonly record struct AnimationEventArgument(AnimationEventArgument.Kind Type, float Number, string Text, bool Flag)
{
    public enum Kind { None, Number, Text, Bool }

    public static AnimationEventArgument None => new(Kind.None, 0f, "", false);
}
