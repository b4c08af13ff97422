using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pavo.Desktop.Rendering;

/// <summary>Finds the native window library before anything calls into it, so a missing one is reported by name rather than as a crash.</summary>
public static class WindowLibrary
{
    /// <summary>The library's file name on this system.</summary>
    public static string FileName =>
        OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";

    /// <summary>True when the library loads the way the window's calls will load it.</summary>
    public static bool IsPresent()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var handle))
            return false;
        NativeLibrary.Free(handle);
        return true;
    }
}
