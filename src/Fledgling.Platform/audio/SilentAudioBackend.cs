namespace Fledgling.Platform.Audio;

/// <summary>Plays nothing. The audio system's bookkeeping (timers, voices) runs the same on top of it.</summary>
internal sealed class SilentAudioBackend : IAudioBackend
{
    public static readonly SilentAudioBackend Instance = new();

    public bool IsSilent => true;

    public void SetMasterVolume(float volume) { }

    public void PlayVoice(AudioClip clip, int voice, float volume) { }

    public void SetVoiceVolume(AudioClip clip, int voice, float volume) { }

    public void StopVoice(AudioClip clip, int voice) { }

    public int PlayStream(AudioClip clip, bool loop, float volume) => -1;

    public void SetStreamVolume(int stream, float volume) { }

    public void CloseStream(int stream) { }

    public void Update() { }

    public void Dispose() { }
}
