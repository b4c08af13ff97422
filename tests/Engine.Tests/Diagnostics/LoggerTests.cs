namespace Pavo.Engine.Tests.Diagnostics;

/// <summary>The console shows lines from its level up; every line is kept and raised whatever the console shows.</summary>
public class LoggerTests
{
    /// <summary>
    /// Both writers are replaced by strings, which shows the split as well as the threshold: debug
    /// and info lines go to Out, warnings to ErrorOut. The Written event is raised for all three
    /// lines at each console level.
    /// </summary>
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

    /// <summary>
    /// Wants lets a caller skip building a line nobody will see. Keeping entries or having a
    /// listener is enough alone, but echoing counts only if the console level lets the line
    /// through: with Info, a debug line is not wanted.
    /// </summary>
    [Theory]
    [InlineData(true, false, LogLevel.Info, false, true)]
    [InlineData(false, true, LogLevel.Debug, false, true)]
    [InlineData(false, true, LogLevel.Info, false, false)]
    [InlineData(false, false, LogLevel.Debug, true, true)]
    [InlineData(false, false, LogLevel.Debug, false, false)]
    public void A_debug_line_is_wanted_only_where_it_is_kept_shown_or_listened_to(bool keep, bool echo, LogLevel console, bool listened, bool wanted)
    {
        var log = new Logger { KeepEntries = keep, EchoToConsole = echo, ConsoleLevel = console, Out = new StringWriter() };
        if (listened)
            log.Written += _ => { };
        Assert.Equal(wanted, log.Wants(LogLevel.Debug));
        // Warning passes both console levels used here, so with echo on it must be wanted.
        Assert.True(log.Wants(LogLevel.Warning) || !echo);
    }
}
