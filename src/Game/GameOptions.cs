namespace Pavo.Game;

/// <summary>What the command line asked the game to do.</summary>
public sealed record GameOptions
{
    /// <summary>The scene to start with (a build-list name or a content path); null for the first scene of the build.</summary>
    public string? Scene { get; init; }

    public string? DataDir { get; init; }

    /// <summary>The seed of the world's random source; null picks one and logs it.</summary>
    public int? Seed { get; init; }

    public bool Headless { get; init; }

    /// <summary>Frames to run before quitting; null runs until the game quits (or the window closes).</summary>
    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    /// <summary>Frames to run before the screenshot is taken.</summary>
    public int AfterFrames { get; init; } = 60;

    public string? StateFile { get; init; }

    /// <summary>Print debug lines too; a player's terminal shows warnings, errors and the game's own lines.</summary>
    public bool Verbose { get; init; }

    /// <summary>Let the autoplayer play through the input (tap, keys); null leaves it to the player.</summary>
    public Autoplay.AutoplayMode? Autoplay { get; init; }
}
