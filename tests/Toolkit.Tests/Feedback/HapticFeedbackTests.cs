/*
 * Checks the static PAVO_HapticFeedback service: its stored switch, its cooldown, how pulses
 * become waveforms, and what happens when start-up fails. The constructor resets the service onto
 * a RecordingVibratorBridge, which lists each waveform it receives in Calls, while HeadlessHost
 * supplies the clock, preferences and log. A test has to call Initialize before anything can play,
 * then moves time with RunSeconds and reads Calls.
 */
using Pavo.Engine;
using Pavo.Toolkit.Feedback;

namespace Pavo.Toolkit.Tests.Feedback;

/// <summary>The haptic service is process-wide, so these tests take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HapticCollection
{
    public const string Name = "haptics";
}

[Collection(HapticCollection.Name)]
public sealed class HapticFeedbackTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RecordingVibratorBridge _bridge = new();

    /// <summary>
    /// Reset clears what the previous test left in the static service. The field initialisers run
    /// first, so host and bridge already exist here.
    /// </summary>
    public HapticFeedbackTests() => PAVO_HapticFeedback.Reset(_bridge);

    public void Dispose()
    {
        // The service outlives the test, so it is given a new bridge and no longer holds this
        // test's recorder.
        PAVO_HapticFeedback.Reset(new DesktopVibratorBridge());
        _host.Dispose();
    }

    /// <summary>
    /// Each read builds a new pattern, so a test may change its copy without affecting another. Its
    /// pulses give the timings 0, 100, 200, 50.
    /// </summary>
    private static CustomHapticPattern TwoPulses => new()
    {
        Android_HapticPattern = [new Android_Haptic(0, 100, 255), new Android_Haptic(200, 50, 128)],
        IOS_HapticPattern = [],
    };

    [Fact]
    public void The_switch_reads_on_when_absent_and_stores_zero_when_turned_off()
    {
        Assert.True(PAVO_HapticFeedback.HapticsEnabled);
        PAVO_HapticFeedback.HapticsEnabled = false;
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, Preferences.GetInt(PAVO_HapticFeedback.TogglePreference, -1));
        Assert.False(PAVO_HapticFeedback.HapticsEnabled);
        // A stored 7 also reads as off, so the switch is not a simple test for non-zero.
        Preferences.SetInt(PAVO_HapticFeedback.TogglePreference, 7);
        Assert.False(PAVO_HapticFeedback.HapticsEnabled);
    }

    /// <summary>
    /// A cooldown of -1 selects the service's own default, which these rows place between 0.05 and
    /// 0.15 seconds. A given 0.5 replaces it.
    /// </summary>
    [Theory]
    [InlineData(0.05f, -1f, 1)]
    [InlineData(0.15f, -1f, 2)]
    [InlineData(0.45f, 0.5f, 1)]
    [InlineData(0.55f, 0.5f, 2)]
    public void The_cooldown_drops_feedback_that_comes_too_soon(float apart, float cooldown, int expected)
    {
        PAVO_HapticFeedback.Initialize();
        _host.RunSeconds(1f);
        PAVO_HapticFeedback.GenerateWithCooldown(HapticTypes.LightImpact, cooldown);
        _host.RunSeconds(apart);
        PAVO_HapticFeedback.GenerateWithCooldown(HapticTypes.LightImpact, cooldown);
        Assert.Equal(expected, _bridge.Calls.Count);
        Assert.Equal([0L, 50L], _bridge.Calls[0].Timings);
        Assert.Equal([0, 100], _bridge.Calls[0].Amplitudes!);
    }

    [Fact]
    public void A_custom_pattern_plays_as_one_waveform_and_is_busy_for_its_delays_on_the_frame_clock()
    {
        PAVO_HapticFeedback.Initialize();
        PAVO_HapticFeedback.GeneratePattern(TwoPulses);
        var call = Assert.Single(_bridge.Calls);
        // Waits and pulses alternate in the timings, and each wait has amplitude 0. The pulses (0,
        // 100, 255) and (200, 50, 128) become four steps.
        Assert.Equal([0L, 100L, 200L, 50L], call.Timings);
        Assert.Equal([0, 255, 0, 128], call.Amplitudes!);
        // In Android's waveform convention, -1 means that it does not repeat.
        Assert.Equal(-1, call.Repeat);
        Assert.True(PAVO_HapticFeedback.IsPlaying);

        // A second pattern while the first waits out its 200 ms is dropped, not queued.
        _host.RunSeconds(0.15f);
        PAVO_HapticFeedback.GeneratePattern(TwoPulses);
        Assert.Single(_bridge.Calls);
        Assert.True(PAVO_HapticFeedback.IsPlaying);

        // The wait is unscaled: a paused game does not hold the vibrator.
        _host.World.Time.TimeScale = 0f;
        _host.RunSeconds(0.1f);
        // The two runs add up to 0.25 seconds, past the 200 ms of delays but short of the 350 ms
        // of all timings, so pulse lengths do not extend the wait.
        Assert.False(PAVO_HapticFeedback.IsPlaying);
        PAVO_HapticFeedback.GeneratePattern(TwoPulses);
        Assert.Equal(2, _bridge.Calls.Count);
    }

    [Fact]
    public void A_pattern_changed_in_place_plays_its_new_pulses()
    {
        PAVO_HapticFeedback.Initialize();
        var pattern = TwoPulses;
        PAVO_HapticFeedback.GeneratePattern(pattern);
        // Without this the second request would be dropped because the first pattern is still
        // waiting.
        PAVO_HapticFeedback.Stop();
        // The pattern object stays the same, so a waveform remembered by reference would still
        // play 128.
        pattern.Android_HapticPattern[1].PulseStrength = 30;
        PAVO_HapticFeedback.GeneratePattern(pattern);
        Assert.Equal([0, 255, 0, 30], _bridge.Calls[1].Amplitudes!);
    }

    [Fact]
    public void Copies_of_a_pattern_share_the_waveform_prepared_for_it_and_other_pulses_get_their_own()
    {
        PAVO_HapticFeedback.Initialize();
        PAVO_HapticFeedback.PreparePattern(TwoPulses.Android_HapticPattern);
        // Each play comes from another copy of the pulse list, as each copy of an action holds.
        for (int i = 0; i < 2; i++)
        {
            PAVO_HapticFeedback.GeneratePattern(TwoPulses);
            PAVO_HapticFeedback.Stop();
        }
        var other = TwoPulses;
        // One different pulse length is enough to need a waveform of its own.
        other.Android_HapticPattern[0].PulseTime = 80;
        PAVO_HapticFeedback.GeneratePattern(other);
        var calls = _bridge.Calls;
        // Assert.Same asks for one and the same object, so the waveform was reused and not just
        // built again with equal content.
        Assert.Same(calls[0], calls[1]);
        Assert.Equal([0L, 100L, 200L, 50L], calls[0].Timings);
        Assert.Equal([0L, 80L, 200L, 50L], calls[2].Timings);
    }

    [Fact]
    public void Stop_ends_the_waiting_of_a_pattern()
    {
        PAVO_HapticFeedback.Initialize();
        PAVO_HapticFeedback.GeneratePattern(TwoPulses);
        PAVO_HapticFeedback.Stop();
        Assert.False(PAVO_HapticFeedback.IsPlaying);
        PAVO_HapticFeedback.GeneratePattern(TwoPulses);
        Assert.Equal(2, _bridge.Calls.Count);
    }

    [Fact]
    public void Api_level_25_sends_the_timings_only()
    {
        // Android takes amplitudes from API level 26 on, so level 25 has to do with on and off
        // times.
        _bridge.Level = 25;
        PAVO_HapticFeedback.Initialize();
        PAVO_HapticFeedback.GeneratePattern(TwoPulses);
        var call = Assert.Single(_bridge.Calls);
        Assert.Equal([0L, 100L, 200L, 50L], call.Timings);
        Assert.Null(call.Amplitudes);
    }

    [Fact]
    public void Nothing_plays_before_start_up_while_switched_off_or_without_a_vibrator()
    {
        // This request comes before Initialize and is dropped, not kept for later.
        PAVO_HapticFeedback.Generate(HapticTypes.Success);
        PAVO_HapticFeedback.Initialize();
        PAVO_HapticFeedback.HapticsEnabled = false;
        PAVO_HapticFeedback.Generate(HapticTypes.Success);
        PAVO_HapticFeedback.GeneratePattern(TwoPulses);
        PAVO_HapticFeedback.HapticsEnabled = true;
        _bridge.Present = false;
        PAVO_HapticFeedback.Generate(HapticTypes.Success);
        Assert.Empty(_bridge.Calls);
        Assert.False(PAVO_HapticFeedback.IsSupported());
        // The exact list shows that the dropped requests add no debug lines.
        Assert.Equal(["Android haptics initialized. API Level: 26"], _host.Log.Lines(LogLevel.Debug));
    }

    [Fact]
    public void A_failing_bridge_is_logged_and_later_requests_are_dropped()
    {
        // The failure is set before Initialize because start-up is what asks the bridge for the
        // activity.
        _bridge.FailActivityWith = "no activity here";
        PAVO_HapticFeedback.Initialize();
        PAVO_HapticFeedback.Generate(HapticTypes.Warning);
        Assert.Empty(_bridge.Calls);
        Assert.Equal(["Android haptics initialization failed: no activity here"], _host.Log.Lines(LogLevel.Error));
        // The flag says that start-up has run, not that it succeeded.
        Assert.True(PAVO_HapticFeedback.IsInitialized);
    }

    [Fact]
    public void Pattern_durations()
    {
        Assert.Equal(0.25f, TwoPulses.AndroidDuration(), 5);
        Assert.Equal(0f, new CustomHapticPattern().AndroidDuration());
        var ios = new CustomHapticPattern { IOS_HapticPattern = [new IOS_Haptic(100, HapticTypes.Selection), new IOS_Haptic(200, HapticTypes.Success)] };
        // The delays of 100 and 200 ms make 0.3 seconds, and a fixed 0.35 is added, which is also
        // the result for an empty pattern.
        Assert.Equal(0.65f, ios.IOSDuration(), 5);
        Assert.Equal(0.35f, new CustomHapticPattern().IOSDuration(), 5);
    }

}
