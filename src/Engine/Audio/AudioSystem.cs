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
    // Ended voices no source holds (one-shots that played through or were stopped, a source's
    // voice after the source stopped), played again by the next sound of any source.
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
    /// Starts a voice. A source replaying its clip hands back its ended voice in
    /// <paramref name="reuse"/>; other sounds take a spare voice, so that sounds played again
    /// and again allocate nothing. No one else holds an ended voice.
    /// </summary>
    internal AudioVoice Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, AudioVoice? reuse = null)
    {
        AudioVoice voice;
        if (reuse is { Ended: true, Spare: false } && !reuse.OneShot && !oneShot && ReferenceEquals(reuse.Source, source))
        {
            voice = reuse;
            voice.Restart(source, clip, oneShot, volumeScale);
        }
        else if (_spares.TryPop(out var spare))
        {
            voice = spare;
            voice.Restart(source, clip, oneShot, volumeScale);
        }
        else
            voice = new AudioVoice(source, clip, oneShot, volumeScale);
        voice.Sent = voice.Settings();
        try { voice.Handle = _output.Play(clip, voice.Sent); } catch (Exception e) { Log.Exception(e); }
        _voices.Add(voice);
        return voice;
    }

    /// <summary>A source lets go of its ended voice (it stopped): the voice becomes a spare.</summary>
    internal void Release(AudioVoice voice)
    {
        if (voice.Ended && !voice.Spare)
            MakeSpare(voice);
    }

    private void MakeSpare(AudioVoice voice)
    {
        voice.Spare = true;
        voice.Handle = 0;
        _spares.Push(voice);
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
        // No one holds a one-shot; a source's own voice stays with it for its next play.
        if (voice.OneShot)
            MakeSpare(voice);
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
