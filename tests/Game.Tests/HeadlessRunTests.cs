/*
 * Calls GameRunner.Run as the program would and judges the run by its exit code, the files it
 * writes and what it prints. Each test has its own temporary folder, with the game's data folder
 * inside it, and Dispose deletes both. The data folder setting and the console writers belong to
 * the whole process, so the class sits in a collection that does not run in parallel with others.
 */
using System.Text.Json;

namespace Pavo.Game.Tests;

/// <summary>The game program run headless in this process: the same content and loop as the window, no display needed.</summary>
[Collection(GameProcessCollection.Name)]
public class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// The test framework creates the class anew for each test case, so the random name gives every
    /// case an empty folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pavo-headless-" + Guid.NewGuid().ToString("N"));

    public HeadlessRunTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_headless_run_plays_the_scene_and_writes_the_state_file_each_second_and_at_exit()
    {
        var state = Path.Combine(_folder, "state.jsonl");
        int code = GameRunner.Run(new GameOptions
        {
            Headless = true, Frames = 150, Scene = "Showcase", Seed = 7, StateFile = state, DataDir = Path.Combine(_folder, "data"),
        });

        Assert.Equal(0, code);
        // Each line is a JSON document of its own, so the file is parsed line by line and not as a
        // whole.
        var lines = File.ReadAllLines(state).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Frames 1, 61 and 121 by the clock, then the line written at exit.
        Assert.Equal([1, 61, 121, 150], lines.Select(l => l.GetProperty("frame").GetInt32()));
        Assert.All(lines, l => Assert.Equal("Showcase", l.GetProperty("scene").GetString()));
        // The last line is the one written at exit, so these are the values at the end of the run:
        // nobody clicked, and the scene was moving.
        var values = lines[^1].GetProperty("values");
        Assert.Equal(0, values.GetProperty("showcase.clicks").GetInt32());
        Assert.True(values.GetProperty("showcase.moving").GetBoolean());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_players_terminal_shows_the_games_own_lines_and_diagnostics_only_when_verbose(bool verbose)
    {
        // The writers are kept so that the finally block can put them back; otherwise later tests
        // would print into this one's buffer.
        var (stdout, stderr) = (Console.Out, Console.Error);
        var output = new StringWriter();
        Console.SetOut(output);
        Console.SetError(output);
        try
        {
            int code = GameRunner.Run(new GameOptions { Headless = true, Frames = 1200, Seed = 7, Verbose = verbose, Autoplay = Autoplay.AutoplayMode.WorstLine, DataDir = Path.Combine(_folder, "data") });
            Assert.Equal(0, code);
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
        // The check below compares two booleans, so it fails both ways: when the diagnostic is
        // absent from a verbose run, and when it shows up in a quiet one.
        var text = output.ToString();
        Assert.Contains("pavo-runner", text);
        // The worst line loses runners at the last gate of level 1; the crowd logs the shrink.
        Assert.True(verbose == text.Contains("NextNumOfChilds===", StringComparison.Ordinal), text);
    }

    [Fact]
    public void A_second_game_on_a_data_folder_in_use_says_so_and_exits_before_touching_it()
    {
        var data = Path.Combine(_folder, "data");
        // The test itself takes the lock and so plays the part of the first game. The second run
        // has to meet it while it is held.
        Assert.True(Pavo.Engine.DataFolderLock.TryAcquire(data, out var held, out _));
        using (held)
        {
            var error = new StringWriter();
            var before = Console.Error;
            Console.SetError(error);
            int code;
            try
            {
                code = GameRunner.Run(new GameOptions { Headless = true, Frames = 5, Scene = "Showcase", DataDir = data });
            }
            finally
            {
                Console.SetError(before);
            }
            Assert.Equal(1, code);
            Assert.Contains("another Pavo Runner is already using the data folder", error.ToString());
            // The lock file must be the only entry, which shows that the refused run left no save
            // or log behind.
            Assert.Equal([Path.Combine(data, Pavo.Engine.DataFolderLock.FileName)], Directory.GetFileSystemEntries(data));
        }
        // The same run succeeds once the using block has let the lock go, so the lock alone caused
        // the refusal.
        Assert.Equal(0, GameRunner.Run(new GameOptions { Headless = true, Frames = 5, Scene = "Showcase", DataDir = data }));
    }

    [Fact]
    public void Frame_times_are_written_at_exit_one_row_per_frame_with_their_parts()
    {
        var times = Path.Combine(_folder, "times.csv");
        int code = GameRunner.Run(new GameOptions
        {
            Headless = true, Frames = 90, Scene = "Showcase", Seed = 7, FrameTimes = times, DataDir = Path.Combine(_folder, "data"),
        });

        Assert.Equal(0, code);
        var lines = File.ReadAllLines(times);
        Assert.Equal(FrameTimeRecorder.Header, lines[0]);
        // One header and 90 frames.
        Assert.Equal(91, lines.Length);
        for (int i = 1; i < lines.Length; i++)
        {
            var cells = lines[i].Split(',');
            // The header takes index 0, so a row's index in the file equals its frame number.
            Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), cells[0]);
            Assert.Equal("Showcase", cells[1]);
            // Frame number and scene name are skipped, so parts[0] is the third cell, the whole
            // frame. Each value is rounded by itself, so two parts can add up to slightly more
            // than the whole; the 0.002 below allows for that.
            var parts = cells.Skip(2).Select(c => double.Parse(c, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            Assert.All(parts, p => Assert.True(p >= 0));
            // The whole frame holds its parts (rounded to microseconds).
            Assert.True(parts[0] + 0.002 >= parts[2] + parts[3], lines[i]);
        }
    }

    [Fact]
    public void A_scene_that_is_not_in_the_content_ends_the_run_with_an_error_code()
    {
        int code = GameRunner.Run(new GameOptions { Headless = true, Frames = 5, Scene = "NoSuchScene", DataDir = Path.Combine(_folder, "data") });
        Assert.Equal(1, code);
    }
}

/// <summary>Tests that run the game program in this process, one at a time (it sets the process's data folder).</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameProcessCollection
{
    /// <summary>
    /// The attribute on the test class and the definition here both use this constant; a different
    /// name would put the class outside the non-parallel collection.
    /// </summary>
    public const string Name = "game program";
}
