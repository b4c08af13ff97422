using System.CommandLine;

namespace Pavo.Game;

/// <summary>The game's command line: its options, their checks, and the step from parsed text to <see cref="GameOptions"/>.</summary>
public static class GameCommandLine
{
    /// <summary>Builds the root command; <paramref name="run"/> is called with the options when they parse and check.</summary>
    public static RootCommand Build(Func<GameOptions, int> run)
    {
        var scene = new Option<string?>("--scene") { Description = "Start with this scene (its name in the build list, or its content path) instead of the first one.", HelpName = "NAME" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep saves, settings and screenshots in this folder.", HelpName = "DIR" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random numbers, to repeat a run.", HelpName = "N" };
        var headless = new Option<bool>("--headless") { Description = "Run with no window, one fixed 1/60 s step per frame." };
        var frames = new Option<int?>("--frames") { Description = "Quit after this many frames.", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the window to this file after --after-frames frames, then quit.", HelpName = "FILE" };
        var afterFrames = new Option<int?>("--after-frames") { Description = "Frames to run before --screenshot is taken (60 unless given).", HelpName = "N" };
        var autoplay = new Option<string?>("--autoplay") { Description = "Let the autoplayer play through the keys: best (the better gate of each pair, level after level), worst (the worse gate, blind to blocks), straight (no key), left or right (hold that side).", HelpName = "best|worst|straight|left|right" };
        autoplay.AcceptOnlyFromAmong("best", "worst", "straight", "left", "right");
        var verbose = new Option<bool>("--verbose") { Description = "Also print the toolkit's diagnostic lines (debug level) to the terminal." };
        var stateFile = new Option<string?>("--state-file") { Description = "Append a JSON line with the scene, the frame and the game's published values every second and at exit.", HelpName = "FILE" };

        frames.Validators.Add(r =>
        {
            if (r.GetValue(frames) is < 1)
                r.AddError("--frames must be at least 1.");
        });
        afterFrames.Validators.Add(r =>
        {
            if (r.GetValue(afterFrames) is < 1)
                r.AddError("--after-frames must be at least 1.");
        });
        foreach (var text in new[] { scene, dataDir, screenshot, stateFile })
        {
            text.Validators.Add(r =>
            {
                if (string.IsNullOrWhiteSpace(r.GetValue(text)))
                    r.AddError($"{text.Name} needs a value.");
            });
        }

        var root = new RootCommand("Pavo Runner: steer a crowd of runners through gates to the end of the road.")
        {
            scene, dataDir, seed, headless, frames, screenshot, afterFrames, stateFile, autoplay, verbose,
        };
        root.Validators.Add(r =>
        {
            bool wantsShot = r.GetValue(screenshot) is not null;
            if (r.GetValue(afterFrames) is not null && !wantsShot)
                r.AddError("--after-frames only goes with --screenshot.");
            if (wantsShot && r.GetValue(headless))
                r.AddError("--screenshot needs a window; it cannot be used with --headless.");
        });
        root.SetAction(parsed => run(new GameOptions
        {
            Scene = parsed.GetValue(scene),
            DataDir = parsed.GetValue(dataDir),
            Seed = parsed.GetValue(seed),
            Headless = parsed.GetValue(headless),
            Frames = parsed.GetValue(frames),
            Screenshot = parsed.GetValue(screenshot),
            AfterFrames = parsed.GetValue(afterFrames) ?? 60,
            StateFile = parsed.GetValue(stateFile),
            Verbose = parsed.GetValue(verbose),
            Autoplay = parsed.GetValue(autoplay) switch
            {
                "best" => Autoplay.AutoplayMode.BestLine,
                "worst" => Autoplay.AutoplayMode.WorstLine,
                "straight" => Autoplay.AutoplayMode.Straight,
                "left" => Autoplay.AutoplayMode.HoldLeft,
                "right" => Autoplay.AutoplayMode.HoldRight,
                _ => null,
            },
        }));
        return root;
    }
}
