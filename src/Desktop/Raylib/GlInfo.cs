using System.Runtime.InteropServices;

namespace Pavo.Desktop.Rendering;

/// <summary>
/// Strings that name the OpenGL driver behind the window (for logs and benchmark reports).
/// Read them only while Raylib's window, and so its GL context, is open on this thread.
/// </summary>
public static class GlInfo
{
    private const int GlVendor = 0x1F00;
    private const int GlRenderer = 0x1F01;
    private const int GlVersion = 0x1F02;

    public static string Renderer => Read(GlRenderer);

    public static string Vendor => Read(GlVendor);

    public static string Version => Read(GlVersion);

    private static string Read(int name)
    {
        try
        {
            IntPtr text = glGetString(name);
            return text == IntPtr.Zero ? "unknown (no current GL context)" : Marshal.PtrToStringUTF8(text) ?? "unknown";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "unknown (libGL.so.1 not loaded)";
        }
    }

    [DllImport("libGL.so.1")]
    private static extern IntPtr glGetString(int name);
}
