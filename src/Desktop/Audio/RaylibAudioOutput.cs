using Pavo.Engine;
using Raylib_cs;

namespace Pavo.Desktop.Audio;

/// <summary>
/// Plays a world's voices through Raylib's audio device. Each clip is loaded once (generated
/// and code-given samples as 16-bit mono, files from below the content folder) and each voice
/// plays an alias of it, so one clip can sound several times at once. The engine has already
/// turned the mixer groups' decibels into the voice's linear gain. With no audio device (a
/// virtual screen, a server) the game runs silent: one warning, and nothing else changes.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly Func<string?> _contentRoot;
    private readonly Dictionary<AudioClip, Sound?> _clips = new();
    private readonly Dictionary<int, Sound> _voices = new();
    private readonly bool _ownsDevice;
    private int _next;
    private bool _disposed;

    /// <param name="contentRoot">Gives the folder that clips' <see cref="AudioClip.File"/> paths are below (null plays no files); asked when a file is first played.</param>
    public RaylibAudioOutput(Func<string?> contentRoot)
    {
        _contentRoot = contentRoot;
        if (!Raylib.IsAudioDeviceReady())
        {
            AlsaMessages.Silence();
            // A missing device is reported once, below, in the game's own words.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            _ownsDevice = true;
        }
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady)
            Log.Warning("No audio device could be opened: the game runs without sound.");
    }

    /// <summary>Whether an audio device is playing the sound.</summary>
    public bool IsReady { get; }

    public int VoiceCount => _voices.Count;

    public int Play(AudioClip clip, VoiceSettings settings)
    {
        if (!IsReady || _disposed || Load(clip) is not { } sound)
            return 0;
        Sound voice = Raylib.LoadSoundAlias(sound);
        Apply(voice, settings);
        Raylib.PlaySound(voice);
        int handle = ++_next;
        _voices[handle] = voice;
        return handle;
    }

    public void Update(int voice, VoiceSettings settings)
    {
        if (_voices.TryGetValue(voice, out var sound))
        {
            Apply(sound, settings);
            // The engine keeps a looping voice going; the device's copy restarts when it runs out.
            if (settings.Loop && !Raylib.IsSoundPlaying(sound))
                Raylib.PlaySound(sound);
        }
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var sound))
            return;
        Raylib.StopSound(sound);
        Raylib.UnloadSoundAlias(sound);
    }

    /// <summary>Raylib's pan runs from 1 (left) through 0.5 to 0 (right); the engine's from -1 (left) to 1 (right).</summary>
    public static float ToRaylibPan(float pan) => 0.5f - Math.Clamp(float.IsNaN(pan) ? 0f : pan, -1f, 1f) / 2f;

    private static void Apply(Sound sound, VoiceSettings settings)
    {
        Raylib.SetSoundVolume(sound, Math.Clamp(float.IsNaN(settings.Gain) ? 0f : settings.Gain, 0f, 1f));
        Raylib.SetSoundPitch(sound, settings.Pitch is > 0f and < 100f ? settings.Pitch : 1f);
        Raylib.SetSoundPan(sound, ToRaylibPan(settings.Pan));
    }

    private Sound? Load(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var known))
            return known;
        Sound? sound = clip.File.Length > 0 && clip.Waveform == Waveform.None ? LoadFile(clip) : LoadSamples(clip);
        _clips[clip] = sound;
        return sound;
    }

    private Sound? LoadFile(AudioClip clip)
    {
        var root = _contentRoot() is { } folder ? Path.GetFullPath(folder) : null;
        var relative = ContentPath.Normalize(clip.File);
        var path = root is null || relative is null ? null : Path.GetFullPath(Path.Combine(root, relative));
        // Content paths may not climb out of the content folder.
        if (path is null || !path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(path))
        {
            Log.Warning($"Audio clip '{clip.Name}': no sound file '{clip.File}' in the content folder; it plays silent.");
            return null;
        }
        Sound sound = Raylib.LoadSound(path);
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Warning($"Audio clip '{clip.Name}': '{clip.File}' could not be read as sound; it plays silent.");
            return null;
        }
        return sound;
    }

    private static unsafe Sound? LoadSamples(AudioClip clip)
    {
        var samples = clip.Samples;
        if (samples.Length == 0 || clip.SampleRate <= 0)
            return null;
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = (short)MathF.Round(Math.Clamp(float.IsNaN(samples[i]) ? 0f : samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = pcm)
        {
            // Mono, so frames and samples are one. Raylib copies the wave into the device's format.
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            Sound sound = Raylib.LoadSoundFromWave(wave);
            return Raylib.IsSoundValid(sound) ? sound : null;
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var voice in _voices.Values)
        {
            Raylib.StopSound(voice);
            Raylib.UnloadSoundAlias(voice);
        }
        _voices.Clear();
        foreach (var sound in _clips.Values)
        {
            if (sound is { } s)
                Raylib.UnloadSound(s);
        }
        _clips.Clear();
        if (_ownsDevice && IsReady)
            Raylib.CloseAudioDevice();
    }
}
