namespace Pavo.Engine;

/// <summary>
/// Plays a clip on its object: <see cref="Play"/> (re)starts it, <see cref="PlayOneShot"/>
/// layers another clip over it, <see cref="Stop"/> ends both. Its sound goes through its mixer
/// group. It plays in real time, whatever the game's time scale; a source that stops running
/// stops its sound. The positional settings are kept for front ends that place sound.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? Clip;
    public AudioMixerGroup? OutputAudioMixerGroup;
    public bool PlayOnAwake = true;
    public bool Loop;
    public bool Mute;
    public bool BypassEffects;
    public bool BypassListenerEffects;
    public bool BypassReverbZones;
    public int Priority = 128;
    public float Volume = 1f;
    public float Pitch = 1f;
    public float PanStereo;
    public float SpatialBlend;
    public float ReverbZoneMix = 1f;
    public float DopplerLevel = 1f;
    public int Spread;
    public AudioRolloffMode RolloffMode = AudioRolloffMode.Logarithmic;
    public float MinDistance = 1f;
    public float MaxDistance = 500f;
    public AnimationCurve CustomRolloffCurve = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
    public AnimationCurve SpreadCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve ReverbZoneMixCurve = AnimationCurve.Linear(0f, 1f, 1f, 1f);

    // The voice of this source's clip, while it is: an ended voice goes back to the audio
    // system's spares and may play another sound, so it counts only at the start it was given.
    private AudioVoice? _voice;
    private int _voiceGeneration;

    private AudioVoice? Playing => _voice is { Ended: false } v && v.Generation == _voiceGeneration ? v : null;

    /// <summary>The clip (not a one-shot) is playing: started and not yet played through, or looping.</summary>
    public bool IsPlaying => Playing is not null;

    /// <summary>Seconds into the playing clip.</summary>
    public float Time => Playing?.Position ?? 0f;

    /// <summary>Starts <see cref="Clip"/> from its beginning (stopping it first if it plays).</summary>
    public void Play()
    {
        if (!CanPlay())
            return;
        if (Playing is { } playing)
            System.Stop(playing);
        _voice = Clip ? System.Start(this, Clip, oneShot: false, 1f) : null;
        _voiceGeneration = _voice?.Generation ?? 0;
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source plays, at a share of its volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip && CanPlay())
            System.Start(this, clip, oneShot: true, volumeScale);
    }

    /// <summary>Stops the clip and this source's one-shots.</summary>
    public void Stop()
    {
        if (_gameObject is null)
            return;
        System.StopAll(this);
        _voice = null;
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip)
            Play();
    }

    protected override void OnDisable() => Stop();

    private AudioSystem System => AudioSystem.Of(GameObject.World);

    private bool CanPlay()
    {
        if (IsActiveAndEnabled)
            return true;
        Log.Warning($"The sound source on '{Name}' cannot play while it is disabled or its object inactive.");
        return false;
    }
}
