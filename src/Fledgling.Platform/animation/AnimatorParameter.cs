namespace Fledgling.Platform.Animation;

/// <summary>A named int or bool input of an animator controller, with its starting value (bools as 0/1).</summary>
public sealed class AnimatorParameter(string name, AnimatorParameterType type, int defaultValue)
{
    public string Name { get; } = name;

    public AnimatorParameterType Type { get; } = type;

    public int DefaultValue { get; } = defaultValue;
}
