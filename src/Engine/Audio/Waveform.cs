namespace Pavo.Engine;

/// <summary>The shape of a generated clip's sound.</summary>
public enum Waveform
{
    /// <summary>Not generated: the clip has samples or a sound file.</summary>
    None = 0,
    Sine = 1,
    Square = 2,
    Triangle = 3,
    Noise = 4,
}
