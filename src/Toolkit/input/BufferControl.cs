namespace Pavo.Toolkit.Input;

/// <summary>What gates a <see cref="PAVO_Controller"/>'s input.</summary>
public enum BufferControl
{
    NoBuffer = 0,
    /// <summary>A timed cool-down after each use.</summary>
    TimeBuffer = 1,
    /// <summary>Closed until charged to 100 percent.</summary>
    ChargeBuffer = 2,
    /// <summary>Open while a stored value reaches a threshold.</summary>
    Threshold = 3,
}
