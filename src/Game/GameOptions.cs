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

    /// <summary>Open the window with the debug view (F1) on.</summary>
    public bool DebugView { get; init; }

    /// <summary>Print debug lines too; a player's terminal shows warnings, errors and the game's own lines.</summary>
    public bool Verbose { get; init; }

    /// <summary>The CSV file that receives every frame's time at exit; null records nothing.</summary>
    public string? FrameTimes { get; init; }

    /// <summary>Let the autoplayer play through the input (tap, keys); null leaves it to the player.</summary>
    public Autoplay.AutoplayMode? Autoplay { get; init; }

    /// <summary>Game seconds per frame of a headless run or a recording; null for 1/60.</summary>
    public float? FixedStep { get; init; }

    /// <summary>Write what the run needs to repeat itself to this file.</summary>
    public string? Record { get; init; }

    /// <summary>Play this recording back and compare its state with the recorded one.</summary>
    public string? Replay { get; init; }

    /// <summary>Read scenes, templates and data from this folder instead of the one beside the program (a designer's working copy).</summary>
    public string? ContentDir { get; init; }

    /// <summary>In the window, reload the running scene's content when a file of it changes on disk (F5 always does).</summary>
    public bool Watch { get; init; }
}
