namespace Fledgling.Platform.Animation;

/// <summary>A state of an animator layer: a name, the clip it plays (none for an empty state) and a speed.</summary>
public sealed class AnimatorState(string name, AnimationClip? clip, float speed)
{
    public string Name { get; } = name;

    public AnimationClip? Clip { get; } = clip;

    public float Speed { get; } = speed;
}
