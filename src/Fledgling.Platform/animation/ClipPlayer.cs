using Fledgling.Platform.Core;

namespace Fledgling.Platform.Animation;

/// <summary>
/// Plays one clip on this entity and its descendants, without a controller: set <see cref="PlaybackTime"/>,
/// <see cref="Play"/>, <see cref="Stop"/>. A clip that does not loop stops at its end and holds the last pose.
/// Advanced by the <see cref="AnimationSystem"/> after the late updates, in scaled time.
/// </summary>
public sealed class ClipPlayer : Component, IAnimated
{
    /// <summary>The default clip.</summary>
    public AnimationClip? clip;

    /// <summary>Start playing before the first frame.</summary>
    public bool playOnStart = true;

    public float speed = 1f;

    private readonly PoseBuffer pose = new();
    private AnimationClip? bound;
    private ClipBinding? binding;
    private AnimationEventDispatcher? events;
    private bool registered;
    private bool sampleNow;

    [Dumped]
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip (not wrapped); setting it moves the pose there on the next pass.</summary>
    public float PlaybackTime
    {
        get => time;
        set
        {
            time = float.IsFinite(value) ? Math.Max(value, 0f) : 0f;
            sampleNow = true;
        }
    }

    [Dumped] private float time;

    public float LengthSeconds => clip?.LengthSeconds ?? 0f;

    public override void OnEnable()
    {
        if (registered) return;
        Engine.GetSystem<AnimationSystem>().Add(this);
        registered = true;
    }

    public override void OnStart()
    {
        if (playOnStart && clip != null) Play();
    }

    public override void OnDisable()
    {
        if (!registered) return;
        Engine.GetSystem<AnimationSystem>().Remove(this);
        registered = false;
    }

    /// <summary>Plays from the current time; a clip that had played to its end starts again from 0.</summary>
    public void Play()
    {
        if (clip == null)
        {
            Log.Warning($"{Entity.Name} (ClipPlayer): Play without a clip");
            return;
        }
        if (!clip.Loop && time >= clip.LengthSeconds) time = 0f;
        IsPlaying = true;
        sampleNow = true;
    }

    /// <summary>Stops and rewinds to 0; the pose stays where it was.</summary>
    public void Stop()
    {
        IsPlaying = false;
        time = 0f;
        sampleNow = false;
    }

    void IAnimated.Advance(float deltaSeconds)
    {
        if (!ReferenceEquals(bound, clip))
        {
            bound = clip;
            pose.Clear();
            binding = clip == null ? null : new ClipBinding(clip, Transform, pose);
        }
        if (binding == null || (!IsPlaying && !sampleNow)) return;

        float before = time;
        if (IsPlaying && !sampleNow) time += deltaSeconds * speed;
        sampleNow = false;
        if (IsPlaying)
        {
            events ??= new AnimationEventDispatcher(Entity);
            events.FireBetween(binding.Clip, before, time);
        }
        if (!binding.Clip.Loop && time >= binding.Clip.LengthSeconds) IsPlaying = false;

        pose.Begin();
        binding.Sample(binding.Clip.ClipTime(time), 1f);
        pose.Apply();
    }
}
