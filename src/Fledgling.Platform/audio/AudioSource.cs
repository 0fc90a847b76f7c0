using Fledgling.Platform.Core;

namespace Fledgling.Platform.Audio;

/// <summary>
/// Plays sounds for its entity (2D: no position). <see cref="Play"/> plays <see cref="clip"/> as the source's own
/// sound, replacing what it played before; <see cref="PlayOneShot"/> overlaps whatever is playing. Disabling or
/// destroying the source silences it. Volume changes apply to everything it plays, from the next frame.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>The source's own clip, played by <see cref="Play"/> and on start.</summary>
    public AudioClip? clip;

    /// <summary>0..1; scales the own clip and every one-shot of this source.</summary>
    public float volume = 1f;

    /// <summary>The own clip repeats until stopped.</summary>
    public bool loop;

    /// <summary>Play the own clip each time the source becomes active and enabled.</summary>
    public bool playOnStart;

    private AudioSystem? system;

    private AudioSystem System => system ??= Engine.GetSystem<AudioSystem>();

    /// <summary>True while the own clip or any one-shot of this source is sounding.</summary>
    public bool IsPlaying => IsAlive && System.PlayingVoicesOf(this, mainOnly: false) > 0;

    /// <summary>Sounds playing on this source now (the own clip and overlapping one-shots).</summary>
    public int PlayingVoiceCount => IsAlive ? System.PlayingVoicesOf(this, mainOnly: false) : 0;

    public override void OnEnable()
    {
        if (playOnStart && clip != null) Play();
    }

    public override void OnDisable() => system?.StopAll(this);

    /// <summary>Plays <see cref="clip"/> from its start (looping if <see cref="loop"/>), replacing the previous one.</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (clip == null)
        {
            Log.Warning($"{Entity.Name} (AudioSource): Play without a clip");
            return;
        }
        System.PlayMain(this, clip, loop);
    }

    /// <summary>Stops the own clip; one-shots play on to their end.</summary>
    public void Stop()
    {
        if (IsAlive) System.StopMain(this);
    }

    /// <summary>Plays a clip once over whatever this source is playing, at <paramref name="volumeScale"/> × <see cref="volume"/> (at most 1).</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!CanPlay("PlayOneShot")) return;
        if (oneShot == null)
        {
            Log.Warning($"{Entity.Name} (AudioSource): PlayOneShot without a clip");
            return;
        }
        System.PlayOneShot(this, oneShot, float.IsNaN(volumeScale) ? 0f : Math.Max(volumeScale, 0f));
    }

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        if (IsAlive) Log.Warning($"{Entity.Name} (AudioSource): {what} on a disabled or inactive source is ignored");
        return false;
    }
}
