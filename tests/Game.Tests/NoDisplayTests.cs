/*
 * Starts pavo-runner.dll through dotnet with both display variables removed, then judges it by
 * exit code and error text. The theory runs it twice: a plain run must fall back to headless and
 * exit with 0, while a screenshot request must end with 1. Each case gets its own data folder,
 * removed afterwards.
 */
using System.Diagnostics;

namespace Pavo.Game.Tests;

/// <summary>
/// The game program started as a separate process with no display to reach: it must not let
/// the window library end the process, but say so and play headless (or refuse a screenshot it cannot take).
/// </summary>
public class NoDisplayTests
{
    private static (int Code, string Output, string Errors) RunWithoutDisplay(string dataDir, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "pavo-runner.dll"));
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        // Changes only the child's copy of the environment. Both variables must go, since either
        // one can lead to a display, X11 or Wayland.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start)!;
        // Reading starts before the wait: a child that fills a pipe nobody empties would block and
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not end");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }

    [Theory]
    [InlineData(0, "running headless instead", "--scene", "Showcase", "--frames", "30")]
    [InlineData(1, "cannot take a screenshot without a window", "--scene", "Showcase", "--screenshot", "never.png")]
    public void Without_a_display_the_game_says_so_and_does_what_it_still_can(int code, string message, params string[] arguments)
    {
        if (!OperatingSystem.IsLinux())
            return;
        // Only the name is made here. The folder appears if the game creates it, hence the check
        // before deleting.
        var folder = Path.Combine(Path.GetTempPath(), "pavo-nodisplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (exit, output, errors) = RunWithoutDisplay(folder, arguments);
            Assert.True(exit == code, $"exit code {exit}, expected {code}\n{output}\n{errors}");
            Assert.Contains("no display", errors);
            Assert.Contains(message, errors);
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
