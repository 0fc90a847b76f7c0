namespace Fledgling.Platform.Tests.Audio;

/// <summary>Builds small sound files byte by byte, including malformed ones.</summary>
internal static class SoundFiles
{
    /// <summary>A 16-bit PCM WAV; <paramref name="extraChunk"/> puts an odd-sized chunk before "fmt ".</summary>
    public static byte[] Wav(int frames, int rate, int channels, bool extraChunk = false, int? claimedDataBytes = null)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        int dataBytes = frames * channels * 2;
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        if (extraChunk)
        {
            w.Write("LIST"u8);
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 }); // 3 bytes and the pad byte
        }
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(claimedDataBytes ?? dataBytes);
        w.Write(new byte[dataBytes]);
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>An Ogg Vorbis skeleton: a first page with the identification header and a last page with the length.</summary>
    public static byte[] Ogg(long frames, int rate, int channels)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        byte[] id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = (byte)channels;
        BitConverter.GetBytes(rate).CopyTo(id, 12);
        Page(w, 0, id);
        Page(w, frames / 2, new byte[10]);
        Page(w, frames, new byte[10]);
        w.Flush();
        return stream.ToArray();
    }

    private static void Page(BinaryWriter w, long granule, byte[] payload)
    {
        w.Write("OggS"u8);
        w.Write((byte)0);
        w.Write((byte)0);
        w.Write(granule);
        w.Write(1);      // serial
        w.Write(0);      // sequence
        w.Write(0);      // checksum (not checked)
        w.Write((byte)1);
        w.Write((byte)payload.Length);
        w.Write(payload);
    }
}
