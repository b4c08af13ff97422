namespace Pavo.Engine;

/// <summary>
/// A world's sound: the output it plays through (silent until the window sets one) and the
/// voices playing. At the end of each frame every voice moves on by the frame's real time
/// (times its pitch), voices whose clip has played through end, and changed volumes, mixer
/// levels and pitches go to the output.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    // A few more than a level plays at once, made with the system so that no sound of a running
    // level makes one; more are made when needed and kept.
    private const int SpareVoices = 8;

    private readonly List<AudioVoice> _voices = new(SpareVoices);
    // Voices that ended (played through or stopped), played again by the next sound of any source.
    private readonly Stack<AudioVoice> _spares = new(SpareVoices);
    private readonly World _world;
    private IAudioOutput _output = new SilentAudioOutput();

    private AudioSystem(World world)
    {
        _world = world;
        world.AddSystem(FramePhase.EndOfFrame, this);
        for (int i = 0; i < SpareVoices; i++)
            _spares.Push(new AudioVoice());
    }

    public static AudioSystem Of(World world) => world.GetOrAddService(static w => new AudioSystem(w));

    /// <summary>Where sound goes; voices already playing stay with the output they started on.</summary>
    public IAudioOutput Output
    {
        get => _output;
        set => _output = value ?? new SilentAudioOutput();
    }

    public int VoiceCount => _voices.Count;

    /// <summary>
    /// Starts a voice, a spare one when there is one, so that sounds played again and again
    /// allocate nothing. A voice that ends becomes a spare at once: its source knows it by the
    /// voice's <see cref="AudioVoice.Generation"/>, which every start moves on.
    /// </summary>
    internal AudioVoice Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        if (!_spares.TryPop(out var voice))
            voice = new AudioVoice();
        voice.Restart(source, clip, oneShot, volumeScale);
        voice.Sent = voice.Settings();
        try { voice.Handle = _output.Play(clip, voice.Sent); } catch (Exception e) { Log.Exception(e); }
        _voices.Add(voice);
        return voice;
    }

    internal void Stop(AudioVoice voice)
    {
        if (voice.Ended)
            return;
        voice.Ended = true;
        _voices.Remove(voice);
        if (voice.Handle > 0)
        {
            try { _output.Stop(voice.Handle); } catch (Exception e) { Log.Exception(e); }
        }
        voice.Handle = 0;
        _spares.Push(voice);
    }

    internal void StopAll(AudioSource source)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_voices[i].Source, source))
                Stop(_voices[i]);
        }
    }

    void IFrameSystem.Run(World world)
    {
        float dt = world.Time.UnscaledDeltaTime;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            var settings = v.Settings();
            v.Position += dt * MathF.Abs(settings.Pitch);
            float length = v.Clip.Length;
            if (v.Position >= length)
            {
                if (settings.Loop && length > 0f)
                    v.Position %= length;
                else
                {
                    Stop(v);
                    continue;
                }
            }
            if (settings != v.Sent && v.Handle > 0)
            {
                v.Sent = settings;
                try { _output.Update(v.Handle, settings); } catch (Exception e) { Log.Exception(e); }
            }
        }
    }
}
