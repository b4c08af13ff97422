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

    /// <summary>Touches no key once the run has started: the line straight down the middle.</summary>
    Straight = 3,

    /// <summary>Toward the worse gate of each pair, blind to blocks: the careless player who guesses wrong.</summary>
    WorstLine = 4,
}
