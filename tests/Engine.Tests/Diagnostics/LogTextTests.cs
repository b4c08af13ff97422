/*
 * Checks the limits put on text and data from outside: control characters are escaped in the log,
 * long text is cut, and oversized files are refused. The loggers here keep their entries but do
 * not echo, so results are read from Entries.
 */
namespace Pavo.Engine.Tests.Diagnostics;

public class LogTextTests
{
    [Theory]
    [InlineData("\u001b[31mred\u001b[0m", "\\u001b[31mred\\u001b[0m")]            // colour
    [InlineData("\u001b]0;owned\u0007", "\\u001b]0;owned\\u0007")]                 // window title
    [InlineData("a\u001b[2Jb", "a\\u001b[2Jb")]                                     // clear screen
    [InlineData("over\rwrite", "over\\rwrite")]
    [InlineData("c1 \u009b31m", "c1 \\u009b31m")]
    [InlineData("line\nbreak\tand tab", "line\nbreak\tand tab")]                    // a log line keeps its breaks
    [InlineData("Zoë 🙂", "Zoë 🙂")]
    public void Control_characters_reach_the_log_escaped(string text, string logged)
    {
        var log = new Logger { EchoToConsole = false };
        log.Warning(text);
        Assert.Equal(logged, Assert.Single(log.Entries).Text);
    }

    [Fact]
    public void Quoted_text_is_cut_short_and_a_log_line_has_a_ceiling()
    {
        // The input has 10,001 characters, and 200 are kept, which leaves 9,801. The newline
        // counts as one character, before escaping.
        var quoted = LogText.Quote(new string('x', 10_000) + "\n", 200);
        Assert.Equal(new string('x', 200) + "… (9801 more characters)", quoted);
        Assert.Equal("a\\nb", LogText.Quote("a\nb"));

        var log = new Logger { EchoToConsole = false };
        log.Info(new string('y', 1_000_000));
        // The extra 40 characters leave room for the note that follows the cut text.
        Assert.InRange(Assert.Single(log.Entries).Text.Length, LogText.MaxLineLength, LogText.MaxLineLength + 40);
    }

    [Fact]
    public void A_data_file_over_the_limit_is_refused_before_it_is_read()
    {
        var folder = Directory.CreateTempSubdirectory("pavo-logtext-");
        try
        {
            var path = Path.Combine(folder.FullName, "big.json");
            using (var big = File.Create(path))
                big.SetLength(FileStore.MaxDataFileBytes + 1);
            var e = Assert.Throws<FileTooLargeException>(() => FileStore.TryReadAllText(path, out _));
            Assert.Contains("more than the 16 MB", e.Message);

            // The same path with small content now reads normally, so the refusal depended on size
            // alone.
            File.WriteAllText(path, "{}");
            Assert.True(FileStore.TryReadAllText(path, out var text));
            Assert.Equal("{}", text);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
