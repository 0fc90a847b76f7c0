/*
 * Walks the chunks in file order until it reaches 'data', and works out the frame count from that
 * chunk's size and the block size given by 'fmt '. 'fmt ' must therefore come first; other chunks
 * are skipped by seeking, so the stream has to support Position and Length. Input it cannot use
 * ends in an InvalidDataException.
 */
using System.Buffers.Binary;

namespace Fledgling.Platform.Audio;

/// <summary>
/// Reads the format and length of a RIFF/WAVE file from its chunks without decoding samples, so clip lengths
/// are known with no sound device.
/// </summary>
internal static class WavHeader
{
    private const int PcmFormat = 1;
    private const int FloatFormat = 3;
    private const int ExtensibleFormat = 0xFFFE;

    public static AudioFileInfo Read(Stream stream)
    {
        Span<byte> header = stackalloc byte[12];
        if (!ReadExactly(stream, header) || !header[..4].SequenceEqual("RIFF"u8) || !header[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");

        int channels = 0, rate = 0, blockAlign = 0;
        bool haveFormat = false;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> format = stackalloc byte[16];
        while (ReadExactly(stream, chunk))
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            // Chunk bodies are padded to an even length, so a size of 5 moves on by 6. The sum is
            // a long, so a size near the uint limit does not wrap.
            long next = stream.Position + size + (size & 1);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || !ReadExactly(stream, format)) throw new InvalidDataException("the 'fmt ' chunk is too short");
                int tag = BinaryPrimitives.ReadUInt16LittleEndian(format);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(format[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(format[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(format[12..]);
                if (tag is not (PcmFormat or FloatFormat or ExtensibleFormat)) throw new InvalidDataException($"unsupported WAV encoding {tag} (PCM or float only)");
                if (channels < 1 || rate < 1 || blockAlign < 1) throw new InvalidDataException("the 'fmt ' chunk has no channels, rate or block size");
                haveFormat = true;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("the 'data' chunk comes before 'fmt '");
                // A streamed file may claim more data than it holds; count what is really there.
                long available = Math.Min(size, stream.Length - stream.Position);
                // Whole frames only: 1002 bytes with a block size of 4 give 250 frames, and the
                // last 2 bytes are dropped.
                return new AudioFileInfo(available / blockAlign, rate, channels);
            }
            if (next > stream.Length) break;
            stream.Position = next;
        }
        throw new InvalidDataException(haveFormat ? "no 'data' chunk" : "no 'fmt ' chunk");
    }

    /// <summary>
    /// A single Read may return fewer bytes than asked, so this loops until the buffer is full.
    /// False means the stream ended first, which lets the chunk loop finish normally.
    /// </summary>
    private static bool ReadExactly(Stream stream, Span<byte> buffer)
    {
        int read = 0;
        while (read < buffer.Length)
        {
            int n = stream.Read(buffer[read..]);
            if (n == 0) return false;
            read += n;
        }
        return true;
    }
}
