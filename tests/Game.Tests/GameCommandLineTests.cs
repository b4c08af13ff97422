/*
 * Checks how argument lists become GameOptions, without starting a game. Parse builds the real
 * command line around a handler that only keeps the options it is given, then hands back those
 * options or the error messages. The tests compare the options with ones built by hand, or look
 * for a reason among the errors.
 */
using Pavo.Engine;

namespace Pavo.Game.Tests;

public class GameCommandLineTests
{
    private static (GameOptions? Options, IReadOnlyList<string> Errors) Parse(params string[] args)
    {
        GameOptions? seen = null;
        var parsed = GameCommandLine.Build(o => { seen = o; return 0; }).Parse(args);
        var errors = parsed.Errors.Select(e => e.Message).ToList();
        // The handler runs only when parsing found no errors, so the options stay null for refused
        // arguments. The 0 it returns must come back as the exit code.
        if (errors.Count == 0)
            Assert.Equal(0, parsed.Invoke());
        return (seen, errors);
    }

    [Fact]
    public void No_arguments_play_the_first_scene_in_a_window()
    {
        var (options, errors) = Parse();
        Assert.Empty(errors);
        Assert.Equal(new GameOptions(), options);
    }

    [Fact]
    public void Every_option_reaches_the_game()
    {
        var (options, errors) = Parse("--scene", "Showcase", "--data-dir", "/tmp/d", "--seed", "42", "--frames", "10",
            "--screenshot", "shot.png", "--after-frames", "5", "--state-file", "state.jsonl", "--frame-times", "times.csv");
        Assert.Empty(errors);
        Assert.Equal(new GameOptions
        {
            Scene = "Showcase", DataDir = "/tmp/d", Seed = 42, Frames = 10,
            Screenshot = "shot.png", AfterFrames = 5, StateFile = "state.jsonl", FrameTimes = "times.csv",
        }, options);
        // Headless has a parse of its own because it cannot be combined with the --screenshot used
        // above.
        Assert.True(Parse("--headless").Options!.Headless);
        Assert.True(Parse("--verbose").Options!.Verbose);
    }

    [Theory]
    [InlineData("best", Autoplay.AutoplayMode.BestLine)]
    [InlineData("worst", Autoplay.AutoplayMode.WorstLine)]
    [InlineData("straight", Autoplay.AutoplayMode.Straight)]
    [InlineData("left", Autoplay.AutoplayMode.HoldLeft)]
    [InlineData("right", Autoplay.AutoplayMode.HoldRight)]
    public void Every_autoplay_line_is_offered(string name, Autoplay.AutoplayMode mode)
        => Assert.Equal(mode, Parse("--autoplay", name).Options!.Autoplay);

    /// <summary>
    /// The first value in a row is the expected text and the rest become the arguments. The text
    /// need only be part of one message: "zz" without --screenshot must report the missing option,
    /// while with --screenshot it must report the bad number.
    /// </summary>
    [Theory]
    [InlineData("--frames must be at least 1", "--headless", "--frames", "0")]
    [InlineData("--after-frames must be at least 1", "--screenshot", "a.png", "--after-frames", "0")]
    [InlineData("--after-frames only goes with --screenshot", "--after-frames", "3")]
    [InlineData("--screenshot needs a window", "--headless", "--screenshot", "a.png")]
    [InlineData("--scene needs a value", "--scene", " ")]
    [InlineData("--frame-times needs a value", "--frame-times", "")]
    [InlineData("--seed", "--seed", "many")]
    [InlineData("--frames needs a whole number, not 'abc'", "--headless", "--frames", "abc")]
    [InlineData("--fixed-step needs a number, not 'fast'", "--headless", "--fixed-step", "fast")]
    [InlineData("--after-frames needs a whole number, not 'zz'", "--screenshot", "a.png", "--after-frames", "zz")]
    [InlineData("--after-frames only goes with --screenshot", "--after-frames", "zz")]
    [InlineData("--bogus", "--bogus")]
    public void Wrong_arguments_are_refused_with_a_reason(string expected, params string[] args)
    {
        var (options, errors) = Parse(args);
        Assert.Null(options);
        Assert.Contains(errors, e => e.Contains(expected, StringComparison.Ordinal));
    }
}
