namespace Fledgling.Platform.Animation;

/// <summary>
/// A move from one state (or from any state, <see cref="From"/> = -1) to another when all conditions hold and,
/// with an exit time, once the source state reaches that fraction of its clip. The move cross-fades over
/// <see cref="DurationSeconds"/>. A transition without conditions waits for the end of the clip.
/// </summary>
public sealed class AnimatorTransition(int from, int to, IReadOnlyList<AnimatorCondition> conditions, float? exitTime, float durationSeconds)
{
    public int From { get; } = from;

    public int To { get; } = to;

    public IReadOnlyList<AnimatorCondition> Conditions { get; } = conditions;

    /// <summary>Normalised time (1 = end of the clip) the source state must reach; null for none.</summary>
    public float? ExitTime { get; } = exitTime ?? (conditions.Count == 0 ? 1f : null);

    public float DurationSeconds { get; } = durationSeconds;
}
