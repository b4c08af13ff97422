/*
 * Checks that DisplayProbe.HasDisplay answers false, with a reason that tells the user why, when
 * DISPLAY is unset, empty or names a display nobody serves. Variables reach the probe through a
 * lookup delegate, so the test process's real environment stays untouched. Away from Linux both
 * tests return early and count as passed.
 */
namespace Pavo.Desktop.Tests;

public class DisplayProbeTests
{
    /// <summary>
    /// With no match, FirstOrDefault gives a default tuple whose Value is null, so an unset
    /// variable reads as null and stays distinct from one set to "".
    /// </summary>
    private static Func<string, string?> Environment(params (string Name, string Value)[] variables) =>
        name => variables.FirstOrDefault(v => v.Name == name).Value;

    [Theory]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData("", "", "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(null, "wayland-0", "XWayland")]
    [InlineData("", "wayland-0", "XWayland")]
    public void Without_an_X_display_variable_there_is_no_display(string? display, string? wayland, string expected)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var variables = new List<(string, string)>();
        if (display is not null)
            variables.Add(("DISPLAY", display));
        if (wayland is not null)
            variables.Add(("WAYLAND_DISPLAY", wayland));

        bool found = DisplayProbe.HasDisplay(Environment(variables.ToArray()), out string reason);

        Assert.False(found);
        Assert.Contains(expected, reason);
    }

    [Fact]
    public void A_display_no_server_answers_is_reported_by_name()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // No X server listens on this display number; the probe must say so rather than crash.
        bool found = DisplayProbe.HasDisplay(Environment(("DISPLAY", ":58731")), out string reason);

        Assert.False(found);
        // Either text is accepted, and the reason doubles as the failure message.
        Assert.True(reason.Contains("':58731'") || reason.Contains("libX11"), reason);
    }
}
