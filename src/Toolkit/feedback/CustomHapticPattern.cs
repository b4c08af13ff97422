namespace Pavo.Toolkit.Feedback;

/// <summary>One pulse on Android: silence, then vibration at a strength of 0..255.</summary>
[Serializable]
public struct Android_Haptic
{
    public long Delay;
    public long PulseTime;
    public int PulseStrength;

    public Android_Haptic(long delay, long pulseTime, int pulseStrength)
    {
        Delay = delay;
        PulseTime = pulseTime;
        PulseStrength = pulseStrength;
    }
}

/// <summary>One pulse on iOS: a wait in milliseconds, then a named feedback.</summary>
[Serializable]
public struct IOS_Haptic
{
    public float Delay;
    public HapticTypes PulseType;

    public IOS_Haptic(float delay, HapticTypes pulseType)
    {
        Delay = delay;
        PulseType = pulseType;
    }
}

/// <summary>A designer-made vibration: one pulse list per platform.</summary>
[Serializable]
public struct CustomHapticPattern
{
    public IOS_Haptic[] IOS_HapticPattern;
    public Android_Haptic[] Android_HapticPattern;

    /// <summary>(sum of delays + the last pulse's time) / 1000; an empty pattern gives 0.</summary>
    public readonly float AndroidDuration()
    {
        if (Android_HapticPattern is not { Length: > 0 } pulses)
            return 0f;
        long total = 0;
        foreach (var p in pulses)
            total += p.Delay;
        total += pulses[^1].PulseTime;
        return total / 1000f;
    }

    /// <summary>(sum of delays + 350) / 1000; an empty pattern gives 0.35.</summary>
    public readonly float IOSDuration()
    {
        float total = 0;
        foreach (var p in IOS_HapticPattern ?? [])
            total += p.Delay;
        return (total + 350f) / 1000f;
    }

    public readonly float GetDuration() => AndroidDuration();
}
