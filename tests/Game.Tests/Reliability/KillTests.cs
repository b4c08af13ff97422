using System.Diagnostics;
using System.Text.Json;
using Pavo.Toolkit.Data;

namespace Pavo.Game.Tests.Reliability;

/// <summary>
/// The game program itself, killed without warning (SIGKILL) at random moments of headless
/// autoplay, again and again on the same data folders: every file must still parse, the
/// stored level may never go back, and a values file damaged by hand comes back from its
/// backup. Several folders are worked at once to keep the run short.
/// </summary>
[Collection(GameProcessCollection.Name)]
public class KillTests : IDisposable
{
    private const int Chains = 4;
    private const int KillsPerChain = 52;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pavo-kill-" + Guid.NewGuid().ToString("N"));

    public KillTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Killed_at_random_moments_the_game_never_leaves_a_broken_file_or_loses_a_level()
    {
        var results = new (int Kills, int Level, string Failure)[Chains];
        Parallel.For(0, Chains, new ParallelOptions { MaxDegreeOfParallelism = Chains }, chain =>
            results[chain] = KillChain(Path.Combine(_folder, "chain" + chain), new Random(9000 + chain)));

        var failures = results.Where(r => r.Failure.Length > 0).Select(r => r.Failure).ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.True(results.Sum(r => r.Kills) >= 200, $"{results.Sum(r => r.Kills)} kills");
        // The kills fell during play, not only during start-up: levels were won and saved between them.
        Assert.True(results.Min(r => r.Level) >= 2, string.Join(", ", results.Select(r => r.Level)));

        // A values file damaged by hand: the next start restores the last good one.
        var data = Path.Combine(_folder, "chain0");
        int stored = StoredLevel(data)!.Value;
        var main = Path.Combine(data, PAVO_Database.FolderName, "main.json");
        File.WriteAllText(main, "{\"ints\":[{\"id\":0,\"v\":");
        Assert.Equal(0, GameRunner.Run(new GameOptions { Headless = true, Frames = 120, Scene = "Count", Seed = 1, DataDir = data }));
        Assert.Equal(stored, StoredLevel(data));
        Assert.True(File.Exists(main + PAVO_Database.DamagedSuffix));
    }

    private static (int Kills, int Level, string Failure) KillChain(string data, Random random)
    {
        int level = 1;
        for (int kill = 0; kill < KillsPerChain; kill++)
        {
            var state = Path.Combine(data, "..", Path.GetFileName(data) + "-state.jsonl");
            File.Delete(state);
            using var game = StartGame(data, random.Next(), state);
            if (kill % 13 == 12)
            {
                // Now and then the game plays until it has won a level, however loaded the
                // machine is, so kills also land in the saves of later levels.
                var clock = Stopwatch.StartNew();
                while (PublishedLevel(state) <= level && clock.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited)
                    Thread.Sleep(50);
            }
            // From the first frames of the boot scene to a few levels in.
            Thread.Sleep(random.Next(80, 1100));
            if (game.HasExited)
                return (kill, level, $"{data}: the game ended by itself with {game.ExitCode}: {game.StandardError.ReadToEnd()}");
            game.Kill();
            game.WaitForExit();

            var broken = BrokenFiles(data);
            if (broken.Count > 0)
                return (kill + 1, level, $"{data}, kill {kill + 1}: " + string.Join("; ", broken));
            int now = StoredLevel(data) ?? 1;
            if (now < level)
                return (kill + 1, level, $"{data}, kill {kill + 1}: the stored level went back from {level} to {now}");
            level = now;
        }
        return (KillsPerChain, level, "");
    }

    /// <summary>The level in the last line of the state file, or 0 before the first.</summary>
    private static int PublishedLevel(string state)
    {
        try
        {
            using var stream = new FileStream(state, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var lines = new StreamReader(stream).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            for (int i = lines.Length - 1; i >= 0; i--)
            {
                try
                {
                    using var doc = JsonDocument.Parse(lines[i]);
                    return doc.RootElement.GetProperty("values").TryGetProperty("level", out var level) ? level.GetInt32() : 0;
                }
                catch (JsonException)
                {
                    // A line still being written.
                }
            }
        }
        catch (IOException)
        {
        }
        return 0;
    }

    private static Process StartGame(string data, int seed, string state)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = false,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "pavo-runner.dll"), "--headless", "--autoplay", "best",
            "--frames", "100000000", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data, "--state-file", state })
            start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        return Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
    }

    /// <summary>Every data file that does not parse as JSON (temporary files and the lock aside), with the reason.</summary>
    private static List<string> BrokenFiles(string data)
    {
        var broken = new List<string>();
        if (!Directory.Exists(data))
            return broken;
        foreach (var file in Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories))
        {
            if (Pavo.Engine.FileStore.IsTempFile(file) || Path.GetFileName(file) == Pavo.Engine.DataFolderLock.FileName)
                continue;
            try
            {
                using var _ = JsonDocument.Parse(File.ReadAllText(file));
            }
            catch (JsonException e)
            {
                broken.Add($"{file} does not parse ({e.Message}): {File.ReadAllText(file)}");
            }
        }
        return broken;
    }

    /// <summary>The level in the values file (entry 0, "CurrentLevel"), or null before the first save.</summary>
    internal static int? StoredLevel(string data)
    {
        var main = Path.Combine(data, PAVO_Database.FolderName, "main.json");
        if (!File.Exists(main))
            return null;
        using var doc = JsonDocument.Parse(File.ReadAllText(main));
        foreach (var record in doc.RootElement.GetProperty("ints").EnumerateArray())
        {
            if (record.GetProperty("id").GetInt32() == 0)
                return record.GetProperty("v").GetInt32();
        }
        return null;
    }
}
