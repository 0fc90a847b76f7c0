using System.Runtime.InteropServices;

namespace Fledgling.Platform.Rendering;

/// <summary>The one raw GL call raylib lacks: clearing depth alone (for depth-only cameras).</summary>
internal static partial class Gl
{
    private const uint DepthBufferBit = 0x00000100;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void Clear(uint mask);

    public static void ClearDepth() => Clear(DepthBufferBit);
}
