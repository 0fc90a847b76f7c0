namespace Fledgling.Platform.Animation;

/// <summary>How a transition condition compares a parameter with its value (bools compare as 0/1).</summary>
public enum AnimatorConditionMode
{
    Equals,
    NotEquals,
    Greater,
    Less,
}
