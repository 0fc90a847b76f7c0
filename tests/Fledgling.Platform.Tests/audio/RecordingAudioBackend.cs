/*
 * Turns each playback request into a line of text in one list, so tests can compare the order,
 * voice and volume of calls with plain strings. The master volume is kept apart and adds no line.
 */
using Fledgling.Platform.Audio;

namespace Fledgling.Platform.Tests.Audio;

/// <summary>A device stand-in that records what the audio system asks of it.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Starts at -1, outside the 0 to 1 range, so an unset volume is recognisable.
    /// </summary>
    public float MasterVolume { get; private set; } = -1f;

    public bool IsSilent => false;

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void PlayVoice(AudioClip clip, int voice, float volume) => Calls.Add($"play {clip.Name}#{voice} {volume:0.##}");

    public void SetVoiceVolume(AudioClip clip, int voice, float volume) => Calls.Add($"volume {clip.Name}#{voice} {volume:0.##}");

    public void StopVoice(AudioClip clip, int voice) => Calls.Add($"stop {clip.Name}#{voice}");

    public int PlayStream(AudioClip clip, bool loop, float volume)
    {
        Calls.Add($"stream {clip.Name} loop={loop} {volume:0.##}");
        // The list has just grown, so the first handle is at least 1 and later streams get higher
        // ones.
        return Calls.Count;
    }

    public void SetStreamVolume(int stream, float volume) => Calls.Add($"stream volume {volume:0.##}");

    public void CloseStream(int stream) => Calls.Add("close stream");

    public void Update() { }

    public void Dispose() { }
}
