using System.Buffers.Binary;

namespace Fledgling.Tests.Effects;

/// <summary>
/// Makes the ordered-dither pattern texture the dithering shaders tile over the screen: an n×n Bayer matrix
/// (n a power of two) written as an RGBA PNG whose grey level is the threshold (4·i + 2 for 8×8, so the
/// thresholds sit centred in 0..1). The PNG is written with stored deflate blocks, so the same matrix always
/// gives the same bytes.
/// </summary>
public static class BayerPattern
{
    /// <summary>The matrix, row by row: every index 0..n²−1 once, each 2×2 refinement ordered 0, 2 / 3, 1.</summary>
    public static int[,] Matrix(int size)
    {
        if (size < 1 || (size & (size - 1)) != 0) throw new ArgumentOutOfRangeException(nameof(size), size, "a power of two");
        var m = new int[size, size];
        for (int n = 1; n < size; n *= 2)
        {
            for (int y = 0; y < n; y++)
            {
                for (int x = 0; x < n; x++)
                {
                    int v = 4 * m[y, x];
                    m[y, x] = v;
                    m[y, x + n] = v + 2;
                    m[y + n, x] = v + 3;
                    m[y + n, x + n] = v + 1;
                }
            }
        }
        return m;
    }

    /// <summary>Grey level (0..255) of a matrix index: the centre of its slice of 0..255.</summary>
    public static byte Level(int index, int size) => (byte)((index * 2 + 1) * 128 / (size * size));

    public static byte[] Png(int size)
    {
        int[,] m = Matrix(size);
        int stride = 1 + size * 4;
        var raw = new byte[stride * size];
        for (int y = 0; y < size; y++)
        {
            raw[y * stride] = 0; // filter: none
            for (int x = 0; x < size; x++)
            {
                byte g = Level(m[y, x], size);
                int o = y * stride + 1 + x * 4;
                raw[o] = g;
                raw[o + 1] = g;
                raw[o + 2] = g;
                raw[o + 3] = 255;
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", StoredZlib(raw));
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static byte[] StoredZlib(byte[] data)
    {
        using var z = new MemoryStream();
        z.Write([0x78, 0x01]);
        int offset = 0;
        do
        {
            int length = Math.Min(65535, data.Length - offset);
            bool last = offset + length == data.Length;
            z.WriteByte(last ? (byte)1 : (byte)0);
            z.WriteByte((byte)length);
            z.WriteByte((byte)(length >> 8));
            z.WriteByte((byte)~length);
            z.WriteByte((byte)(~length >> 8));
            z.Write(data, offset, length);
            offset += length;
        }
        while (offset < data.Length);
        uint a = 1, b = 0;
        foreach (byte d in data)
        {
            a = (a + d) % 65521;
            b = (b + a) % 65521;
        }
        Span<byte> adler = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(adler, (b << 16) | a);
        z.Write(adler);
        return z.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        byte[] typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (byte d in data)
        {
            crc ^= d;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }
}
