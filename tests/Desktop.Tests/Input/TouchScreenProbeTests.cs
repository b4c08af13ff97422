using Pavo.Desktop.Input;

namespace Pavo.Desktop.Tests.Input;

public class TouchScreenProbeTests
{
    // Blocks as /proc/bus/input/devices writes them (64-bit words, most significant first).
    private const string Keyboard = """
        I: Bus=0011 Vendor=0001 Product=0001 Version=ab41
        N: Name="AT Translated Set 2 keyboard"
        H: Handlers=sysrq kbd event0 leds
        B: PROP=0
        B: EV=120013
        """;

    // A touchpad reports multi-touch positions too, but it is a pointer device, not a screen.
    private const string Touchpad = """
        I: Bus=0018 Vendor=06cb Product=7e7e Version=0100
        N: Name="SYNA7DB5:01 06CB:7E7E Touchpad"
        B: PROP=5
        B: EV=1b
        B: ABS=2e0800000000003
        """;

    private const string TouchScreen = """
        I: Bus=0003 Vendor=04f3 Product=2b7c Version=0110
        N: Name="ELAN Touchscreen"
        B: PROP=2
        B: EV=1b
        B: ABS=3273800000000003
        """;

    // Multi-touch axes but no direct-input property: a drawing tablet held apart from the screen.
    private const string Tablet = """
        N: Name="Wacom Intuos"
        B: PROP=1
        B: ABS=2e0800000000003
        """;

    [Theory]
    [InlineData(false, Keyboard)]
    [InlineData(false, Touchpad)]
    [InlineData(false, Tablet)]
    [InlineData(true, TouchScreen)]
    [InlineData(true, Keyboard + "\n\n" + Touchpad + "\n\n" + TouchScreen)]
    [InlineData(false, "")]
    [InlineData(false, "B: PROP=zz\nB: ABS=not hex")]
    public void A_touch_screen_is_a_direct_device_with_multi_touch_positions(bool expected, string devices)
    {
        Assert.Equal(expected, TouchScreenProbe.ListHasTouchScreen(devices));
    }
}
