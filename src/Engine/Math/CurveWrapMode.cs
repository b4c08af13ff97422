namespace Pavo.Engine;

/// <summary>How an <see cref="AnimationCurve"/> continues before its first key or after its last.</summary>
public enum CurveWrapMode
{
    Clamp = 0,
    Repeat = 1,
    PingPong = 2,
}
