/*
 * Builds the linux-x64 archive with tools/release, unpacks it into a temporary folder and tests
 * the result from outside. LinuxRelease does this once in its constructor, as an xUnit class
 * fixture, and the tests share its Folder and Entries. They check the packed files, run the
 * program headless, with and without its build list, and open its window. The build, tar and
 * headless runs all end in Finish, which applies a time limit. On other systems the fixture builds
 * nothing, and the first two tests return before touching it.
 */
using System.Diagnostics;
using System.Text.Json;
using Pavo.Game.Tests.Window;

namespace Pavo.Game.Tests;

/// <summary>
/// The Linux release as a player gets it: built by the release command, unpacked into a fresh
/// folder, started from somewhere else with no .NET SDK in the way, and playing.
/// </summary>
[Collection(GameProcessCollection.Name)]
public class ReleaseArchiveTests : IClassFixture<ReleaseArchiveTests.LinuxRelease>
{
    private readonly LinuxRelease _release;

    public ReleaseArchiveTests(LinuxRelease release) => _release = release;

    [Fact]
    public void The_archive_holds_the_program_its_content_the_desktop_entry_and_the_notices()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // Cuts the top folder off each name, whatever it is called: "top/content/build.json"
        // becomes "content/build.json". The slash that ends a folder's entry goes first; the bare
        // top folder then has no slash left, IndexOf gives -1, and the slice from 0 keeps it
        // whole.
        var names = _release.Entries.Select(e => e.TrimEnd('/')).Select(e => e[(e.IndexOf('/') + 1)..]).ToHashSet();
        foreach (var file in new[] { "pavo-runner", "libraylib.so", "content/build.json", "content/fonts/DejaVuSans.ttf",
                     "content/icon.png", "pavo-runner.desktop", "install-desktop-entry", "README.txt", "THIRD-PARTY-NOTICES.txt" })
            Assert.Contains(file, names);

        var notices = File.ReadAllText(Path.Combine(_release.Folder, "THIRD-PARTY-NOTICES.txt"));
        foreach (var mark in new[] { "DejaVu", "raylib-cs team", "Ramon Santamaria", "Camilla Löwy", "Thorben Linneweber",
                     "System.CommandLine", ".NET Foundation", ".NET runtime", "Permission is hereby granted" })
            Assert.Contains(mark, notices);

