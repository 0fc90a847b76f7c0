using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.UI;

/// <summary>
/// A picture for images, loaded by content path (a PNG). The pixel size is read from the file header so layout
/// works without a window; the texture itself is loaded by the UI drawer when first drawn.
/// </summary>
public sealed class Sprite : IAsset
{
    /// <summary>Registers the loader as soon as the engine assembly loads, like every other asset kind.</summary>
#pragma warning disable CA2255 // the engine library owns its asset loaders; they must exist before the first scene loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterLoader() => Resources.RegisterLoader<Sprite>((_, full) => Load(full));

    public string AssetPath { get; set; } = "";

    /// <summary>Absolute path of the file.</summary>
    public string FilePath { get; private init; } = "";

    public int Width { get; private init; }

    public int Height { get; private init; }

    /// <summary>Reads the header of a PNG; null when the file is missing or not a PNG.</summary>
    public static Sprite? Load(string fullPath)
    {
        if (!File.Exists(fullPath)) return null;
        Span<byte> header = stackalloc byte[24];
        using (FileStream f = File.OpenRead(fullPath))
        {
            if (f.Read(header) < 24) return null;
        }
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (!header[..8].SequenceEqual(signature)) return null;
        return new Sprite
        {
            FilePath = fullPath,
            Width = BinaryPrimitives.ReadInt32BigEndian(header[16..20]),
            Height = BinaryPrimitives.ReadInt32BigEndian(header[20..24]),
        };
    }
}
