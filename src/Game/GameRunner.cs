using System.Diagnostics;
using System.Runtime.InteropServices;
using Pavo.Desktop;
using Pavo.Desktop.Host;
using Pavo.Engine;
using Pavo.Toolkit.Feedback;

namespace Pavo.Game;

/// <summary>
/// Plays the game as the command line asked: in a window, or headless (no window, a fixed
/// 1/60 s step per frame) when asked or when no display can be reached. Returns the process's
/// exit code: 0 when the run went as asked, 1 when it could not.
/// </summary>
public static class GameRunner
{
    public const float FixedStep = 1f / 60f;

    public static int Run(GameOptions options)
    {
        ReplayFile? replay = null;
        string? replayFolder = null;
        if (options.Replay is not null)
        {
            replay = GameReplay.Load(options, out var why);
            if (replay is null)
            {
                Console.Error.WriteLine("pavo-runner: " + why);
                return 1;
            }
            // The recording's run, from the stored files it started with, in a folder of its own.
            replayFolder = GameReplay.PrepareDataFolder(replay);
            options = options with { Seed = replay.Seed, Scene = replay.Scene, FixedStep = replay.FixedStep, DataDir = replayFolder, Autoplay = null };
        }
        try
        {
            return Run(options, replay);
        }
        finally
        {
            if (replayFolder is not null)
                TryDelete(replayFolder);
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static int Run(GameOptions options, ReplayFile? replay)
    {
        string dataFolder;
        try
        {
            if (options.DataDir is not null)
                DataFolder.Override(options.DataDir);
            dataFolder = DataFolder.Shared;
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"pavo-runner: no data folder: {e.Message}");
            return 1;
        }

        // Two games on one folder would overwrite each other's progress: the second one stops
        // here, before anything is read or written.
        if (!DataFolderLock.TryAcquire(dataFolder, out var folderLock, out var lockProblem))
        {
            Console.Error.WriteLine($"pavo-runner: {lockProblem}.");
            return 1;
        }
        using var heldFolder = folderLock;

        bool window = !options.Headless;
        if (window && !DisplayProbe.HasDisplay(out var reason))
        {
            if (options.Screenshot is not null)
            {
                Console.Error.WriteLine($"pavo-runner: cannot take a screenshot without a window: {reason}");
                return 1;
            }
            Console.Error.WriteLine($"pavo-runner: {reason}");
            Console.Error.WriteLine("pavo-runner: running headless instead (no window, fixed 1/60 s steps).");
            window = false;
        }

        var missing = GameFiles.Missing(window);
        if (missing.Count > 0)
        {
            Console.Error.WriteLine("pavo-runner: " + GameFiles.Describe(missing));
            return 1;
        }

        int seed = options.Seed ?? Random.Shared.Next();
        ReplayFile? recording = null;
        if (options.Record is not null)
        {
            try
            {
                recording = GameReplay.NewRecording(options, seed, dataFolder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"pavo-runner: cannot record: {e.Message}");
                return 1;
            }
        }
        var console = new Logger { EchoToConsole = true, KeepEntries = false, ConsoleLevel = options.Verbose ? LogLevel.Debug : LogLevel.Info };
        var world = new World(console, seed, dataFolder);
        world.Log.Info($"pavo-runner {Application.Version}: seed {seed}, data folder {dataFolder}");
        if (options.ContentDir is not null)
            ContentLibrary.Use(world, new FolderContentSource(Path.GetFullPath(options.ContentDir)));
        var run = new ReplayRun(recording, replay);
        if (run.Active)
            GameReplay.DigestStoredValues(world);
        CodeWarmup.Progress? warmup = window ? CodeWarmup.Start(world.Log, options.ContentDir is null ? null : ContentLibrary.For(world).Source) : null;

        StateFileWriter? state = null;
        try
        {
            if (options.StateFile is not null)
                state = OpenStateFile(world, options.StateFile);
            using var stop = new StopSignal();
            int code = window ? RunWindow(world, options, stop, run, warmup) : RunHeadless(world, options, stop, run);
            return run.Finish(options, code);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"pavo-runner: {e.Message}");
            world.Shutdown();
            return 1;
        }
        finally
        {
            state?.Dispose();
        }
    }

