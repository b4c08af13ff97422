using System.Runtime.InteropServices;

namespace Pavo.Desktop;

/// <summary>
/// Checks that a window can be opened before Raylib is asked for one. Raylib's window layer
/// ends the process when it cannot reach a display server, so on Linux we look for a display
/// variable and open (and close) a connection to the X server ourselves first. Raylib's
/// native library speaks X11 only; under Wayland it needs XWayland, which sets DISPLAY.
/// </summary>
public static class DisplayProbe
{
    private const string X11Library = "libX11.so.6";

    /// <summary>Probes the display named by this process's environment.</summary>
    public static bool HasDisplay(out string reason) =>
        HasDisplay(Environment.GetEnvironmentVariable, out reason);

    /// <summary>
    /// Probes the display named by <paramref name="environment"/>, which maps a variable name to
    /// its value (null when unset). On success <paramref name="reason"/> is empty; otherwise it
    /// says why no window can be opened, in words fit for the player's terminal.
    /// </summary>
    public static bool HasDisplay(Func<string, string?> environment, out string reason)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            // Windows and macOS always have a desktop session for a windowed program.
            reason = "";
            return true;
        }

        string? display = NonEmpty(environment("DISPLAY"));
        string? wayland = NonEmpty(environment("WAYLAND_DISPLAY"));
        if (display is null && wayland is null)
        {
            reason = "no display: neither DISPLAY nor WAYLAND_DISPLAY is set "
                + "(run inside a desktop session, or under xvfb-run for a virtual screen)";
            return false;
        }
        if (display is null)
        {
            reason = $"no X display: WAYLAND_DISPLAY is '{wayland}' but DISPLAY is not set; "
                + "the window needs XWayland (or an X server) to open";
            return false;
        }

        return CanOpenX(display, out reason);
    }

    private static bool CanOpenX(string display, out string reason)
    {
        IntPtr connection;
        try
        {
            connection = XOpenDisplay(display);
        }
        catch (DllNotFoundException)
        {
            reason = $"no X display: {X11Library} could not be loaded (install the X11 client library, libx11-6)";
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            reason = $"no X display: {X11Library} has no XOpenDisplay";
            return false;
        }

        if (connection == IntPtr.Zero)
        {
            reason = $"no X display: cannot open X display '{display}' (is the X server running, "
                + "and may this user connect to it?)";
            return false;
        }

        XCloseDisplay(connection);
        reason = "";
        return true;
    }

    private static string? NonEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;

    [DllImport(X11Library, CharSet = CharSet.Ansi)]
    private static extern IntPtr XOpenDisplay(string? displayName);

    [DllImport(X11Library)]
    private static extern int XCloseDisplay(IntPtr display);
}
