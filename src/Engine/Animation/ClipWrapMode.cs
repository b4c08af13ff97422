namespace Pavo.Engine;

public enum ClipWrapMode
{
    /// <summary>Plays to the end, holds the last pose and stops.</summary>
    Once = 0,
    Loop = 1,
    PingPong = 2,

    /// <summary>Plays to the end and holds the last pose, still playing, until stopped.</summary>
    ClampForever = 3,
}
