/*
 * Turns the finished outcomes into the report's files. Write goes through them mode by mode,
 * filling the Markdown and CSV buffers from the same rows, saves both, and then groups the
 * outcomes by level for Picture to draw. LineName and Number keep labels and figures alike in both
 * texts, and PictureName ties each table link to the file drawn later.
 */
using System.Globalization;
using System.Text;
using Pavo.Game.Autoplay;

namespace Pavo.Game.Report;

/// <summary>
/// Writes the level report: <c>levels.md</c> (a table per mode: level, line, won or lost, the
/// stat at the end line and the largest, time to finish, gates taken, and the picture),
/// <c>levels.csv</c> with the same rows, and a PNG per level with the stat over the road's
/// length for every line played, drawn with ScottPlot (no display needed).
/// </summary>
public static class ReportWriter
{
    public const string TableFile = "levels.md";
    public const string CsvFile = "levels.csv";

    /// <summary>
    /// Gives both the link in the table and the path of the saved picture, so the two agree. Scene
    /// "Count", level 3 becomes count-level03.png.
    /// </summary>
    public static string PictureName(GameMode mode, int level) =>
        string.Create(CultureInfo.InvariantCulture, $"{mode.Scene.ToLowerInvariant()}-level{level:D2}.png");

    /// <summary>
    /// Creates the folder when needed and overwrites files of the same names. With no outcomes it
    /// still writes both text files, holding just their headings.
    /// </summary>
    public static void Write(string folder, IReadOnlyList<LevelOutcome> outcomes)
    {
        Directory.CreateDirectory(folder);
        var c = CultureInfo.InvariantCulture;
        var md = new StringBuilder();
        var csv = new StringBuilder("mode,level,line,result,stat,stat_at_end,largest,seconds,gates\n");
        md.AppendLine("# Level report").AppendLine();
        md.AppendLine("Every level of every mode played headless by the autoplayer: its best line (the better gate of each");
        md.AppendLine("pair, around what costs) and two careless lines (holding left, holding right). \"At the end\" is the");
        md.AppendLine("stat as the runner reaches the end line (before the end takes anything off), or when it is lost; time is game seconds from the start tap");
        md.AppendLine("to the win or lose panel. Written by `dotnet run --project src/Game -- report`.").AppendLine();
        // GameMode is a record, so Distinct and the comparison below match by value. Each mode
        // comes from an outcome, so rows has at least one entry and rows[0] can name the stat
        // column.
        foreach (var mode in outcomes.Select(o => o.Mode).Distinct())
        {
            var rows = outcomes.Where(o => o.Mode == mode).ToList();
            md.AppendLine(string.Create(c, $"## {mode.Scene} ({rows[0].StatName}, {mode.LevelCount} levels, stored in {mode.LevelEntry})")).AppendLine();
            md.AppendLine($"| level | line | result | {rows[0].StatName} at the end line | largest | time (s) | gates taken | picture |");
            md.AppendLine("|---:|---|---|---:|---:|---:|---:|---|");
            foreach (var o in rows)
            {
                string picture = $"[{PictureName(mode, o.Level)}]({PictureName(mode, o.Level)})";
                md.AppendLine(string.Create(c, $"| {o.Level} | {LineName(o.Line)} | {o.Result} | {Number(o.StatAtEnd)} | {Number(o.LargestStat)} | {o.Seconds:F1} | {o.GatesTaken} | {picture} |"));
                // The field order must follow the header that starts the CSV buffer.
                csv.AppendLine(string.Create(c, $"{mode.Scene},{o.Level},{LineName(o.Line)},{o.Result},{o.StatName},{Number(o.StatAtEnd)},{Number(o.LargestStat)},{o.Seconds:F1},{o.GatesTaken}"));
            }
            md.AppendLine();
        }
        File.WriteAllText(Path.Combine(folder, TableFile), md.ToString());
        File.WriteAllText(Path.Combine(folder, CsvFile), csv.ToString());
        // Each group holds the lines played on one level, which share one picture. Drawing comes
        // last, so the table and CSV are already on disk if the drawing library fails to load.
        foreach (var level in outcomes.GroupBy(o => (o.Mode, o.Level)))
            Picture(Path.Combine(folder, PictureName(level.Key.Mode, level.Key.Level)), level.ToList());
    }

    /// <summary>
    /// A mode without a label here appears under its enum name. LevelReport's progress bar uses
    /// these labels too.
    /// </summary>
    public static string LineName(AutoplayMode line) => line switch
    {
        AutoplayMode.BestLine => "best",
        AutoplayMode.HoldLeft => "hold left",
        AutoplayMode.HoldRight => "hold right",
        _ => line.ToString(),
    };

    /// <summary>
    /// Whole values print without decimals and others with at most three, so 12 gives "12" and
    /// 1.23456 gives "1.235".
    /// </summary>
    private static string Number(float value) =>
        value == MathF.Round(value) ? ((int)value).ToString(CultureInfo.InvariantCulture) : value.ToString("0.###", CultureInfo.InvariantCulture);

    private static void Picture(string path, IReadOnlyList<LevelOutcome> lines)
    {
        var first = lines[0];
        var plot = new ScottPlot.Plot();
        foreach (var o in lines)
        {
            // A track is empty when no runner was ever seen running; that outcome gets no curve
            // but keeps its table row.
            if (o.Track.Count == 0)
                continue;
            var xs = o.Track.Select(t => (double)t.Distance).ToArray();
            var ys = o.Track.Select(t => (double)t.Stat).ToArray();
            var line = plot.Add.Scatter(xs, ys);
            line.MarkerSize = 0;
            line.LineWidth = o.Line == AutoplayMode.BestLine ? 3 : 2;
            line.LegendText = $"{LineName(o.Line)} ({o.Result})";
            if (o.Line != AutoplayMode.BestLine)
                line.LinePattern = ScottPlot.LinePattern.Dashed;
        }
        // EndLine is NaN for a run that never reached the end, so the marker comes from the first
        // run that did, and is omitted when none did.
        if (lines.FirstOrDefault(o => !float.IsNaN(o.EndLine)) is { } reached)
        {
            var end = plot.Add.VerticalLine(reached.EndLine);
            end.LegendText = "end line";
            end.Color = ScottPlot.Colors.Gray;
            end.LinePattern = ScottPlot.LinePattern.Dotted;
        }
        plot.Title($"{first.Mode.Scene} level {first.Level}: {first.StatName} along the road");
        plot.XLabel("distance from the start (road units)");
        plot.YLabel(first.StatName);
        plot.ShowLegend(ScottPlot.Edge.Bottom);
        plot.SavePng(path, 800, 480);
    }
}
