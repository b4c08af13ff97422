namespace Pavo.Engine;

/// <summary>One sound playing: a source's clip or a one-shot, its place in the clip and its handle at the output.</summary>
internal sealed class AudioVoice
{
    public AudioVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        Source = source;
        Clip = clip;
        OneShot = oneShot;
        VolumeScale = volumeScale;
    }

    public AudioSource Source { get; }
    public AudioClip Clip { get; private set; }
    public bool OneShot { get; }
    public float VolumeScale { get; private set; }
    public int Handle;
    public float Position;
    public VoiceSettings Sent;
    public bool Ended;

    public bool Loops => !OneShot && Source.Loop;

    /// <summary>Makes an ended voice its source's voice again, from the start of <paramref name="clip"/>.</summary>
    public void Restart(AudioClip clip, float volumeScale)
    {
        Clip = clip;
        VolumeScale = volumeScale;
        Handle = 0;
        Position = 0f;
        Ended = false;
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
