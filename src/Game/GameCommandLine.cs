/*
 * Turns the game's arguments into a `GameOptions`, or a `Report.ReportOptions` for the `report`
 * subcommand, and hands it to the caller's delegate, whose int becomes the command's result.
 * `Build` declares the options, hangs parsers and validators on them, then puts them in the root
 * command; nothing is parsed until the caller uses what it returns. Errors are gathered at three
 * levels: the text of one value, the range of one value, and combinations of options on the root.
 * The actions run only when no error was added, so they read values without checking them again.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Pavo.Game;

/// <summary>The game's command line: its options, their checks, and the step from parsed text to <see cref="GameOptions"/>.</summary>
public static class GameCommandLine
{
    /// <summary>Builds the root command; <paramref name="run"/> is called with the options when they parse and check.</summary>
    public static RootCommand Build(Func<GameOptions, int> run, Func<Report.ReportOptions, int>? report = null)
    {
        var scene = new Option<string?>("--scene") { Description = "Start with this scene (its name in the build list, or its content path) instead of the home screen; in the window it comes after the loader.", HelpName = "NAME" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep saves, settings and screenshots in this folder.", HelpName = "DIR" };
        // Nullable, so that a seed of 0 differs from none given: `--seed 0` arrives as 0, a
        // missing option as null.
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random numbers, to repeat a run.", HelpName = "N" };
        var headless = new Option<bool>("--headless") { Description = "Run with no window, one fixed 1/60 s step per frame." };
        var frames = new Option<int?>("--frames") { Description = "Quit after this many frames.", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the window to this file after --after-frames frames, then quit.", HelpName = "FILE" };
        // The 60 in this help text is applied in the root's action, not as a default of the
        // option; change both together.
        var afterFrames = new Option<int?>("--after-frames") { Description = "Frames to run before --screenshot is taken (60 unless given).", HelpName = "N" };
        var autoplay = new Option<string?>("--autoplay") { Description = "Let the autoplayer play through the keys: best (the better gate of each pair, level after level), worst (the worse gate, blind to blocks), straight (no key), left or right (hold that side).", HelpName = "best|worst|straight|left|right" };
        // These words are matched again by the switch in the root's action. One added here alone
        // would pass the parse and come out as null, the same as no autoplay at all.
        autoplay.AcceptOnlyFromAmong("best", "worst", "straight", "left", "right");
        var debugView = new Option<bool>("--debug-view") { Description = "Open the window with the debug view on (F1 shows and hides it): frame times, counts, volume outlines, the crowd's formation." };
        var verbose = new Option<bool>("--verbose") { Description = "Also print the toolkit's diagnostic lines (debug level) to the terminal." };
        // No default is filled in here: a missing step reaches `GameOptions` as null, and whoever
        // uses the options must apply the 1/60.
        var fixedStep = new Option<float?>("--fixed-step") { Description = "Game seconds per frame of a headless run or a recording (1/60 unless given).", HelpName = "SECONDS" };
        var record = new Option<string?>("--record") { Description = "Record the run (seed, step, content version, stored files, the input of every frame) to this file.", HelpName = "FILE" };
        var replay = new Option<string?>("--replay") { Description = "Play a recording back (headless or in the window) and check that it ends in the recorded state.", HelpName = "FILE" };
        var contentDir = new Option<string?>("--content") { Description = "Read the game's content (scenes, levels, data) from this folder, e.g. src/Game/content while editing it.", HelpName = "DIR" };
        var watch = new Option<bool>("--watch") { Description = "In the window, reload the running level when its content files change on disk (F5 reloads at any time)." };
        var stateFile = new Option<string?>("--state-file") { Description = "Append a JSON line with the scene, the frame and the game's published values every second and at exit.", HelpName = "FILE" };
        var frameTimes = new Option<string?>("--frame-times") { Description = "At exit, write every frame's time in milliseconds (with its update, physics and drawing parts) to this CSV file.", HelpName = "FILE" };

        // A count that is not a number is already an error of the parse; the checks read only
        // counts that parsed, since reading a failed one throws.
        foreach (var number in new[] { seed, frames, afterFrames })
            number.CustomParser = r => WholeNumber(r, number.Name);
        // The seed is left out of this loop on purpose of its range: zero and negative seeds parse
        // and pass, while a frame count below 1 does not.
        foreach (var count in new[] { frames, afterFrames })
        {
            count.Validators.Add(r =>
            {
                // Null does not match `< 1`, so `--frames abc` reports only the parser's error,
                // while `--frames 0` parses and is refused here.
                if (ParsedCount(r) is < 1)
                    r.AddError($"{count.Name} must be at least 1.");
            });
        }
        // Replaces the library's own conversion, so that the number is read the same under any
        // system language: `0.02` is taken, `0,02` is not.
        fixedStep.CustomParser = r => Decimal(r, fixedStep.Name);
        fixedStep.Validators.Add(r =>
        {
            // Written as a negated range so that NaN, which `float.TryParse` accepts, is refused
            // too: its comparisons are all false. 1/60 (about 0.0167) passes, 0.5 does not, and a
            // text that did not parse gives null and is skipped.
            if (ParsedDecimal(r) is { } step && !(step >= 1f / 1000f && step <= 0.25f))
                r.AddError("--fixed-step must be between 0.001 and 0.25 seconds.");
        });
        contentDir.Validators.Add(r =>
        {
            // A blank folder is passed over here because the loop below already reports it;
            // otherwise one mistake would give two messages. A relative folder is looked up from
            // the current directory.
            if (r.GetValue(contentDir) is { } dir && !string.IsNullOrWhiteSpace(dir) && !File.Exists(Path.Combine(dir, "build.json")))
                r.AddError($"--content {dir}: no build.json there; give the folder that holds the game's content (e.g. src/Game/content).");
        });
        // With blank text refused, a null in `GameOptions` means the option was not given, and a
        // non-null value holds some text. `--autoplay` needs no place here, since its list of
        // words already shuts blanks out.
        foreach (var text in new[] { scene, dataDir, screenshot, stateFile, record, replay, contentDir, frameTimes })
        {
            text.Validators.Add(r =>
            {
                if (string.IsNullOrWhiteSpace(r.GetValue(text)))
                    r.AddError($"{text.Name} needs a value.");
            });
        }

        // An option takes part in the parse only if it is listed here; one that is declared and
        // checked above but missing from this list would be rejected as unknown.
        var root = new RootCommand("Pavo Runner: steer a crowd of runners through gates to the end of the road.")
        {
            scene, dataDir, seed, headless, frames, screenshot, afterFrames, stateFile, autoplay, fixedStep, record, replay, contentDir, watch, frameTimes, debugView, verbose,
        };
        // A caller can pass its own `report` to receive the parsed options without the levels
        // being played; with null the real report runs.
        root.Subcommands.Add(ReportCommand(report ?? (o => Report.LevelReport.Run(o))));
        // Rules between options belong on the root, because an option's own validator runs only
        // when that option has a result, and these depend on whether a second one was given.
        root.Validators.Add(r =>
        {
            bool wantsShot = r.GetValue(screenshot) is not null;
            // Asks whether the option was typed, not what it holds, so `--after-frames 60` without
            // a screenshot is refused even though 60 is also the fallback.
            if (r.GetResult(afterFrames) is { Implicit: false } && !wantsShot)
                r.AddError("--after-frames only goes with --screenshot.");
            if (wantsShot && r.GetValue(headless))
                r.AddError("--screenshot needs a window; it cannot be used with --headless.");
            if (r.GetValue(replay) is not null)
            {
                if (r.GetValue(record) is not null)
                    r.AddError("--replay and --record cannot be used together.");
                // These have no default, so a result exists only if the option was typed. Each one
                // given adds its own error, so a run with both `--scene` and `--autoplay` lists
                // two.
                foreach (var o in new Option[] { scene, autoplay, dataDir })
                {
                    if (r.GetResult(o) is not null)
                        r.AddError($"--replay plays the recording's own run; {o.Name} cannot be given with it.");
                }
            }
        });
        // Missing values stay null for the receiver to interpret, except the frame count before a
        // screenshot, which becomes 60. In the autoplay switch the last arm stands for an option
        // not given, since other words were refused during the parse.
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
            DebugView = parsed.GetValue(debugView),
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

    /// <summary>The <c>report</c> subcommand: every level of every mode played headless, as a table and pictures.</summary>
    private static Command ReportCommand(Func<Report.ReportOptions, int> report)
    {
        // The default makes the value non-null when the option is missing, which the `!` in the
        // action below relies on.
        var output = new Option<string>("--out") { Description = "Write the table and the pictures into this folder.", HelpName = "DIR", DefaultValueFactory = _ => "level-report" };
        var mode = new Option<string?>("--mode") { Description = "Only this mode (its scene name, e.g. Count, Brain, Gun or Shoot).", HelpName = "NAME" };
        var content = new Option<string?>("--content") { Description = "Read the levels from this content folder (e.g. src/Game/content while editing it).", HelpName = "DIR" };
        // Accepts both `--level 2 5` and `--level 2 --level 5`; either gives the array 2, 5.
        var levels = new Option<int[]>("--level") { Description = "Only these levels (repeat the option for more).", HelpName = "N", AllowMultipleArgumentsPerToken = true };
        output.Validators.Add(r =>
        {
            if (string.IsNullOrWhiteSpace(r.GetValue(output)))
                r.AddError("--out needs a folder.");
        });
        levels.Validators.Add(r =>
        {
            // One number below 1 refuses the whole list, with a single error: `--level 3 0` does
            // not go on with level 3 alone.
            if (r.GetValue(levels) is { } given && given.Any(l => l < 1))
                r.AddError("--level must be at least 1.");
        });
        var command = new Command("report", "Play every level of every mode headless with the autoplayer's best line and careless lines; write a table and a picture per level.")
        {
            output, mode, levels, content,
        };
        // An option left out yields an empty array, which is turned into null so that "no choice
        // made" has one form and cannot be taken for a list of no levels.
        command.SetAction(parsed => report(new Report.ReportOptions
        {
            OutputFolder = parsed.GetValue(output)!,
            Mode = parsed.GetValue(mode),
            Levels = parsed.GetValue(levels) is { Length: > 0 } chosen ? chosen : null,
            ContentRoot = parsed.GetValue(content),
        }));
        return command;
    }

    /// <summary>
    /// Parser for the integer options. The null returned after an error is never used as a value,
    /// as the error keeps the action from running. `ParsedCount` reads the token again with the
    /// same style and culture; keep the two alike, or the range check would judge a different
    /// number from the one delivered.
    /// </summary>
    private static int? WholeNumber(ArgumentResult result, string name)
    {
        // Anything but exactly one token becomes empty text, which fails below like any other bad
        // input.
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        // Only a sign and digits are allowed: `1,000`, `2.5` and text with spaces fail, and so
        // does 3000000000, which does not fit an int.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            return n;
        result.AddError($"{name} needs a whole number, not '{text}'.");
        return null;
    }

    /// <summary>
    /// The counterpart of `WholeNumber` for `--fixed-step`, paired in the same way with
    /// `ParsedDecimal`.
    /// </summary>
    private static float? Decimal(ArgumentResult result, string name)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        // Exponents are allowed, so `2e-2` is 0.02. A huge value such as `1e99` parses to infinity
        // instead of failing, and it is the range check that refuses it.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var n))
            return n;
        result.AddError($"{name} needs a number, not '{text}'.");
        return null;
    }

    /// <summary>The number an option was given, or null when it was not given or is not one.</summary>
    private static float? ParsedDecimal(OptionResult result) =>
        result.Tokens.Count == 1 && float.TryParse(result.Tokens[0].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var n)
            ? n
            : null;

    /// <summary>The whole number an option was given, or null when it was not given or is not one.</summary>
    private static int? ParsedCount(OptionResult result) =>
        result.Tokens.Count == 1 && int.TryParse(result.Tokens[0].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : null;
}
