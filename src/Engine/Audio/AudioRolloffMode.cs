namespace Pavo.Engine;

/// <summary>How a positional sound fades with distance.</summary>
public enum AudioRolloffMode
{
    Logarithmic = 0,
    Linear = 1,
    Custom = 2,
}
