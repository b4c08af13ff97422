namespace Pavo.Engine;

public enum ImageType
{
    /// <summary>The whole rectangle.</summary>
    Simple = 0,

    /// <summary>Only the part given by the fill amount and fill method.</summary>
    Filled = 1,
}
