using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fledgling.Platform.Audio;

/// <summary>
/// On Linux, ALSA prints a screen of configuration errors when a machine has no sound card. The audio system
/// reports that case itself in one warning, so ALSA's own error printer is replaced by one that drops the text.
/// Does nothing where ALSA is not installed.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    private static bool installed;

    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        installed = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out IntPtr alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out IntPtr setHandler)) return;
        delegate* unmanaged[Cdecl]<IntPtr, int> set = (delegate* unmanaged[Cdecl]<IntPtr, int>)setHandler;
        delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler = &Ignore;
        set((IntPtr)handler);
    }

    // ALSA's handler is variadic; the fixed leading arguments are all this one declares, which is safe for a
    // callee that reads none of the variable ones.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
