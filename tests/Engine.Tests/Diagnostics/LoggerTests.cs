namespace Pavo.Engine.Tests.Diagnostics;

/// <summary>The console shows lines from its level up; every line is kept and raised whatever the console shows.</summary>
public class LoggerTests
{
    [Theory]
    [InlineData(LogLevel.Debug, "debug|info|", "warning|")]
    [InlineData(LogLevel.Info, "info|", "warning|")]
    [InlineData(LogLevel.Warning, "", "warning|")]
    public void The_console_shows_lines_from_its_level_up(LogLevel level, string expectedOut, string expectedError)
    {
        var (o, e) = (new StringWriter(), new StringWriter());
        var log = new Logger { ConsoleLevel = level, Out = o, ErrorOut = e };
        var raised = new List<LogLevel>();
        log.Written += entry => raised.Add(entry.Level);
        log.Debug("debug");
        log.Info("info");
        log.Warning("warning");
        Assert.Equal(expectedOut, o.ToString().Replace(Environment.NewLine, "|"));
        Assert.Equal(expectedError, e.ToString().Replace(Environment.NewLine, "|"));
        Assert.Equal([LogLevel.Debug, LogLevel.Info, LogLevel.Warning], raised);
        Assert.Equal(["debug"], log.Lines(LogLevel.Debug));
    }
}
