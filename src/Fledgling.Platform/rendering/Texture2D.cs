using System.Buffers.Binary;
using Fledgling.Platform.Scenes;

namespace Fledgling.Platform.Rendering;

/// <summary>
/// A picture loaded from a PNG file under content/ (its size is read from the file header, so headless runs
/// know it), or made in code from RGBA pixels.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly int width;
    private readonly int height;

    /// <summary>A texture from 8-bit RGBA pixels, rows from the top.</summary>
    public Texture2D(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4) throw new ArgumentException("expected width × height × 4 bytes", nameof(rgba));
        this.width = width;
        this.height = height;
        Pixels = rgba;
    }

    private Texture2D(string file, int width, int height)
    {
        File = file;
        this.width = width;
        this.height = height;
    }

    /// <summary>Absolute path of the image file, or null for a texture made in code.</summary>
    public string? File { get; }

    /// <summary>RGBA pixels of a texture made in code, or null.</summary>
    public byte[]? Pixels { get; }

    public override int Width => width;

    public override int Height => height;

    /// <summary>Reads a PNG's size from its IHDR chunk; the pixels are read by the window renderer.</summary>
    internal static Texture2D Read(AssetFile file)
    {
        Span<byte> head = stackalloc byte[24];
        using (FileStream s = System.IO.File.OpenRead(file.FullPath))
        {
            if (s.ReadAtLeast(head, 24, throwOnEndOfStream: false) < 24) throw new ContentException("$", "too short for a PNG image");
        }
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(signature) || head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R')
            throw new ContentException("$", "not a PNG image");
        int w = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
        int h = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        if (w <= 0 || h <= 0) throw new ContentException("$", $"image size {w}x{h}");
        return new Texture2D(file.FullPath, w, h);
    }

    public override string ToString() => AssetPath.Length > 0 ? AssetPath : $"texture {width}x{height}";
}
