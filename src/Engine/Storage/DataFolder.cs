namespace Pavo.Engine;

/// <summary>
/// The persistent data folder: where saves, settings and preferences live. Chosen, in order,
/// from the command line (<see cref="Override"/>), the environment variable
/// <c>PAVO_DATA_DIR</c>, <c>$XDG_DATA_HOME/pavo-runner</c>, else
/// <c>~/.local/share/pavo-runner</c>. A world may point its own thread at another folder
/// (tests use a temporary one), the way <see cref="Log.Current"/> works.
/// </summary>
public static class DataFolder
{
    public const string GameFolderName = "pavo-runner";
    public const string EnvironmentVariable = "PAVO_DATA_DIR";

    private static readonly object Gate = new();
    private static string? _commandLine;
    private static string? _shared;

    [ThreadStatic] private static string? _current;

    /// <summary>Sets the folder given on the command line; it wins over the environment.</summary>
    public static void Override(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        lock (Gate)
        {
            _commandLine = path;
            _shared = null;
        }
    }

    /// <summary>The process-wide folder, chosen from the command line and the environment on first use.</summary>
    public static string Shared
    {
        get
        {
            lock (Gate)
                return _shared ??= Locate(_commandLine, ProcessEnvironment);
        }
    }

    /// <summary>The folder of the world running on this thread, else <see cref="Shared"/>. Not created.</summary>
    public static string Current
    {
        get => _current ?? Shared;
        internal set => _current = value is null ? null : System.IO.Path.GetFullPath(value);
    }

    /// <summary>
    /// Points this thread's data folder at <paramref name="path"/> until the returned scope is
    /// disposed (tests and tools outside the engine; a world sets <see cref="Current"/> itself).
    /// </summary>
    public static IDisposable UseOnThisThread(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var previous = _current;
        Current = path;
        return new Scope(previous);
    }

    /// <summary><see cref="Current"/>, created if it does not exist yet.</summary>
    public static string Path
    {
        get
        {
            var folder = Current;
            Directory.CreateDirectory(folder);
            return folder;
        }
    }

    /// <summary>
    /// The full path of <paramref name="relative"/> inside the data folder (created if missing).
    /// Keys come from content and saves, so a rooted path or one that climbs out with ".." is
    /// refused with an <see cref="ArgumentException"/>.
    /// </summary>
    public static string Resolve(string relative) => ResolveIn(Path, relative);

    /// <summary><see cref="Resolve"/> against a given folder; the folder is not created.</summary>
    public static string ResolveIn(string folder, string relative)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(relative);
        if (relative.Length == 0)
            throw new ArgumentException("A path inside the data folder may not be empty.", nameof(relative));
        if (relative.Contains('\0'))
            throw new ArgumentException($"The path '{relative.Replace("\0", "\\0")}' contains a NUL character.", nameof(relative));
        if (System.IO.Path.IsPathRooted(relative))
            throw new ArgumentException($"The path '{relative}' is rooted; only paths inside the data folder are allowed.", nameof(relative));

        var root = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(folder));
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, relative));
        var inside = full == root
            || full.StartsWith(root + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal)
            || root.EndsWith(System.IO.Path.DirectorySeparatorChar); // the root folder "/" itself
        if (!inside)
            throw new ArgumentException($"The path '{relative}' leads outside the data folder '{root}'.", nameof(relative));
        return full;
    }

    /// <summary>
    /// Chooses the folder from a command-line value and an environment (a lookup by variable
    /// name; empty values count as unset). Pure, so tests can pass any environment in.
    /// </summary>
    public static string Locate(string? commandLine, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrWhiteSpace(commandLine))
            return System.IO.Path.GetFullPath(commandLine);

        var explicitFolder = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(explicitFolder))
            return System.IO.Path.GetFullPath(explicitFolder);

        // The base-directory convention ignores a relative XDG_DATA_HOME.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(System.IO.Path.GetFullPath(xdg), GameFolderName);

        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
            throw new InvalidOperationException(
                $"No data folder: HOME is not set. Pass a data folder on the command line or set {EnvironmentVariable}.");
        return System.IO.Path.Combine(System.IO.Path.GetFullPath(home), ".local", "share", GameFolderName);
    }

    private static string? ProcessEnvironment(string name)
    {
        var value = Environment.GetEnvironmentVariable(name);
        if (name == "HOME" && string.IsNullOrEmpty(value))
            value = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return value;
    }

    private sealed class Scope(string? previous) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed)
                return;
            _disposed = true;
            _current = previous;
        }
    }
}
