namespace Pavo.Engine;

/// <summary>One sound playing: a source's clip or a one-shot, its place in the clip and its handle at the output.</summary>
internal sealed class AudioVoice
{
    /// <summary>A spare voice, to be given its source and clip by <see cref="Restart"/>.</summary>
    public AudioVoice()
    {
        Source = null!;
        Clip = null!;
        Ended = true;
    }

    public AudioSource Source { get; private set; }
    public AudioClip Clip { get; private set; }
    public bool OneShot { get; private set; }
    public float VolumeScale { get; private set; }
    public int Handle;
    public float Position;
    public VoiceSettings Sent;
    public bool Ended;
    /// <summary>Moves on at every start: a source holding the voice from an earlier start sees it is no longer its own.</summary>
    public int Generation { get; private set; }

    public bool Loops => !OneShot && Source.Loop;

    /// <summary>Makes an ended voice play <paramref name="clip"/> from its start, for any source.</summary>
    public void Restart(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        Source = source;
        Clip = clip;
        OneShot = oneShot;
        VolumeScale = volumeScale;
        Handle = 0;
        Position = 0f;
        Sent = default;
        Ended = false;
        Generation++;
    }

    public VoiceSettings Settings()
    {
        var s = Source;
        float gain = s.Mute ? 0f : GameMath.Clamp01(s.Volume) * VolumeScale;
        if (s.OutputAudioMixerGroup)
            gain *= s.OutputAudioMixerGroup.Gain;
        return new VoiceSettings(gain, s.Pitch, GameMath.Clamp(s.PanStereo, -1f, 1f), Loops);
    }
}
