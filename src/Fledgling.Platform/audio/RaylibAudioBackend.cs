/*
 * Turns the clip-and-slot pairs and integer handles used by the audio system into Raylib sounds
 * and music streams. An instance comes only from TryOpen, once the device is ready. The first
 * PlayVoice of a clip loads its bank, while volume and stop calls only look up voices already made
 * and otherwise do nothing. A clip that fails to load, as a sound or as a stream, is remembered,
 * and both play paths skip it from then on.
 */
using Fledgling.Platform.Core;
using Raylib_cs;

namespace Fledgling.Platform.Audio;

/// <summary>
/// Sound through Raylib. Each clip is loaded once as a Sound; extra voices are aliases of it that share its
/// samples. Streams are Raylib music streams, refilled every frame.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// Index 0 holds the loaded sound that owns the samples; higher indexes hold aliases, left at
    /// default until first played, so a FrameCount of 0 marks a voice not made yet.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound[]> banks = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AudioClip> unplayable = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Music> streams = new();
    /// <summary>
    /// Handles count up from 0 and are not given out again after a close, so a late call with a
    /// closed handle finds nothing instead of hitting another stream.
    /// </summary>
    private int nextStream;

    private RaylibAudioBackend() { }

    /// <summary>Opens the default sound device; null when there is none.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        AlsaErrorSilencer.Install();
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady() ? new RaylibAudioBackend() : null;
    }

    public bool IsSilent => false;

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    public void PlayVoice(AudioClip clip, int voice, float volume)
    {
        if (!TryGetVoice(clip, voice, out Sound sound)) return;
        // Set before playing, because a reused voice would otherwise start at the volume of its
        // previous sound.
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    public void SetVoiceVolume(AudioClip clip, int voice, float volume)
    {
        if (TryGetLoadedVoice(clip, voice, out Sound sound)) Raylib.SetSoundVolume(sound, volume);
    }

    public void StopVoice(AudioClip clip, int voice)
    {
        if (TryGetLoadedVoice(clip, voice, out Sound sound)) Raylib.StopSound(sound);
    }

    public int PlayStream(AudioClip clip, bool loop, float volume)
    {
        if (clip.FilePath.Length == 0 || unplayable.Contains(clip)) return -1;
        Music music = Raylib.LoadMusicStream(clip.FilePath);
        if (!Raylib.IsMusicValid(music))
        {
            MarkUnplayable(clip);
            return -1;
        }
        // Music is a struct, so the flag has to be set before the copy goes into the dictionary;
        // Update passes that stored copy to Raylib.
        music.Looping = loop;
        Raylib.SetMusicVolume(music, volume);
        Raylib.PlayMusicStream(music);
        int handle = nextStream++;
        streams[handle] = music;
        return handle;
    }

    public void SetStreamVolume(int stream, float volume)
    {
        if (streams.TryGetValue(stream, out Music music)) Raylib.SetMusicVolume(music, volume);
    }

    public void CloseStream(int stream)
    {
        if (!streams.Remove(stream, out Music music)) return;
        Raylib.StopMusicStream(music);
        Raylib.UnloadMusicStream(music);
    }

    public void Update()
    {
        foreach (Music music in streams.Values) Raylib.UpdateMusicStream(music);
    }

    public void Dispose()
    {
        // Streams and sounds are unloaded while the device is still open; closing it comes last.
        foreach (Music music in streams.Values) Raylib.UnloadMusicStream(music);
        streams.Clear();
        foreach (Sound[] bank in banks.Values)
        {
            // Aliases go before the sound that owns the samples.
            for (int i = bank.Length - 1; i >= 1; i--)
            {
                if (bank[i].FrameCount != 0) Raylib.UnloadSoundAlias(bank[i]);
            }
            Raylib.UnloadSound(bank[0]);
        }
        banks.Clear();
        Raylib.CloseAudioDevice();
    }

    private bool TryGetVoice(AudioClip clip, int voice, out Sound sound)
    {
        sound = default;
        if (clip.FilePath.Length == 0 || unplayable.Contains(clip) || voice < 0 || voice >= AudioSystem.VoicesPerClip) return false;
        if (!banks.TryGetValue(clip, out Sound[]? bank))
        {
            Sound loaded = Raylib.LoadSound(clip.FilePath);
            // An alias of an invalid sound crashes Raylib, so a clip that failed to load is never aliased.
            if (!Raylib.IsSoundValid(loaded))
            {
                MarkUnplayable(clip);
                return false;
            }
            bank = new Sound[AudioSystem.VoicesPerClip];
            bank[0] = loaded;
            banks[clip] = bank;
        }
        // Only the requested voice is made: if the first request for a clip is voice 3, indexes 0
        // and 3 are filled and 1 and 2 stay empty.
        if (bank[voice].FrameCount == 0) bank[voice] = Raylib.LoadSoundAlias(bank[0]);
        sound = bank[voice];
        return true;
    }

    private bool TryGetLoadedVoice(AudioClip clip, int voice, out Sound sound)
    {
        sound = default;
        if (!banks.TryGetValue(clip, out Sound[]? bank) || voice < 0 || voice >= bank.Length || bank[voice].FrameCount == 0) return false;
        sound = bank[voice];
        return true;
    }

    private void MarkUnplayable(AudioClip clip)
    {
        unplayable.Add(clip);
        Log.Warning($"audio: '{clip}' could not be decoded; it plays silently");
    }
}
