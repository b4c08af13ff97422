using System.Diagnostics;

namespace Pavo.Toolkit.Flow;

/// <summary>
/// Opens an address with the system's own opener (xdg-open, open, explorer), started
/// directly with the address as its single argument: no shell ever sees the text.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public static readonly DesktopUrlOpener Shared = new();

    public void Open(Uri address)
    {
        // Checked again here so no caller can hand the system opener anything else.
        if (!WebAddress.TryParse(address?.OriginalString, out var checkedAddress))
        {
            Log.Warning($"Not opening '{address}': only https addresses are opened.");
            return;
        }
        var start = Command(checkedAddress.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open '{checkedAddress.AbsoluteUri}' in a browser: {e.Message}");
        }
    }

    /// <summary>The program and argument list that open <paramref name="address"/> on this system.</summary>
    public static ProcessStartInfo Command(string address)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe"
            : OperatingSystem.IsMacOS() ? "open"
            : "xdg-open";
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(address);
        return start;
    }
}
