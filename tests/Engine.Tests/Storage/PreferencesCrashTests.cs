using System.Diagnostics;
using System.Globalization;
using Pavo.CrashHost;

namespace Pavo.Engine.Tests.Storage;

/// <summary>
/// Runs the crash host, which saves preferences in a loop, and kills it (SIGKILL) at random
/// moments while it saves. Whatever the moment, the file must load without a warning and hold
/// one whole save: a counter between the last save the host finished and the last it began,
/// with every other value written in that same save.
/// </summary>
public class PreferencesCrashTests
{
    private const int Kills = 24;

    [Fact]
    public void A_process_killed_while_saving_leaves_the_old_or_the_new_file_never_a_broken_one()
    {
        using var folder = new TempFolder();
        var seed = Environment.TickCount;
        var random = new Random(seed);
        // Start from a complete file, so a kill before the first save still leaves one to check.
        var onDisk = 0;
        using (var first = PreferencesStore.OpenIn(folder.Path))
        {
            PrefsMode.Fill(first, onDisk);
            first.Save();
        }

        for (var kill = 0; kill < Kills; kill++)
        {
            var delay = random.Next(5, 61);
            var run = CrashHostRun.Start("prefs", folder.Path);
            var (started, began, finished) = run.KillWhileSaving(delay);
            var context = $"kill {kill} after {delay} ms (seed {seed}): began {began}, finished {finished}; {run.Errors}";

            Assert.True(started == onDisk, $"host started from {started}, the file held {onDisk}; {context}");

            using var log = new LogCapture();
            var store = PreferencesStore.OpenIn(folder.Path);
            Assert.True(log.Warnings.Count == 0, $"{string.Join(" | ", log.Warnings)}; {context}");

            var counter = store.GetInt(PrefsMode.CounterKey, -1);
            Assert.True(counter >= finished && counter <= began, $"counter {counter}; {context}");
            Assert.Equal(counter / 2f, store.GetFloat(PrefsMode.HalfKey, -1f));
            for (var i = 0; i < PrefsMode.TextKeys; i++)
                Assert.Equal(PrefsMode.TextFor(counter), store.GetString(PrefsMode.TextKey(i)));
            onDisk = counter;
        }
    }

    /// <summary>One run of the crash host, read line by line from its standard output.</summary>
    private sealed class CrashHostRun
    {
        private readonly Process _process;
        private readonly List<string> _errors = new();

        private CrashHostRun(Process process)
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

        public static CrashHostRun Start(params string[] arguments)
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
            return new CrashHostRun(Process.Start(start)!);
        }

        /// <summary>
        /// Waits until the host reports its first save, lets it run <paramref name="delayMs"/>
        /// more, kills it, and returns the counter it started from and the last save it began
        /// and finished.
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

                Thread.Sleep(delayMs);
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
}
