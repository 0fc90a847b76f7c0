using Fledgling.Platform.Audio;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.StateMachines.Steps;

/// <summary>
/// Plays a sound through the target entity's audio source: the given clip over whatever it plays, or, without
/// a clip, the source's own clip. Completes at once, or when the clip has played through if waitForEnd is set.
/// </summary>
[StepCategory("Audio")]
public sealed class PlaySound : StateAction
{
    public TargetEntity target = new();

    /// <summary>The clip to play once; null plays the source's own clip.</summary>
    public AudioClip? clip;

    /// <summary>Scales the given clip (on top of the source's own volume).</summary>
    public float volume = 1f;

    public bool waitForEnd;

    private float remaining;

    public override void OnEnter()
    {
        AudioSource? source = Resolve(target)?.GetComponent<AudioSource>();
        if (source == null)
        {
            Log.Warning($"{Machine.Name}/{State.Name}: PlaySound: no AudioSource on {target}");
            Complete();
            return;
        }
        AudioClip? played = clip ?? source.clip;
        if (clip != null) source.PlayOneShot(clip, volume);
        else source.Play();
        remaining = played?.LengthSeconds ?? 0f;
        if (!waitForEnd || remaining <= 0f) Complete();
    }

    public override void OnUpdate()
    {
        remaining -= Time.DeltaTime;
        if (remaining <= 1e-5f) Complete();
    }
}
