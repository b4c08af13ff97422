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
        var fixedStep = new Option<float?>("--fixed-step") { Description = "Game seconds per frame of a headless run or a recording (1/60 unless given).", HelpName = "SECONDS" };
        var record = new Option<string?>("--record") { Description = "Record the run (seed, step, content version, stored files, the input of every frame) to this file.", HelpName = "FILE" };
        var replay = new Option<string?>("--replay") { Description = "Play a recording back (headless or in the window) and check that it ends in the recorded state.", HelpName = "FILE" };
        var contentDir = new Option<string?>("--content") { Description = "Read the game's content (scenes, levels, data) from this folder, e.g. src/Game/content while editing it.", HelpName = "DIR" };
        var watch = new Option<bool>("--watch") { Description = "In the window, reload the running level when its content files change on disk (F5 reloads at any time)." };
        var stateFile = new Option<string?>("--state-file") { Description = "Append a JSON line with the scene, the frame and the game's published values every second and at exit.", HelpName = "FILE" };
        var frameTimes = new Option<string?>("--frame-times") { Description = "At exit, write every frame's time in milliseconds (with its update, physics and drawing parts) to this CSV file.", HelpName = "FILE" };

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
        fixedStep.Validators.Add(r =>
        {
            if (r.GetValue(fixedStep) is { } step && !(step >= 1f / 1000f && step <= 0.25f))
                r.AddError("--fixed-step must be between 0.001 and 0.25 seconds.");
        });
        contentDir.Validators.Add(r =>
        {
            if (r.GetValue(contentDir) is { } dir && !string.IsNullOrWhiteSpace(dir) && !File.Exists(Path.Combine(dir, "build.json")))
                r.AddError($"--content {dir}: no build.json there; give the folder that holds the game's content (e.g. src/Game/content).");
        });
        foreach (var text in new[] { scene, dataDir, screenshot, stateFile, record, replay, contentDir, frameTimes })
        {
            text.Validators.Add(r =>
            {
                if (string.IsNullOrWhiteSpace(r.GetValue(text)))
                    r.AddError($"{text.Name} needs a value.");
            });
        }

        var root = new RootCommand("Pavo Runner: steer a crowd of runners through gates to the end of the road.")
        {
            scene, dataDir, seed, headless, frames, screenshot, afterFrames, stateFile, autoplay, fixedStep, record, replay, contentDir, watch, frameTimes, verbose,
        };
        root.Validators.Add(r =>
        {
            bool wantsShot = r.GetValue(screenshot) is not null;
            if (r.GetValue(afterFrames) is not null && !wantsShot)
                r.AddError("--after-frames only goes with --screenshot.");
            if (wantsShot && r.GetValue(headless))
                r.AddError("--screenshot needs a window; it cannot be used with --headless.");
            if (r.GetValue(replay) is not null)
            {
                if (r.GetValue(record) is not null)
                    r.AddError("--replay and --record cannot be used together.");
                foreach (var o in new Option[] { scene, autoplay, dataDir })
                {
                    if (r.GetResult(o) is not null)
                        r.AddError($"--replay plays the recording's own run; {o.Name} cannot be given with it.");
                }
            }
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
            FixedStep = parsed.GetValue(fixedStep),
            Record = parsed.GetValue(record),
            Replay = parsed.GetValue(replay),
            ContentDir = parsed.GetValue(contentDir),
            Watch = parsed.GetValue(watch),
            FrameTimes = parsed.GetValue(frameTimes),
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
