using System.Runtime.InteropServices;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Audio;

/// <summary>
/// The game's audio: the global volume and every playing voice. Playback is timed here, not by the device, in
/// real (unscaled) seconds — as the player hears it — so a sound's <see cref="AudioSource.IsPlaying"/> follows its
/// clip length identically with a sound device, without one, and headless. Headless runs stay on the silent
/// backend; the window host calls <see cref="OpenDevice"/>.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    /// <summary>One-shots of one clip that can sound at once; a further one replaces the oldest.</summary>
    public const int VoicesPerClip = 6;

    private readonly Engine engine;
    private readonly List<Voice> voices = new();
    private IAudioBackend backend = SilentAudioBackend.Instance;
    private float volume = 1f;
    private bool deviceTried;

    public AudioSystem(Engine engine) => this.engine = engine;

    /// <summary>After animation and UI layout, so sounds started by late updates are heard this frame.</summary>
    public int Order => 200;

    /// <summary>Global volume 0..1 over all game audio; values outside are clamped, NaN is ignored.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            if (float.IsNaN(value)) return;
            volume = Math.Clamp(value, 0f, 1f);
            backend.SetMasterVolume(volume);
        }
    }

    /// <summary>True when sound really reaches a device.</summary>
    public bool HasDevice => !backend.IsSilent;

    /// <summary>Voices playing now (one-shots and sources' own clips).</summary>
    public int PlayingVoiceCount
    {
        get
        {
            int count = 0;
            foreach (Voice v in voices) if (v.IsPlaying(Now)) count++;
            return count;
        }
    }

    private float Now => engine.Time.UnscaledTime;

    /// <summary>Opens the sound device (windowed runs). Without one, logs one warning and stays silent.</summary>
    public void OpenDevice()
    {
        if (deviceTried) return;
        UseBackend(RaylibAudioBackend.TryOpen());
    }

    /// <summary>Installs a device backend; null means the device could not be opened.</summary>
    internal void UseBackend(IAudioBackend? device)
    {
        if (deviceTried) return;
        deviceTried = true;
        if (device == null)
        {
            Log.Warning("audio: no sound device could be opened; the game runs without sound");
            return;
        }
        backend = device;
        backend.SetMasterVolume(volume);
    }

    internal void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        float now = Now;
        int slot = FreeSlot(clip, now);
        var voice = new Voice(source, clip, now, now + clip.LengthSeconds, volumeScale, slot, -1);
        voice.AppliedVolume = voice.TargetVolume;
        voices.Add(voice);
        backend.PlayVoice(clip, slot, voice.AppliedVolume);
    }

    internal void PlayMain(AudioSource source, AudioClip clip, bool loop)
    {
        StopMain(source);
        float now = Now;
        var voice = new Voice(source, clip, now, loop ? float.PositiveInfinity : now + clip.LengthSeconds, 1f, -1, -1);
        voice.AppliedVolume = voice.TargetVolume;
        voice.Stream = backend.PlayStream(clip, loop, voice.AppliedVolume);
        voices.Add(voice);
    }

    internal void StopMain(AudioSource source)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (voices[i].Source == source && voices[i].IsMain) Remove(i, stop: true);
        }
    }

    internal void StopAll(AudioSource source)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (voices[i].Source == source) Remove(i, stop: true);
        }
    }

    internal int PlayingVoicesOf(AudioSource source, bool mainOnly)
    {
        float now = Now;
        int count = 0;
        foreach (Voice v in voices)
        {
            if (v.Source == source && v.IsPlaying(now) && (!mainOnly || v.IsMain)) count++;
        }
        return count;
    }

    /// <summary>Drops finished voices, follows volume changes of their sources and refills streams.</summary>
    public void LateFrame()
    {
        float now = Now;
        Span<Voice> span = CollectionsMarshal.AsSpan(voices);
        for (int i = span.Length - 1; i >= 0; i--)
        {
            ref Voice v = ref span[i];
            if (!v.IsPlaying(now) || !v.Source.IsAlive)
            {
                Remove(i, stop: !v.Source.IsAlive);
                span = CollectionsMarshal.AsSpan(voices);
                continue;
            }
            float target = v.TargetVolume;
            if (target == v.AppliedVolume) continue;
            v.AppliedVolume = target;
            if (v.IsMain) backend.SetStreamVolume(v.Stream, target);
            else backend.SetVoiceVolume(v.Clip, v.Slot, target);
        }
        backend.Update();
    }

    public void Shutdown()
    {
        voices.Clear();
        backend.Dispose();
        backend = SilentAudioBackend.Instance;
    }

    /// <summary>The lowest voice of the clip not sounding now; when all are busy the oldest one is cut off.</summary>
    private int FreeSlot(AudioClip clip, float now)
    {
        Span<bool> used = stackalloc bool[VoicesPerClip];
        int oldest = -1;
        for (int i = 0; i < voices.Count; i++)
        {
            Voice v = voices[i];
            if (v.IsMain || v.Clip != clip || !v.IsPlaying(now)) continue;
            used[v.Slot] = true;
            if (oldest < 0 || v.Start < voices[oldest].Start) oldest = i;
        }
        int free = used.IndexOf(false);
        if (free >= 0) return free;
        int slot = voices[oldest].Slot;
        voices.RemoveAt(oldest);
        return slot;
    }

    private void Remove(int index, bool stop)
    {
        Voice v = voices[index];
        if (v.IsMain) backend.CloseStream(v.Stream);
        else if (stop) backend.StopVoice(v.Clip, v.Slot);
        voices.RemoveAt(index);
    }

    private struct Voice(AudioSource source, AudioClip clip, float start, float end, float volumeScale, int slot, int stream)
    {
        public readonly AudioSource Source = source;
        public readonly AudioClip Clip = clip;
        public readonly float Start = start;
        public readonly float End = end;
        public readonly float VolumeScale = volumeScale;
        public readonly int Slot = slot;
        public int Stream = stream;
        public float AppliedVolume;

        public readonly bool IsMain => Slot < 0;

        public readonly float TargetVolume => float.IsNaN(Source.volume) ? 0f : Math.Clamp(Source.volume * VolumeScale, 0f, 1f);

        public readonly bool IsPlaying(float now) => now < End;
    }
}
