using Pavo.Game.Autoplay;

namespace Pavo.Game.Report;

/// <summary>What the report is asked to play and where it writes.</summary>
public sealed record ReportOptions
{
    public string OutputFolder { get; init; } = "level-report";

    /// <summary>Only this mode (its scene name); every mode when null.</summary>
    public string? Mode { get; init; }

    /// <summary>Only these levels (numbers from 1); every level when null.</summary>
    public IReadOnlyList<int>? Levels { get; init; }

    /// <summary>The game's content folder; the one beside the program when null.</summary>
    public string? ContentRoot { get; init; }
}

/// <summary>
/// The level report for designers: every level of every mode the content defines, played
/// headless with the autoplayer's best line and the careless ones, written as a table and a
/// picture per level (<see cref="ReportWriter"/>), with a progress bar on the terminal.
/// </summary>
public static class LevelReport
{
    public static readonly AutoplayMode[] Lines = [AutoplayMode.BestLine, AutoplayMode.HoldLeft, AutoplayMode.HoldRight];

    /// <summary>Runs the report; returns the process's exit code (0 written, 1 a fault, with its message on the error output).</summary>
    public static int Run(ReportOptions options, TextWriter? log = null)
    {
        log ??= Console.Error;
        var content = options.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "content");
        if (!File.Exists(Path.Combine(content, "build.json")))
        {
            log.WriteLine($"pavo-runner report: no game content in {content} (its build.json is missing).");
            return 1;
        }
        try
        {
            log.WriteLine("pavo-runner report: finding the modes in the content ...");
            var modes = ModeFinder.Find(content, warning => log.WriteLine("pavo-runner report: " + warning));
            if (options.Mode is { } only)
            {
                modes = modes.Where(m => string.Equals(m.Scene, only, StringComparison.OrdinalIgnoreCase)).ToList();
                if (modes.Count == 0)
                {
                    log.WriteLine($"pavo-runner report: no mode is called '{only}'.");
                    return 1;
                }
            }
            var plays = new List<(GameMode Mode, int Level)>();
            foreach (var mode in modes)
            {
                var levels = options.Levels ?? Enumerable.Range(1, mode.LevelCount).ToList();
                foreach (int level in levels)
                {
                    if (level < 1 || level > mode.LevelCount)
                    {
                        log.WriteLine($"pavo-runner report: {mode.Scene} has levels 1 to {mode.LevelCount}; level {level} is left out.");
                        continue;
                    }
                    plays.Add((mode, level));
                }
            }
            log.WriteLine($"pavo-runner report: {string.Join(", ", modes.Select(m => $"{m.Scene} ({m.LevelCount} levels)"))}; {plays.Count * Lines.Length} runs.");
            var progress = new ProgressBar(plays.Count * Lines.Length, log);
            var outcomes = new List<LevelOutcome>();
            foreach (var (mode, level) in plays)
            {
                foreach (var line in Lines)
                {
                    var outcome = LevelPlay.Play(content, mode, level, line);
                    outcomes.Add(outcome);
                    progress.Step($"{mode.Scene} level {level}, {ReportWriter.LineName(line)}: {outcome.Result}");
                }
            }
            ReportWriter.Write(options.OutputFolder, outcomes);
            log.WriteLine($"pavo-runner report: written to {Path.GetFullPath(options.OutputFolder)} ({ReportWriter.TableFile}, {ReportWriter.CsvFile}, {plays.Count} pictures).");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.WriteLine($"pavo-runner report: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException)
        {
            // The pictures' drawing library (SkiaSharp's native part) is missing beside the program.
            log.WriteLine($"pavo-runner report: the pictures cannot be drawn: {e.GetBaseException().Message}");
            return 1;
        }
    }
}
