using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Inkstep.Desktop.Audio;

/// ALSA's library prints every failed step of opening a sound device straight to standard error (dozens of
/// "ALSA lib …" lines on a machine without a sound card). Its error handler is set to one that says nothing;
/// whether a device opened is said once, by the sound player.
internal static unsafe class AlsaErrors
{
    private static bool silenced;

    public static void Silence()
    {
        if (silenced || !OperatingSystem.IsLinux()) return;
        silenced = true;
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
            if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return;
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&Quiet);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No ALSA, no messages from it.
        }
    }

    // The handler is variadic in C; the arguments past the format are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Quiet(nint file, int line, nint function, int error, nint format)
    {
    }
}
