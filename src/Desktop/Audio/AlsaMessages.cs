using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pavo.Desktop.Audio;

/// <summary>
/// Keeps ALSA's library from writing its own error lines to the terminal while the audio
/// device is looked for: on a machine without a sound card (a virtual screen, a server) it
/// prints dozens of them, though the game only runs silent. Our log says that once instead.
/// </summary>
internal static class AlsaMessages
{
    private const string Library = "libasound.so.2";

    public static unsafe void Silence()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            snd_lib_error_set_handler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this system: nothing will print.
        }
    }

    // ALSA's handler is variadic; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }

    [DllImport(Library)]
    private static extern int snd_lib_error_set_handler(IntPtr handler);
}
