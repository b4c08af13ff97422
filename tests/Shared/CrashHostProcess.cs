using System.Diagnostics;
using System.Globalization;

namespace Pavo.Tests.Shared;

/// <summary>
/// One run of the crash host (tests/CrashHost), read line by line from its standard output:
/// "started N" once, then "saving N" and "saved N" around every save.
/// </summary>
internal sealed class CrashHostProcess
{
    private readonly Process _process;
    private readonly List<string> _errors = new();

    private CrashHostProcess(Process process)
    {
        _process = process;
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                lock (_errors)
                    _errors.Add(e.Data);
        };
        _process.BeginErrorReadLine();
    }

    public string Errors
    {
        get
        {
            lock (_errors)
                return _errors.Count == 0 ? "no errors" : "stderr: " + string.Join(" / ", _errors);
        }
    }

    public static CrashHostProcess Start(params string[] arguments)
    {
        var host = Path.Combine(AppContext.BaseDirectory, "Pavo.CrashHost.dll");
        Assert.True(File.Exists(host), $"{host} is missing; the test project should build it");
        var start = new ProcessStartInfo(DotnetPath())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(host);
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        return new CrashHostProcess(Process.Start(start)!);
    }

    /// <summary>
    /// Waits for the first save to begin, lets the host run <paramref name="delayMs"/> more,
    /// kills it (SIGKILL on Linux, so nothing of it runs after), and returns the counter it
    /// started from and the last save it began and finished.
    /// </summary>
    public (int Started, int Began, int Finished) KillWhileSaving(int delayMs)
    {
        var started = -1;
        var began = -1;
        var finished = -1;
        try
        {
            string? line;
            while ((line = _process.StandardOutput.ReadLine()) is not null)
            {
                Read(line, ref started, ref began, ref finished);
                if (began >= 0)
                    break;
            }
            if (line is null)
                Assert.Fail($"the host stopped before saving (exit code {ExitCode()}); {Errors}");

            Thread.Sleep(delayMs); // the host runs on its own; this only picks the moment of the kill
            _process.Kill();
            foreach (var rest in _process.StandardOutput.ReadToEnd().Split('\n'))
                Read(rest, ref started, ref began, ref finished);
            _process.WaitForExit();
        }
        finally
        {
            if (!_process.HasExited)
                _process.Kill();
            _process.Dispose();
        }
        return (started, began, finished);
    }

    private int? ExitCode() => _process.WaitForExit(5000) ? _process.ExitCode : null;

    private static void Read(string line, ref int started, ref int began, ref int finished)
    {
        var parts = line.Trim().Split(' ');
        if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            return; // a line cut short by the kill
        switch (parts[0])
        {
            case "started": started = n; finished = n; break;
            case "saving": began = n; break;
            case "saved": finished = n; break;
        }
    }

    private static string DotnetPath()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
            return fromSdk;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        return "dotnet";
    }
}