        var entry = File.ReadAllLines(Path.Combine(_release.Folder, "pavo-runner.desktop"));
        // The group header has to come first in a desktop entry, so its position is checked and
        // not just its presence.
        Assert.Equal("[Desktop Entry]", entry[0]);
        foreach (var key in new[] { "Type=Application", "Name=Pavo Runner", "Icon=pavo-runner", "Categories=Game;ArcadeGame;" })
            Assert.Contains(key, entry);
        Assert.Contains(entry, line => line.StartsWith("Exec=", StringComparison.Ordinal));
    }

    [Fact]
    public void The_unpacked_game_plays_headless_from_another_folder_and_names_what_is_missing()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // The working directory lies outside the release folder, so the program can't find its
        // content by relative paths from there.
        var elsewhere = Directory.CreateTempSubdirectory("pavo-elsewhere-").FullName;
        var state = Path.Combine(elsewhere, "state.jsonl");
        var (code, _, errors) = Run(elsewhere, "--headless", "--frames", "400", "--autoplay", "best", "--seed", "3",
            "--state-file", state, "--data-dir", Path.Combine(elsewhere, "data"));
        Assert.True(code == 0, errors);
        var frames = File.ReadAllLines(state).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.True(frames.Count >= 3, "state lines: " + frames.Count);
        // The last state line must carry the final frame, which shows that the run reached its
        // limit of 400. Nothing here asks for a line per frame, only for three or more.
        Assert.Equal(400, frames[^1].GetProperty("frame").GetInt32());
        Assert.True(frames[^1].GetProperty("frame").GetInt32() > frames[0].GetProperty("frame").GetInt32());
        Assert.True(frames[^1].GetProperty("values").TryGetProperty("crowd.count", out _), "the game scene was reached");

        // The same archive with its build list lost.
        var buildList = Path.Combine(_release.Folder, "content", "build.json");
        // Renamed, not deleted, because the fixture's folder is shared: the finally block must put
        // the file back for the other tests.
        File.Move(buildList, buildList + ".away");
        try
        {
            // Without the list the program must exit with 1 and tell the player which file is gone
            // and what to do about it.
            var (lost, _, said) = Run(elsewhere, "--headless", "--frames", "10", "--data-dir", Path.Combine(elsewhere, "data"));
            Assert.Equal(1, lost);
            Assert.Contains("content/build.json", said);
            Assert.Contains("Unpack the whole archive again", said);
        }
        finally
        {
            File.Move(buildList + ".away", buildList);
        }
    }

    [WindowFact]
    public void The_unpacked_game_opens_its_window_titled_with_its_version()
    {
        var elsewhere = Directory.CreateTempSubdirectory("pavo-elsewhere-").FullName;
        using var game = GameWindow.StartProgram(Path.Combine(_release.Folder, "pavo-runner"), elsewhere);
        game.ChooseMode("Crowd Run");
        // The home screen comes first, so a mode has to be chosen before crowd.count can show up
        // in the state.
        game.WaitForScene("Count", v => v.TryGetProperty("crowd.count", out _), "the main scene after the home screen", 30);
        // Asks the window system for the title by window id, so the check covers what the desktop
        // shows. The answer is trimmed because the tool ends it with a line break.
        var (code, title) = game.XdoTool("getwindowname", game.WindowId);
        Assert.Equal(0, code);
        Assert.Equal("Pavo Runner " + Pavo.Engine.Application.Version, title.Trim());
        Assert.Equal(0, game.Stop());
    }

    /// <summary>
    /// Starts the unpacked executable itself, not dotnet with a dll, in the given working
    /// directory. Finish waits for it, at most two minutes, and disposes it.
    /// </summary>
    private (int Code, string Output, string Errors) Run(string workingDirectory, params string[] arguments)
    {
        var start = new ProcessStartInfo(Path.Combine(_release.Folder, "pavo-runner"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        // The release must not lean on an installed .NET.
        start.Environment.Remove("DOTNET_ROOT");
        // Replaces the inherited search path, so a .NET install in a folder that only the test
        // process had on its PATH is not found.
        start.Environment["PATH"] = "/usr/bin:/bin";
        start.Environment.Remove("DISPLAY");
        return LinuxRelease.Finish(Process.Start(start)!, TimeSpan.FromMinutes(2));
    }

    /// <summary>The Linux archive, built once for the class by the release command and unpacked into a fresh folder.</summary>
    public sealed class LinuxRelease : IDisposable
    {
        /// <summary>
        /// Holds both the built archive and the unpacked copy. The initializer runs before the
        /// constructor body, so the folder exists for Dispose on every system.
        /// </summary>
        private readonly string _root = Directory.CreateTempSubdirectory("pavo-release-").FullName;

        /// <summary>
        /// The steps depend on each other: build, find the archive, unpack it, list it, then find
        /// its top folder. An exception at any of them fails the tests of the class, since xUnit
        /// can't create their fixture.
        /// </summary>
        public LinuxRelease()
        {
            if (!OperatingSystem.IsLinux())
                return;
            var top = RepositoryRoot();
            var output = Path.Combine(_root, "out");
            var build = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(top, "tools", "release"), "--out", output, "linux-x64" })
                build.ArgumentList.Add(a);
            var (code, said, errors) = Finish(Process.Start(build)!, TimeSpan.FromMinutes(15));
            if (code != 0)
                throw new InvalidOperationException($"tools/release failed ({code}):\n{said}\n{errors}");
            // The middle of the name is left open, but Single insists on exactly one match: no
            // archive, or two, throws.
            var archive = Directory.GetFiles(output, "pavo-runner-*-linux-x64.tar.gz").Single();
            var unpacked = Path.Combine(_root, "unpacked");
            Directory.CreateDirectory(unpacked);
            Tar("-xzf", archive, "-C", unpacked);
            // Taken from the archive's own listing, not from the disk, so it shows what was
            // packed.
            Entries = Tar("-tzf", archive).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Also a check: the archive must unpack into exactly one top folder, or Single throws.
            Folder = Directory.GetDirectories(unpacked).Single();
        }

        /// <summary>
        /// Stays empty where nothing was built, so a test must check for Linux before joining paths
        /// to it.
        /// </summary>
        public string Folder { get; } = "";

        public IReadOnlyList<string> Entries { get; } = [];

        private static string Tar(params string[] arguments)
        {
            var tar = new ProcessStartInfo("tar") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in arguments)
                tar.ArgumentList.Add(a);
            var (code, output, errors) = Finish(Process.Start(tar)!, TimeSpan.FromMinutes(2));
            if (code != 0)
                throw new InvalidOperationException($"tar {string.Join(' ', arguments)} failed: {errors}");
            return output;
        }

        /// <summary>
        /// Takes over the process and disposes it, so callers must not use it afterwards. Both
        /// streams must have been redirected. They are read while waiting, because a full pipe
        /// would stop the child from ending. Past the limit the whole process tree is killed, so
        /// that no grandchild, such as a compiler started by the build script, lives on.
        /// </summary>
        internal static (int Code, string Output, string Errors) Finish(Process process, TimeSpan limit)
        {
            using (process)
            {
                var output = process.StandardOutput.ReadToEndAsync();
                var errors = process.StandardError.ReadToEndAsync();
                if (!process.WaitForExit(limit))
                {
                    process.Kill(entireProcessTree: true);
                    throw new TimeoutException($"{process.StartInfo.FileName} did not end within {limit}");
                }
                return (process.ExitCode, output.Result, errors.Result);
            }
        }

        /// <summary>
        /// Climbs from the test's output folder to the first one holding both Pavo.sln and
        /// tools/release. From repo/tests/Game.Tests/bin it passes three folders and returns repo.
        /// Running out of parents throws.
        /// </summary>
        private static string RepositoryRoot()
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Pavo.sln")) && File.Exists(Path.Combine(dir.FullName, "tools", "release")))
                    return dir.FullName;
            }
            throw new DirectoryNotFoundException("Pavo.sln and tools/release not found above " + AppContext.BaseDirectory);
        }

        public void Dispose()
        {
            try
            {
                // An IOException, for example from a file still in use, is swallowed so that a
                // failed clean-up doesn't fail the tests.
                Directory.Delete(_root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
