using System.Diagnostics;
using System.Text.Json;

namespace Pavo.Game.Tests.Window;

/// <summary>
/// The game program running in its window on a virtual X screen (under xvfb-run), driven from
/// outside with xdotool as a player would: mouse presses held across frames, keys, and the
/// state file the game writes each second. Waits are bounded by real time, since the game runs
/// in another process at its own pace.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    private readonly Process _xvfb;
    private readonly string _folder;
    private readonly Dictionary<string, string> _display = new();
    private readonly List<string> _output = new();
    private int _gamePid;

    private GameWindow(Process xvfb, string folder)
    {
        _xvfb = xvfb;
        _folder = folder;
    }

    public string StateFile => Path.Combine(_folder, "state.jsonl");

    public string DataFolder => Path.Combine(_folder, "data");

    public string WindowId { get; private set; } = "";

    /// <summary>What the game and xvfb-run printed, for failure messages.</summary>
    public string Output
    {
        get
        {
            lock (_output)
                return string.Join('\n', _output);
        }
    }

    /// <summary>Starts the game with <paramref name="arguments"/> (plus a state file and a data folder of its own) and waits for its window.</summary>
    public static GameWindow Start(params string[] arguments) => StartWith(null, arguments);

    /// <summary>
    /// As <see cref="Start"/>, with the data folder first given to <paramref name="prepare"/>
    /// (which may play the game there headless, say), as a player's earlier sessions leave it.
    /// </summary>
    public static GameWindow StartWith(Action<string>? prepare, params string[] arguments) =>
        Launch(["dotnet", Path.Combine(AppContext.BaseDirectory, "pavo-runner.dll")], arguments, prepare: prepare);

    /// <summary>Starts a built game program (an unpacked release, say) the same way, from <paramref name="workingDirectory"/>.</summary>
    public static GameWindow StartProgram(string program, string workingDirectory, params string[] arguments) =>
        Launch([program], arguments, workingDirectory);

    private static GameWindow Launch(string[] command, string[] arguments, string? workingDirectory = null, Action<string>? prepare = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "pavo-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (prepare is not null)
        {
            var data = Path.Combine(folder, "data");
            Directory.CreateDirectory(data);
            try
            {
                prepare(data);
            }
            catch
            {
                try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
                throw;
            }
        }
        var environmentFile = Path.Combine(folder, "display.env");

        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? "",
        };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "sh", "-c",
            // Tell the test where the screen is and which process is the game, then become the game.
            "printf '%s\\n%s\\n%s\\n' \"$DISPLAY\" \"$XAUTHORITY\" \"$$\" > \"$0\"; exec \"$@\"",
            environmentFile }.Concat(command))
            start.ArgumentList.Add(a);
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        foreach (var a in new[] { "--state-file", Path.Combine(folder, "state.jsonl"), "--data-dir", Path.Combine(folder, "data") })
            start.ArgumentList.Add(a);

        var process = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run did not start");
        var window = new GameWindow(process, folder);
        process.OutputDataReceived += (_, e) => window.Keep(e.Data);
        process.ErrorDataReceived += (_, e) => window.Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            window.WaitForWindow(environmentFile);
        }
        catch
        {
            window.Dispose();
            throw;
        }
        return window;
    }

    private void Keep(string? line)
    {
        if (line is null)
            return;
        lock (_output)
            _output.Add(line);
    }

    private void WaitForWindow(string environmentFile)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < StartTimeout)
        {
            if (_xvfb.HasExited)
                throw new InvalidOperationException($"the game ended before its window opened (exit code {_xvfb.ExitCode}):\n{Output}");
            if (_display.Count == 0 && File.Exists(environmentFile))
            {
                var lines = File.ReadAllLines(environmentFile);
                if (lines.Length >= 3)
                {
                    _display["DISPLAY"] = lines[0];
                    _display["XAUTHORITY"] = lines[1];
                    _gamePid = int.Parse(lines[2], System.Globalization.CultureInfo.InvariantCulture);
                }
            }
            // The panel has published its first state once the scene runs in the window.
            if (_display.Count > 0 && LastState() is not null)
            {
                var (code, found) = XdoTool("search", "--name", "^Pavo Runner( |$)");
                if (code == 0 && found.Trim().Length > 0)
                {
                    WindowId = found.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
                    return;
                }
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no window titled 'Pavo Runner' within {StartTimeout.TotalSeconds} s:\n{Output}");
    }

    /// <summary>Runs xdotool on the game's screen; returns its exit code and output.</summary>
    public (int Code, string Output) XdoTool(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (key, value) in _display)
            start.Environment[key] = value;
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }

    /// <summary>Runs an xdotool command chain that must succeed.</summary>
    public void Do(params string[] arguments)
    {
        var (code, output) = XdoTool(arguments);
        if (code != 0)
            throw new InvalidOperationException($"xdotool {string.Join(' ', arguments)} failed ({code}): {output}");
    }

    /// <summary>The last complete line of the state file, or null before the first.</summary>
    public JsonElement? LastState()
    {
        if (!File.Exists(StateFile))
            return null;
        string text;
        using (var stream = new FileStream(StateFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var reader = new StreamReader(stream))
            text = reader.ReadToEnd();
        var lines = text.Split('\n');
        // The last piece is empty after a complete line, or a line still being written.
        for (int i = lines.Length - 2; i >= 0; i--)
        {
            if (lines[i].Length > 0)
                return JsonDocument.Parse(lines[i]).RootElement.Clone();
        }
        return null;
    }

    /// <summary>Waits (up to <paramref name="seconds"/>) for a state line whose values satisfy <paramref name="condition"/>.</summary>
    public JsonElement WaitForState(Func<JsonElement, bool> condition, string what, double seconds = 10) =>
        WaitForLine(line => condition(line.GetProperty("values")), what, seconds);

    /// <summary>Waits (up to <paramref name="seconds"/>) for a state line written in the scene <paramref name="scene"/> whose values satisfy <paramref name="condition"/>.</summary>
    public JsonElement WaitForScene(string scene, Func<JsonElement, bool> condition, string what, double seconds = 10) =>
        WaitForLine(line => line.GetProperty("scene").GetString() == scene && condition(line.GetProperty("values")), what, seconds);

    private JsonElement WaitForLine(Func<JsonElement, bool> condition, string what, double seconds)
    {
        var clock = Stopwatch.StartNew();
        JsonElement? last = null;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            last = LastState();
            if (last is { } state && condition(state))
                return state;
            if (_xvfb.HasExited)
                break;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"the state file never showed {what} within {seconds} s; last line: {last?.ToString() ?? "(none)"}\n{Output}");
    }

    /// <summary>Presses and releases the left button at a window point "x,y" (held 50 ms: a click inside one frame is lost).</summary>
    public void ClickAt(string point)
    {
        var xy = point.Split(',');
        Do("mousemove", "--window", WindowId, xy[0], xy[1], "mousedown", "1", "sleep", "0.05", "mouseup", "1", "sleep", "0.05");
    }

    /// <summary>From the home screen, clicks the button of the mode titled <paramref name="title"/>.</summary>
    public void ChooseMode(string title)
    {
        var home = WaitForScene("Home", v => v.TryGetProperty("home.centres", out _), "the home screen after the loader", 30).GetProperty("values");
        var titles = home.GetProperty("home.modes").GetString()!.Split('|');
        var centres = home.GetProperty("home.centres").GetString()!.Split('|');
        int index = Array.IndexOf(titles, title);
        if (index < 0)
            throw new InvalidOperationException($"the home screen has no '{title}' button: {string.Join(", ", titles)}");
        ClickAt(centres[index]);
    }

    /// <summary>Waits (up to <paramref name="seconds"/>) for a state line of frame <paramref name="frame"/> or later; returns the whole line.</summary>
    public System.Text.Json.JsonElement WaitForStateLine(int frame, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (LastState() is { } state && state.GetProperty("frame").GetInt32() >= frame)
                return state;
            if (_xvfb.HasExited)
                break;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"the state file never reached frame {frame} within {seconds} s\n{Output}");
    }

    /// <summary>Waits for the game to end by itself (a run of a set number of frames); returns the exit code.</summary>
    public int WaitForExit(double seconds)
    {
        if (!_xvfb.WaitForExit(TimeSpan.FromSeconds(seconds)))
            throw new TimeoutException($"the game did not end within {seconds} s:\n{Output}");
        _xvfb.WaitForExit();
        return _xvfb.ExitCode;
    }

    /// <summary>Asks the game to stop as the system would (SIGTERM) and waits for it to end; returns the exit code.</summary>
    public int Stop(double seconds = 20)
    {
        if (_gamePid > 0 && !_xvfb.HasExited)
            Process.Start("kill", ["-TERM", _gamePid.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
        if (!_xvfb.WaitForExit(TimeSpan.FromSeconds(seconds)))
            throw new TimeoutException($"the game did not end within {seconds} s of SIGTERM:\n{Output}");
        _xvfb.WaitForExit();
        return _xvfb.ExitCode;
    }

    public void Dispose()
    {
        if (!_xvfb.HasExited)
        {
            try
            {
                if (_gamePid > 0)
                    Process.Start("kill", ["-KILL", _gamePid.ToString(System.Globalization.CultureInfo.InvariantCulture)])?.WaitForExit();
                _xvfb.Kill(entireProcessTree: true);
                _xvfb.WaitForExit(5000);
            }
            catch (InvalidOperationException)
            {
            }
        }
        _xvfb.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
