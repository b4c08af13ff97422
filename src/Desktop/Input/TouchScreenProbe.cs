namespace Pavo.Desktop.Input;

/// <summary>
/// Whether the system has a touch screen, read from the kernel's input device list
/// (<c>/proc/bus/input/devices</c> on Linux): a device that reports absolute multi-touch
/// positions and is marked as a direct-input device (a screen, not a touchpad).
/// </summary>
public static class TouchScreenProbe
{
    private const string DeviceList = "/proc/bus/input/devices";

    // Bits of the kernel's input properties and absolute axes.
    private const int PropertyDirect = 0x01;
    private const int AxisMultiTouchX = 0x35;

    public static bool HasTouchScreen()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            return File.Exists(DeviceList) && ListHasTouchScreen(File.ReadAllText(DeviceList));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Reads a device list in the kernel's format: blocks of lines, "B: PROP=..." and "B: ABS=..." as hex bitmaps.</summary>
    public static bool ListHasTouchScreen(string devices)
    {
        foreach (var block in devices.Replace("\r\n", "\n").Split("\n\n", StringSplitOptions.RemoveEmptyEntries))
        {
            string? properties = null, axes = null;
            foreach (var raw in block.Split('\n'))
            {
                var line = raw.Trim();
                if (line.StartsWith("B: PROP=", StringComparison.Ordinal))
                    properties = line["B: PROP=".Length..];
                else if (line.StartsWith("B: ABS=", StringComparison.Ordinal))
                    axes = line["B: ABS=".Length..];
            }
            if (properties is not null && axes is not null && HasBit(properties, PropertyDirect) && HasBit(axes, AxisMultiTouchX))
                return true;
        }
        return false;
    }

    // The kernel writes a bitmap as space-separated hex words, the most significant word first.
    private static bool HasBit(string bitmap, int bit)
    {
        var words = bitmap.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // A word is the kernel's unsigned long.
        int wordBits = Environment.Is64BitOperatingSystem ? 64 : 32;
        int index = bit / wordBits;
        if (index >= words.Length)
            return false;
        var word = words[words.Length - 1 - index];
        if (!ulong.TryParse(word, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var value))
            return false;
        return (value >> (bit % wordBits) & 1UL) != 0;
    }
}
