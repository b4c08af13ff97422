namespace Pavo.Game.Autoplay;

/// <summary>How the autoplayer steers.</summary>
public enum AutoplayMode
{
    /// <summary>Toward the better gate of each pair ahead, around deadly blocks where it can.</summary>
    BestLine = 0,

    /// <summary>Holds the left key all the way: the careless player.</summary>
    HoldLeft = 1,

    /// <summary>Holds the right key all the way.</summary>
    HoldRight = 2,
}
