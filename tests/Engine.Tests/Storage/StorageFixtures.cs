namespace Pavo.Engine.Tests.Storage;

/// <summary>A fresh folder under the system's temporary folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pavo-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Sends this thread's log lines to a list for the length of a test.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly Logger _previous = Log.Current;

    public LogCapture()
    {
        Log.Current = Logger;
    }

    public Logger Logger { get; } = new() { EchoToConsole = false };

    public IReadOnlyList<string> Warnings => Logger.Lines(LogLevel.Warning);

    public void Dispose() => Log.Current = _previous;
}
