using Pavo.CrashHost;
using Pavo.Tests.Shared;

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
            var run = CrashHostProcess.Start("prefs", folder.Path);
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
}
