using System.Buffers.Binary;

namespace Fledgling.Platform.Audio;

/// <summary>
/// Reads the rate, channels and length of an Ogg Vorbis file: the identification header on the first page
/// gives rate and channels, the granule position of the last page gives the length in frames.
/// </summary>
internal static class OggHeader
{
    private const int PageHeaderSize = 27;

    public static AudioFileInfo Read(Stream stream)
    {
        byte[] data = new byte[stream.Length];
        stream.ReadExactly(data);
        if (data.Length < PageHeaderSize || !data.AsSpan(0, 4).SequenceEqual("OggS"u8)) throw new InvalidDataException("not an Ogg file");

        int segments = data[26];
        int payload = PageHeaderSize + segments;
        // Identification packet: 0x01 "vorbis", version (4), channels (1), rate (4).
        if (payload + 16 > data.Length || data[payload] != 1 || !data.AsSpan(payload + 1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException("the first Ogg page holds no Vorbis identification header");
        int channels = data[payload + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(payload + 12));
        if (channels < 1 || rate < 1) throw new InvalidDataException("the Vorbis header has no channels or rate");

        long frames = -1;
        for (int i = data.Length - PageHeaderSize; i >= 0; i--)
        {
            if (data[i] != 'O' || !data.AsSpan(i, 4).SequenceEqual("OggS"u8)) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(i + 6));
            if (granule >= 0) { frames = granule; break; }
        }
        if (frames < 0) throw new InvalidDataException("no Ogg page gives the stream length");
        return new AudioFileInfo(frames, rate, channels);
    }
}
