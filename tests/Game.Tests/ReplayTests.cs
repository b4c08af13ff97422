/*
 * Records one run with the game program, then replays it whole, edited or damaged and judges each
 * replay by exit code and printed text. Recorded makes the recording once for the class; tests
 * write changed copies beside it under other names and leave the shared file as it is. Rewrite
 * unpacks the gzipped JSON lines, lets a callback edit them and packs them again. Game.Run starts
 * each headless process and collects its output. One test records from a window instead and
 * replays that without one.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text.Json.Nodes;
using Pavo.Game.Tests.Window;

namespace Pavo.Game.Tests;

/// <summary>
/// A run recorded by the game program and played back: the same input from the same stored
/// files ends in the same state, an edited recording is caught at the first frame that went
/// another way, and a recording that cannot repeat itself is refused with the reason.
/// </summary>
[Collection(GameProcessCollection.Name)]
public class ReplayTests : IClassFixture<ReplayTests.Recorded>
{
    private readonly Recorded _recorded;

    public ReplayTests(Recorded recorded) => _recorded = recorded;

    [Fact]
    public void A_headless_recording_replays_to_the_same_state()
    {
        // Neither seed nor data folder is passed, so the match has to come from the recording
        // alone.
        var (code, output, errors) = Game.Run("--headless", "--replay", _recorded.File);
        Assert.True(code == 0, errors);
        Assert.Contains("the replay matches the recording: 600 frames", output);
    }

    [Fact]
    public void A_recording_with_one_input_changed_is_caught_at_the_first_frame_that_differs()
    {
        var edited = Path.Combine(_recorded.Folder, "edited.pavoreplay");
        // The callback returns the frame it changed, and Rewrite hands that number back for the
        // range check below.
        int changed = Rewrite(_recorded.File, edited, lines =>
        {
            // The first key change from frame 300 on steers the other way (A and D swapped).
            for (int i = 1; i < lines.Count; i++)
            {
                var frame = lines[i];
                if (frame?["f"]?.GetValue<int>() is int f && f >= 300 && frame["k"] is JsonArray keys)
                {
                    bool left = keys.Any(k => k!.GetValue<int>() == 97);
                    // The new list always differs from the old one: [97] becomes [100], while a
                    // list without 97, even an empty one, becomes [97].
                    frame["k"] = new JsonArray(left ? 100 : 97);
                    return f;
                }
            }
            throw new InvalidOperationException("the recording holds no key change after frame 300");
        });
        var (code, _, errors) = Game.Run("--headless", "--replay", edited);
        Assert.Equal(1, code);
        var said = System.Text.RegularExpressions.Regex.Match(errors, @"differs from the recording at frame (\d+)");
        Assert.True(said.Success, errors);
        int frameSaid = int.Parse(said.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // The difference may take a moment to show in the state, but it can't come before the
        // edit: a change at frame 310 must be reported at 310, 311 or 312.
        Assert.InRange(frameSaid, changed, changed + 2);
    }

    /// <summary>
    /// Each row gives the case, which also names its file, the extra arguments and the text
    /// expected in the errors. "step" and "seed" clash through their arguments, "content" and "cut"
    /// through an edited file, and "missing" through having no file at all.
    /// </summary>
    public static TheoryData<string, string[], string> Refusals => new()
    {
        { "step", ["--fixed-step", "0.02"], "it cannot be replayed at 0.02 s" },
        { "seed", ["--seed", "999"], "it cannot be replayed with seed 999" },
        { "content", [], "the recording was made with other content" },
        { "cut", [], "the recording was cut short" },
        { "missing", [], "does not exist" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_recording_that_cannot_repeat_itself_is_refused_with_the_reason(string what, string[] extra, string message)
    {
        var file = Path.Combine(_recorded.Folder, what + ".pavoreplay");
        switch (what)
        {
            case "content":
                // Only the header's content mark changes; the recorded frames stay as they were.
                // The returned 0 just satisfies the callback's signature.
                Rewrite(_recorded.File, file, lines => { lines[0]!["content"] = "0123456789abcdef"; return 0; });
                break;
            case "cut":
                // Keeps the first half, rounded down: of 9 lines, the 5 from index 4 on are
                // removed and 4 stay. The header survives, so the refusal is about the lost end.
                Rewrite(_recorded.File, file, lines => { lines.RemoveRange(lines.Count / 2, lines.Count - lines.Count / 2); return 0; });
                break;
            case "missing":
                break;
            default:
                // An exact copy, so only the extra arguments can cause the refusal.
                File.Copy(_recorded.File, file, overwrite: true);
                break;
        }
        var (code, _, errors) = Game.Run(["--headless", "--replay", file, .. extra]);
        Assert.Equal(1, code);
        // Exit code 1 also stands for a replay that differs, so the message is what proves the
        // right refusal.
        Assert.Contains(message, errors);
    }

    [WindowFact]
    public void A_recorded_window_run_replays_headless_to_the_same_state()
    {
        var file = Path.Combine(_recorded.Folder, "window.pavoreplay");
        // The block disposes the window run before the replay opens its recording.
        using (var game = GameWindow.Start("--frames", "500", "--autoplay", "best", "--record", file))
        {
            // Makes sure the main scene was reached, so the recording holds real play and not just
            // the loader.
            game.WaitForState(v => v.TryGetProperty("crowd.count", out _), "the main scene after the loader", 30);
            Assert.Equal(0, game.WaitForExit(90));
        }
        var (code, output, errors) = Game.Run("--headless", "--replay", file);
        Assert.True(code == 0, errors);
        Assert.Contains("the replay matches the recording: 500 frames", output);
    }

    /// <summary>Rewrites a recording's JSON lines; returns what <paramref name="edit"/> returns.</summary>
    private static int Rewrite(string from, string to, Func<List<JsonNode?>, int> edit)
    {
        List<JsonNode?> lines;
        // The block closes the source before anything is written.
        using (var reader = new StreamReader(new GZipStream(File.OpenRead(from), CompressionMode.Decompress)))
            lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonNode.Parse(l)).ToList();
        // The callback edits the list in place, so changed and removed lines both reach the new
        // file.
        int result = edit(lines);
        // Disposed as the method returns, which flushes the text and finishes the gzip stream.
        // Callers can replay the file at once.
        using var writer = new StreamWriter(new GZipStream(File.Create(to), CompressionLevel.Fastest));
        foreach (var line in lines)
            writer.Write(line!.ToJsonString() + "\n");
        return result;
    }

    /// <summary>One headless recording of 600 autoplayed frames from a data folder at level 2, made once for the class.</summary>
    public sealed class Recorded : IDisposable
    {
        /// <summary>
        /// Both runs share one data folder and their order matters: the second starts from what the
        /// first one stored. A failed assertion here fails the tests of the class, since they have
        /// no fixture without it.
        /// </summary>
        public Recorded()
        {
            Folder = Directory.CreateTempSubdirectory("pavo-replay-test-").FullName;
            File = Path.Combine(Folder, "run.pavoreplay");
            var data = Path.Combine(Folder, "data");
            // A first run wins level 1, so the recording starts from stored progress.
            var (first, _, e1) = Game.Run("--headless", "--frames", "1500", "--autoplay", "best", "--seed", "7", "--data-dir", data);
            Assert.True(first == 0, e1);
            var (code, output, errors) = Game.Run("--headless", "--frames", "600", "--autoplay", "best", "--seed", "8", "--data-dir", data, "--record", File);
            Assert.True(code == 0, errors);
            // The exit code alone wouldn't show that all 600 frames were written.
            Assert.Contains("recorded 600 frames", output);
        }

        public string Folder { get; }

        public string File { get; }

        public void Dispose()
        {
            try
            {
                Directory.Delete(Folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static class Game
    {
        /// <summary>
        /// Runs the program to its end and returns its exit code and both texts. Reading starts
        /// before the wait, so a full pipe can't hold the child up. After two minutes the process
        /// tree is killed and the exception lists the arguments, to tell which of a test's runs
        /// hung.
        /// </summary>
        public static (int Code, string Output, string Errors) Run(params string[] arguments)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "pavo-runner.dll"));
            foreach (var a in arguments)
                start.ArgumentList.Add(a);
            start.Environment.Remove("DISPLAY");
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(120_000))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("the game did not end: " + string.Join(' ', arguments));
            }
            return (process.ExitCode, output.Result, errors.Result);
        }
    }
}
