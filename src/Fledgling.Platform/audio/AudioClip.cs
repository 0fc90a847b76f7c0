using Fledgling.Platform.Core;

namespace Fledgling.Platform.Audio;

/// <summary>
/// A sound asset (WAV or Ogg Vorbis under content/sounds/). Its length comes from the file header, so it is
/// known with no sound device; the samples are only decoded when a device plays it.
/// </summary>
public sealed class AudioClip : IAsset
{
    private AudioClip(string name, string filePath, AudioFileInfo info)
    {
        Name = name;
        FilePath = filePath;
        LengthSeconds = info.LengthSeconds;
        SampleRate = info.SampleRate;
        Channels = info.Channels;
        Frames = info.Frames;
    }

    public string AssetPath { get; set; } = "";

    /// <summary>File name without extension, e.g. "fire" for sounds/fire.wav.</summary>
    public string Name { get; }

    /// <summary>Absolute path of the file; "" for clips made in code, which play silently.</summary>
    public string FilePath { get; }

    public float LengthSeconds { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public long Frames { get; }

    /// <summary>Reads a clip's header; throws <see cref="InvalidDataException"/> for a file that is not WAV or Ogg Vorbis.</summary>
    public static AudioClip Load(string fullPath)
    {
        using FileStream stream = File.OpenRead(fullPath);
        string extension = Path.GetExtension(fullPath).ToLowerInvariant();
        AudioFileInfo info = extension switch
        {
            ".wav" => WavHeader.Read(stream),
            ".ogg" => OggHeader.Read(stream),
            _ => throw new InvalidDataException($"'{extension}' is not a sound format (use .wav or .ogg)"),
        };
        return new AudioClip(Path.GetFileNameWithoutExtension(fullPath), fullPath, info);
    }

    /// <summary>A clip with no file (silent) of the given length, for sounds made in code.</summary>
    public static AudioClip Silent(string name, float lengthSeconds, int sampleRate = 22050)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lengthSeconds);
        return new AudioClip(name, "", new AudioFileInfo((long)Math.Round(lengthSeconds * (double)sampleRate), sampleRate, 1));
    }

    public override string ToString() => AssetPath.Length > 0 ? AssetPath : Name;
}
