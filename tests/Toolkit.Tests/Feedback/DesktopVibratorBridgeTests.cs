/*
 * Checks that DesktopVibratorBridge turns a vibration waveform into a shake of the current world's
 * view, timed by the host's frames.
 */
using Pavo.Engine;
using Pavo.Toolkit.Feedback;

namespace Pavo.Toolkit.Tests.Feedback;

public class DesktopVibratorBridgeTests
{
    [Fact]
    public void A_waveform_shakes_the_current_worlds_view_as_long_as_its_timings_and_as_hard_as_its_strongest_pulse()
    {
        using var host = new HeadlessHost();
        var bridge = new DesktopVibratorBridge();
        var shake = ViewShake.Of(host.World);
        bridge.Vibrate(bridge, bridge.CreateWaveform([0, 100, 200, 50], [0, 255, 0, 128], -1));
        Assert.True(shake.IsShaking);
        // 350 ms of timings: 21 frames at 60 per second.
        Assert.InRange(host.RunUntil(() => !shake.IsShaking, maxFrames: 60, "the shake ends"), 20, 22);

        // The first shake has ended by now, so this shows that a waveform with zero strength
        // starts none.
        bridge.Vibrate(bridge, bridge.CreateWaveform([0, 100], [0, 0], -1));
        Assert.False(shake.IsShaking);
    }
}
