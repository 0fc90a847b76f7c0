using Fledgling.Platform.Core;

namespace Fledgling.Platform.Animation;

/// <summary>
/// Keyframed motion of an entity and its descendants (content/animation/*.clip.json), with events at clip times.
/// Its length is the "length" given in the file, or else the time of its last key.
/// </summary>
public sealed class AnimationClip : IAsset
{
    public AnimationClip(string name, float lengthSeconds, bool loop, IReadOnlyList<ClipCurve> curves, IReadOnlyList<AnimationEvent> events)
    {
        Name = name;
        LengthSeconds = lengthSeconds;
        Loop = loop;
        Curves = curves;
        Events = events;
    }

    public string AssetPath { get; set; } = "";

    public string Name { get; }

    public float LengthSeconds { get; }

    /// <summary>Wraps to the start at the end; otherwise holds the last pose.</summary>
    public bool Loop { get; }

    public IReadOnlyList<ClipCurve> Curves { get; }

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }

    /// <summary>Where a playing time falls in the clip: wrapped for a looping clip, clamped otherwise.</summary>
    public float ClipTime(float playedSeconds)
    {
        if (LengthSeconds <= 0f) return 0f;
        if (!Loop) return Math.Clamp(playedSeconds, 0f, LengthSeconds);
        float t = playedSeconds % LengthSeconds;
        return t < 0f ? t + LengthSeconds : t;
    }

    public override string ToString() => AssetPath.Length > 0 ? AssetPath : Name;
}
