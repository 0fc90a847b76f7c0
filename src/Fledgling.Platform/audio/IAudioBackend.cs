namespace Fledgling.Platform.Audio;

/// <summary>
/// Where sound goes. One-shots play on numbered voices of a clip (several may overlap); sources' own clips
/// play as streams. The silent backend serves headless runs and machines without a sound device.
/// </summary>
internal interface IAudioBackend : IDisposable
{
    bool IsSilent { get; }

    void SetMasterVolume(float volume);

    /// <summary>Starts (or restarts) voice <paramref name="voice"/> of the clip from its beginning.</summary>
    void PlayVoice(AudioClip clip, int voice, float volume);

    void SetVoiceVolume(AudioClip clip, int voice, float volume);

    void StopVoice(AudioClip clip, int voice);

    /// <summary>Opens and starts a stream of the clip; returns its handle, or -1 when it cannot play.</summary>
    int PlayStream(AudioClip clip, bool loop, float volume);

    void SetStreamVolume(int stream, float volume);

    /// <summary>Stops and closes a stream.</summary>
    void CloseStream(int stream);

    /// <summary>Once a frame: refills playing streams.</summary>
    void Update();
}
