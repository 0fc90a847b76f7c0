namespace Fledgling.Platform.Audio;

/// <summary>What a sound file's header says: frames (samples per channel), sample rate and channel count.</summary>
internal readonly record struct AudioFileInfo(long Frames, int SampleRate, int Channels)
{
    public float LengthSeconds => SampleRate > 0 ? (float)((double)Frames / SampleRate) : 0f;
}
