using System.Runtime.InteropServices;

namespace Fledgling.Platform.Rendering;

/// <summary>
/// The raw GL calls raylib lacks: clearing depth alone (for depth-only cameras), and setting a depth texture's
/// compare mode (raylib's texture parameter call silently drops it), which gives hardware-filtered shadow taps.
/// </summary>
internal static partial class Gl
{
    private const uint DepthBufferBit = 0x00000100;
    private const uint Texture2D = 0x0DE1;
    private const uint TextureMinFilter = 0x2801;
    private const uint TextureMagFilter = 0x2800;
    private const uint TextureWrapS = 0x2802;
    private const uint TextureWrapT = 0x2803;
    private const int Linear = 0x2601;
    private const int ClampToEdge = 0x812F;
    private const uint TextureCompareMode = 0x884C;
    private const uint TextureCompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int LessOrEqual = 0x0203;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void Clear(uint mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void BindTexture(uint target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void TexParameter(uint target, uint name, int value);

    public static void ClearDepth() => Clear(DepthBufferBit);

    /// <summary>Makes a depth texture answer shadow lookups: compare against the reference, filtered linearly (2×2 taps).</summary>
    public static void MakeShadowTexture(uint texture)
    {
        BindTexture(Texture2D, texture);
        TexParameter(Texture2D, TextureCompareMode, CompareRefToTexture);
        TexParameter(Texture2D, TextureCompareFunc, LessOrEqual);
        TexParameter(Texture2D, TextureMinFilter, Linear);
        TexParameter(Texture2D, TextureMagFilter, Linear);
        TexParameter(Texture2D, TextureWrapS, ClampToEdge);
        TexParameter(Texture2D, TextureWrapT, ClampToEdge);
        BindTexture(Texture2D, 0);
    }
}
