namespace Pavo.Engine;

public enum LogLevel
{
    /// <summary>Diagnostic lines: kept like the others, shown on a terminal only when asked for.</summary>
    Debug = -1,
    Info = 0,
    Warning = 1,
    Error = 2,
}

public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>
/// A log that keeps every line it is given (so tests can read them back) and, when asked,
/// echoes them to the console: info to standard output, warnings and errors to standard
/// error. Lines often quote files, so control characters are escaped (no terminal escape
/// sequence passes through) and a line is cut at <see cref="LogText.MaxLineLength"/>
/// characters. Safe to call from any thread.
/// </summary>
public sealed class Logger
{
    private readonly List<LogEntry> _entries = new();
    private readonly object _gate = new();

    /// <summary>The log used when no world is current on the calling thread.</summary>
    public static Logger Shared { get; } = new() { EchoToConsole = true, KeepEntries = false };

    public bool EchoToConsole { get; set; } = true;

    /// <summary>The lowest level echoed to the console; lines below it are still kept and raised.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Debug;

    /// <summary>Where debug and info lines are echoed; the process's standard output unless set.</summary>
    public TextWriter? Out { get; set; }

    /// <summary>Where warnings and errors are echoed; the process's standard error unless set.</summary>
    public TextWriter? ErrorOut { get; set; }

    /// <summary>Keep lines in memory for <see cref="Entries"/>. The game's own log turns this off.</summary>
    public bool KeepEntries { get; set; } = true;

    /// <summary>Raised after a line is written, on the writing thread.</summary>
    public event Action<LogEntry>? Written;

    /// <summary>
    /// Whether a line of <paramref name="level"/> goes anywhere (kept, echoed or listened to), so
    /// that code can skip making the text of a line nobody reads (the game's debug lines).
    /// </summary>
    public bool Wants(LogLevel level) => KeepEntries || (EchoToConsole && level >= ConsoleLevel) || Written is not null;

    public void Debug(string text) => Write(LogLevel.Debug, text);

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Exception(Exception exception) => Write(LogLevel.Error, exception.ToString());

    public void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, LogText.Line(text));
        lock (_gate)
        {
            if (KeepEntries)
                _entries.Add(entry);
            if (EchoToConsole && level >= ConsoleLevel)
            {
                if (level <= LogLevel.Info)
                    (Out ?? Console.Out).WriteLine(entry.Text);
                else
                    (ErrorOut ?? Console.Error).WriteLine(entry.Text);
            }
        }
        Written?.Invoke(entry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
                return _entries.ToArray();
        }
    }

    /// <summary>The texts of the kept lines of one level, in order.</summary>
    public IReadOnlyList<string> Lines(LogLevel level)
    {
        lock (_gate)
            return _entries.Where(e => e.Level == level).Select(e => e.Text).ToArray();
    }

    public bool Contains(string text)
    {
        lock (_gate)
            return _entries.Any(e => e.Text == text);
    }

    public void Clear()
    {
        lock (_gate)
            _entries.Clear();
    }
}

/// <summary>
/// The log of the world running on this thread (or the shared console log).
/// Background work should capture <see cref="Current"/> before it leaves the main thread.
/// </summary>
public static class Log
{
    [ThreadStatic] private static Logger? _current;

    public static Logger Current
    {
        get => _current ?? Logger.Shared;
        internal set => _current = value;
    }

    /// <summary>Whether a debug line goes anywhere in the current log (see <see cref="Logger.Wants"/>).</summary>
    public static bool WantsDebug => Current.Wants(LogLevel.Debug);

    public static void Debug(string text) => Current.Debug(text);

    public static void Info(string text) => Current.Info(text);

    public static void Warning(string text) => Current.Warning(text);

    public static void Error(string text) => Current.Error(text);

    public static void Exception(Exception exception) => Current.Exception(exception);
}
