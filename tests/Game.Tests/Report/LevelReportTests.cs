/*
 * Runs the level report end to end against the real game content and reads back what it wrote. The
 * first test calls LevelReport.Run with a temporary folder, then checks the log, the CSV rows, the
 * picture files and the table in turn. The second asks for an unknown mode and expects a failure
 * code and no output folder. The last test stops at the command line: it captures the parsed
 * options in a callback, so no level is played there.
 */
using Pavo.Game.Report;

namespace Pavo.Game.Tests.Report;

/// <summary>The designers' level report: the modes found in the content, the table and the pictures it writes, its command line.</summary>
public class LevelReportTests
{
    [Fact]
    public void The_first_level_of_every_mode_is_played_on_each_line_and_written_as_a_table_and_a_picture()
    {
        var folder = Directory.CreateTempSubdirectory("pavo-report-test-").FullName;
        try
        {
            var log = new StringWriter();
            // Mode is left unset, so the run covers the modes it finds in the content; Levels
            // keeps it to level 1.
            int code = LevelReport.Run(new ReportOptions { OutputFolder = folder, Levels = [1], ContentRoot = ContentFilesTests.ContentRoot }, log);
            Assert.True(code == 0, log.ToString());
            // Progress is shown run by run, the last one full.
            Assert.Contains("[##############################]", log.ToString());

            // Skip(1) drops the header row. The plain split on commas gives the right columns only
            // while no field holds a comma itself.
            var rows = File.ReadAllLines(Path.Combine(folder, ReportWriter.CsvFile)).Skip(1).Select(l => l.Split(',')).ToList();
            // The modes come from the content: the crowd's, the head runner's, the gun runner's and the shooting crowd's.
            foreach (var mode in new[] { "Count", "Brain", "Gun", "Shoot" })
            {
                var lines = rows.Where(r => r[0] == mode).ToList();
                // Checks the order as well as the names, which is what lets the next line take the
                // first row as the best one.
                Assert.Equal(["best", "hold left", "hold right"], lines.Select(r => r[2]));
                var best = lines[0];
                Assert.Equal("won", best[3]);
                Assert.True(float.Parse(best[5], System.Globalization.CultureInfo.InvariantCulture) > 0f, string.Join(",", best));
                Assert.True(int.Parse(best[8], System.Globalization.CultureInfo.InvariantCulture) > 0, "no gate taken: " + string.Join(",", best));
                Assert.All(lines, r => Assert.Contains(r[3], new[] { "won", "lost" }));

                // The file name is built from the mode's name and the level, as in
                // brain-level01.png for Brain and 1. Only the first eight bytes are compared, so
                // the drawing itself is not checked.
                var picture = Path.Combine(folder, ReportWriter.PictureName(new GameMode(mode, "", 1), 1));
                var head = File.ReadAllBytes(picture).Take(8).ToArray();
                Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, head);
            }
            // A careless line loses somewhere (a first level may forgive it).
            Assert.Contains(rows, r => r[2] != "best" && r[3] == "lost");
            var table = File.ReadAllText(Path.Combine(folder, ReportWriter.TableFile));
            Assert.Contains("| 1 | best | won |", table);
            Assert.Contains("(brain-level01.png)", table);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_mode_that_is_not_there_is_named_and_nothing_is_written()
    {
        // The folder is named but not created, unlike in the test above, so that its absence
        // afterwards proves the run wrote nothing.
        var folder = Path.Combine(Path.GetTempPath(), "pavo-report-none-" + Guid.NewGuid().ToString("N"));
        var log = new StringWriter();
        Assert.Equal(1, LevelReport.Run(new ReportOptions { OutputFolder = folder, Mode = "Nowhere", ContentRoot = ContentFilesTests.ContentRoot }, log));
        Assert.Contains("no mode is called 'Nowhere'", log.ToString());
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void The_report_subcommand_takes_its_folder_mode_and_levels()
    {
        ReportOptions? seen = null;
        // The first callback stands for playing the game, the second for the report. Repeating
        // --level adds to the list, so 2 and 3 both arrive, in that order.
        var parsed = GameCommandLine.Build(_ => 0, o => { seen = o; return 0; }).Parse(["report", "--out", "x", "--mode", "Brain", "--level", "2", "--level", "3"]);
        Assert.Empty(parsed.Errors);
        Assert.Equal(0, parsed.Invoke());
        Assert.Equal("x", seen!.OutputFolder);
        Assert.Equal("Brain", seen.Mode);
        Assert.Equal([2, 3], seen.Levels!);

        Assert.Contains(GameCommandLine.Build(_ => 0, _ => 0).Parse(["report", "--level", "0"]).Errors, e => e.Message.Contains("--level must be at least 1", StringComparison.Ordinal));
    }
}
