namespace Pavo.Engine;

/// <summary>
/// A named sound: mono samples in -1..1 at <see cref="SampleRate"/>, given in code, generated
/// from the tone settings (a content file can describe a blip without any sound file), or read
/// by the front end from <see cref="File"/> (a path below the content folder). A generated
/// clip with <see cref="Notes"/> is a tune: one tone per note, <see cref="NoteSeconds"/> each,
/// over an optional <see cref="Bass"/> line, so that music needs no sound file either.
/// </summary>
public sealed class AudioClip : DataAsset
{
    public int SampleRate = 44100;

    /// <summary>A sound file the front end plays; empty when the clip has samples or is generated.</summary>
    public string File = "";

    /// <summary>Seconds of a clip played from <see cref="File"/>, so that players know when it ends without reading it.</summary>
    public float FileLength;

    public Waveform Waveform = Waveform.None;
    public float Frequency = 440f;

    /// <summary>Frequency at the end of a generated tone (a sweep); 0 keeps <see cref="Frequency"/>.</summary>
    public float EndFrequency;

    public float Duration = 0.2f;

    /// <summary>Peak level of a generated tone, 0..1.</summary>
    public float Amplitude = 0.5f;

    /// <summary>Seconds for a generated tone to fade out at its end.</summary>
    public float FadeOut = 0.05f;

    /// <summary>A tune's notes ("C4", "F#3", "Bb5", "-" for a rest), played in <see cref="Waveform"/>; the clip lasts as long as they do.</summary>
    public List<string> Notes = new();

    /// <summary>A second line under the tune, one note per step, repeated when shorter; played as triangle tones.</summary>
    public List<string> Bass = new();

    /// <summary>Seconds per note of <see cref="Notes"/> and <see cref="Bass"/>.</summary>
    public float NoteSeconds = 0.2f;

    private float[]? _samples;

    public AudioClip()
    {
    }

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>A generated tone (seeded, so noise sounds the same every run).</summary>
    public static AudioClip Tone(string name, Waveform waveform, float frequency, float seconds, float amplitude = 0.5f, float endFrequency = 0f)
        => new() { Name = name, Waveform = waveform, Frequency = frequency, Duration = seconds, Amplitude = amplitude, EndFrequency = endFrequency };

    /// <summary>The samples; a generated clip makes them on first use. Empty for a clip played from a file.</summary>
    public float[] Samples => _samples ??= Generate();

    /// <summary>Seconds the clip lasts.</summary>
    public float Length
    {
        get
        {
            if (File.Length > 0 && _samples is null && Waveform == Waveform.None)
                return FileLength;
            if (SampleRate <= 0)
                return 0f;
            // A generated clip knows its length before its samples exist (a tune's are megabytes).
            return (float)(_samples?.Length ?? GeneratedCount()) / SampleRate;
        }
    }

    /// <summary>The number of samples <see cref="Generate"/> makes.</summary>
    private int GeneratedCount()
    {
        if (Waveform == Waveform.None || SampleRate <= 0)
            return 0;
        if (Notes.Count > 0 && NoteSeconds > 0f)
            return TuneCount();
        return Duration > 0f ? (int)MathF.Min(Duration * SampleRate, SampleRate * 60f) : 0;
    }

    private int TuneCount() => (int)Math.Min((long)Math.Max(1, (int)(NoteSeconds * SampleRate)) * Notes.Count, SampleRate * 60L);

    private float[] Generate()
    {
        if (Waveform != Waveform.None && Notes.Count > 0 && SampleRate > 0 && NoteSeconds > 0f)
            return GenerateTune();
        if (Waveform == Waveform.None || SampleRate <= 0 || !(Duration > 0f))
            return [];
        int count = (int)MathF.Min(Duration * SampleRate, SampleRate * 60f);
        var samples = new float[count];
        var noise = new RandomSource(StableHash(Name));
        float end = EndFrequency > 0f ? EndFrequency : Frequency;
        float fadeSamples = MathF.Max(1f, FadeOut * SampleRate);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / count;
            phase += (Frequency + (end - Frequency) * t) / SampleRate;
            float cycle = (float)(phase - Math.Floor(phase));
            float v = Waveform switch
            {
                Waveform.Sine => MathF.Sin(cycle * 2f * MathF.PI),
                Waveform.Square => cycle < 0.5f ? 1f : -1f,
                Waveform.Triangle => 1f - 4f * MathF.Abs(cycle - 0.5f),
                _ => noise.Range(-1f, 1f),
            };
            float envelope = MathF.Min(1f, (count - i) / fadeSamples) * MathF.Min(1f, i / 32f);
            samples[i] = v * Amplitude * envelope;
        }
        return samples;
    }

    private float[] GenerateTune()
    {
        int step = Math.Max(1, (int)(NoteSeconds * SampleRate));
        int count = TuneCount();
        var samples = new float[count];
        var melody = Frequencies(Notes);
        var bass = Frequencies(Bass);
        float attack = 64f, release = MathF.Max(1f, MathF.Min(FadeOut * SampleRate, step * 0.5f));
        double lead = 0, low = 0;
        for (int i = 0; i < count; i++)
        {
            int n = i / step, inNote = i - n * step;
            float envelope = MathF.Min(1f, inNote / attack) * MathF.Min(1f, (step - inNote) / release);
            float v = 0f;
            float hz = melody[n];
            if (hz > 0f)
            {
                lead += hz / SampleRate;
                v += Shape(Waveform, (float)(lead - Math.Floor(lead)), i) * 0.7f;
            }
            if (bass.Length > 0 && bass[n % bass.Length] is var b && b > 0f)
            {
                low += b / SampleRate;
                v += Shape(Waveform.Triangle, (float)(low - Math.Floor(low)), i) * 0.45f;
            }
            samples[i] = v * Amplitude * envelope;
        }
        return samples;
    }

    private float Shape(Waveform waveform, float cycle, int i) => waveform switch
    {
        Waveform.Sine => MathF.Sin(cycle * 2f * MathF.PI),
        Waveform.Square => cycle < 0.5f ? 1f : -1f,
        Waveform.Triangle => 1f - 4f * MathF.Abs(cycle - 0.5f),
        // Noise in a tune is a beat: the same burst every step.
        _ => MathF.Sin(i * 12.9898f) * 0.5f,
    };

    private float[] Frequencies(List<string> notes)
    {
        var hz = new float[notes.Count];
        for (int i = 0; i < notes.Count; i++)
        {
            if (!NoteName.TryFrequency(notes[i], out hz[i]))
                Log.Warning($"AudioClip '{Name}': {System.Text.Json.JsonSerializer.Serialize(notes[i].Length <= 12 ? notes[i] : notes[i][..12] + "...")} is no note (C4, F#3, Bb5, or - for a rest); it is played as a rest.");
        }
        return hz;
    }

    // string.GetHashCode differs between runs; noise must not.
    private static int StableHash(string text)
    {
        uint h = 2166136261;
        foreach (char c in text)
            h = (h ^ c) * 16777619;
        return (int)h;
    }
}