    private static StateFileWriter OpenStateFile(World world, string path)
    {
        StateFileWriter state;
        try
        {
            state = new StateFileWriter(path);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"the state file '{path}' cannot be written: {e.Message}", e);
        }
        world.AddSystem(FramePhase.EndOfFrame, state);
        // The last line is written after every quit callback has had its say.
        world.Quitting += () => state.Write(world);
        return state;
    }

    private static int RunWindow(World world, GameOptions options, StopSignal stop, ReplayRun run, CodeWarmup.Progress? warmup)
    {
        DesktopHost host;
        try
        {
            host = new DesktopHost(world, new DesktopOptions
            {
                Title = "Pavo Runner " + Application.Version,
                Textures = Art.GameTextures.Find,
                TexturesAhead = Art.GameTextures.Names,
                DebugView = options.DebugView,
                // A recorded or replayed run moves the game by the same step every frame, whatever the window's pace.
                FixedStep = run.Active ? options.FixedStep ?? GameReplay.DefaultStep : null,
            });
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"pavo-runner: {e.Message}");
            if (options.Screenshot is not null)
            {
                world.Shutdown();
                return 1;
            }
            Console.Error.WriteLine("pavo-runner: running headless instead (no window, fixed 1/60 s steps).");
            return RunHeadless(world, options, stop, run);
        }
        using var owned = host;
        DebugView.Of(world).Gathering += Debugging.FormationMarks.Gather;
        if (options.FrameTimes is not null)
            FrameTimeRecorder.Attach(world, options.FrameTimes, () => host.LastWaitMilliseconds);
        UseAutoplayer(world, options);
        run.Attach(world);
        // A mode asked for on the command line comes after the loader, as one picked on the home
        // screen does. A recorded or replayed run and a screenshot of frame N count their frames
        // from the scene itself, so they start in it.
        bool straight = run.Active || options.Screenshot is not null;
        if (!(straight ? GameBoot.Start(world, options.Scene) : GameBoot.StartBehindLoader(world, options.Scene)))
        {
            world.Shutdown();
            return 1;
        }
        ContentPreloader.Start(world, warmup);
        var source = ContentLibrary.For(world).Source;
        using var reload = new LiveReload(world, source, options.Watch && source is FolderContentSource folder ? folder.Root : null);
        bool? saved = null;
        try
        {
            if (options.Screenshot is not { } path)
            {
                // The window stays up after a fault, with its message, until the player closes it.
                host.RunFrames(run.FrameLimit(options.Frames), () => stop.Requested() || run.Over);
                return Faulted(world) ? 1 : 0;
            }
            // The picture of frame N: N - 1 frames, then one more that is read back.
            int before = Math.Min(options.Frames ?? int.MaxValue, options.AfterFrames) - 1;
            if (host.RunFrames(before, stop.Requested))
            {
                host.CaptureNextFrame(path, ok => saved = ok);
                host.RunFrames(1, stop.Requested);
            }
            if (saved == true)
                return 0;
            Console.Error.WriteLine(saved is null
                ? "pavo-runner: the game ended before the screenshot was taken."
                : $"pavo-runner: the screenshot could not be saved to {path}.");
            return 1;
        }
        finally
        {
            host.Finish();
        }
    }

    private static int RunHeadless(World world, GameOptions options, StopSignal stop, ReplayRun run)
    {
        world.InputSource = new ScriptedInput();
        if (options.FrameTimes is not null)
            FrameTimeRecorder.Attach(world, options.FrameTimes);
        UseAutoplayer(world, options);
        run.Attach(world);
        if (!GameBoot.Start(world, options.Scene))
        {
            world.Shutdown();
            return 1;
        }
        try
        {
            // With a frame count the run goes as fast as it can; without one it keeps to real time.
            var clock = Stopwatch.StartNew();
            float step = options.FixedStep ?? FixedStep;
            int? frames = run.FrameLimit(options.Frames);
            for (long frame = 0; frames is not int limit || frame < limit; frame++)
            {
                if (world.QuitRequested || stop.Requested() || run.Over || world.Fault is not null)
                    break;
                // A replay runs as fast as it can.
                if (frames is null && !run.Replaying)
                {
                    var due = TimeSpan.FromSeconds(frame * (double)step);
                    if (due > clock.Elapsed)
                        Thread.Sleep(due - clock.Elapsed);
                }
                world.RunFrame(step);
            }
        }
        finally
        {
            world.Quit();
            world.Shutdown();
        }
        return Faulted(world) ? 1 : 0;
    }

    /// <summary>True, with the fault told on the console, when the game met a fault it could not go on from.</summary>
    private static bool Faulted(World world)
    {
        if (world.Fault is null)
            return false;
        Console.Error.WriteLine($"pavo-runner: {world.Fault}");
        return true;
    }

    /// <summary>
    /// With --autoplay the autoplayers add their taps and keys to the window's (or the script's)
    /// input: the crowd's and the gun runner's, each of which plays only when its mode is on the road.
    /// </summary>
    private static void UseAutoplayer(World world, GameOptions options)
    {
        if (options.Autoplay is not { } mode)
            return;
        bool onward = mode == Autoplay.AutoplayMode.BestLine;
        var crowd = new Autoplay.Autoplayer(mode, world.InputSource) { PressContinue = onward, PressRetry = true };
        world.InputSource = new Autoplay.GunAutoplayer(mode, crowd) { PressContinue = onward, PressRetry = true };
    }

    /// <summary>
    /// Ctrl+C and SIGTERM end the run between frames, so the game quits properly. A frame that
    /// does not end within <see cref="Grace"/> of the request (a stuck or endless one) does not
    /// hold the game: the process ends there. Every save is an atomic replace, so nothing
    /// stored is torn by that; only what changed since the last save is lost.
    /// </summary>
    internal sealed class StopSignal : IDisposable
    {
        public static readonly TimeSpan Grace = TimeSpan.FromSeconds(1);

        /// <summary>The exit code of a run ended by a signal before its frame finished (128 + SIGTERM).</summary>
        public const int StoppedByForce = 143;

        private readonly PosixSignalRegistration? _terminate;
        private readonly Action<int> _exit;
        private volatile bool _requested;
        private volatile bool _disposed;
        private int _watching;

        public StopSignal()
            : this(Environment.Exit)
        {
        }

        /// <param name="exit">Ends the process with a code; tests pass their own.</param>
        internal StopSignal(Action<int> exit)
        {
            _exit = exit;
            Console.CancelKeyPress += OnCancel;
            if (!OperatingSystem.IsWindows())
                _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
                {
                    context.Cancel = true;
                    Request();
                });
        }

        public Func<bool> Requested => () => _requested;

        /// <summary>Asks the run to stop, and ends the process if the run is still going after <see cref="Grace"/>.</summary>
        public void Request()
        {
            _requested = true;
            if (Interlocked.Exchange(ref _watching, 1) == 1)
                return;
            var watchdog = new Thread(() =>
            {
                Thread.Sleep(Grace);
                if (_disposed)
                    return;
                Console.Error.WriteLine($"pavo-runner: a frame did not end within {Grace.TotalSeconds} s of the request to stop; ending now.");
                _exit(StoppedByForce);
            }) { IsBackground = true, Name = "stop watchdog" };
            watchdog.Start();
        }

        private void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            e.Cancel = true;
            Request();
        }

        public void Dispose()
        {
            _disposed = true;
            Console.CancelKeyPress -= OnCancel;
            _terminate?.Dispose();
        }
    }
}
