using System.Diagnostics;
using System.Globalization;
using Pavo.Desktop.Audio;
using Pavo.Desktop.Drawing;
using Pavo.Desktop.Input;
using Pavo.Desktop.Rendering;
using Pavo.Engine;
using Raylib_cs;

namespace Pavo.Desktop.Host;

/// <summary>
/// Runs a world in a desktop window: one engine frame per window frame, with the window's
/// input fed in at the start and the picture drawn at the end (the frame's draw point). The
/// window is resizable; F1 shows and hides the debug view (<see cref="DebugView"/>), F11
/// switches to a borderless full-screen window and back, F12 saves a screenshot into the data folder. Losing focus and minimising reach the world as
/// application notifications; closing the window quits the world and shuts it down. Sound
/// plays through Raylib's audio device, and silently where there is none.
/// Raylib has one window per process, so there is one host at a time.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private static int _open;

    private readonly FrameDrawer _drawer;
    private readonly RaylibAudioOutput _audio;
    private readonly WindowStateTracker _windowState;
    private readonly string _screenshotFolder;
    private long _lastFrame;
    private bool _disposed;
    private readonly float? _fixedStep;
    private readonly FramePacer _pacer;

    /// <summary>Opens the window. Check <see cref="DisplayProbe.HasDisplay(out string)"/> first: without a display this throws.</summary>
    public DesktopHost(World world, DesktopOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        options ??= new DesktopOptions();
        if (!DisplayProbe.HasDisplay(out var reason))
            throw new InvalidOperationException("The window cannot open: " + reason);
        if (Interlocked.Exchange(ref _open, 1) == 1)
            throw new InvalidOperationException("A window is already open; Raylib has one window per process.");

        World = world;
        _fixedStep = options.FixedStep;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = options.Resizable ? ConfigFlags.ResizableWindow : 0;
        if (options.TargetFps > 0)
            flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        OpenWindowAway(options);
        if (!Raylib.IsWindowReady())
        {
            Interlocked.Exchange(ref _open, 0);
            throw new InvalidOperationException("The window could not be created (Raylib's log above says why).");
        }
        // Escape belongs to the game, not to Raylib's built-in quit key.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        WindowIcon.Set(options.IconPath ?? WindowIcon.DefaultPath);
        // The frame rate is kept by our own pacer, on a schedule, after the picture is shown
        // (Raylib's own wait counts from the end of the last frame and so drifts).
        Raylib.SetTargetFPS(0);
        _pacer = new FramePacer(options.TargetFps);

        try
        {
            _drawer = new FrameDrawer(options.FontPath ?? FontLoader.DefaultPath, options.Textures, _pacer, options.TexturesAhead);
        }
        catch
        {
            // The GL driver refused the shader: close the window rather than leave it hanging.
            Raylib.CloseWindow();
            Interlocked.Exchange(ref _open, 0);
            throw;
        }
        _windowState = new WindowStateTracker(world);
        _screenshotFolder = options.ScreenshotFolder ?? Path.Combine(world.DataFolderPath ?? DataFolder.Shared, "screenshots");
        world.InputSource = new RaylibInputSource();
        world.AddSystem(FramePhase.Draw, _drawer);
        if (options.DebugView)
            DebugView.Of(world).Enabled = true;
        _audio = new RaylibAudioOutput(() => ContentLibrary.For(world).Source is FolderContentSource folder ? folder.Root : null);
        AudioSystem.Of(world).Output = _audio;
        Log.Info($"Window open: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, GL {GlInfo.Renderer}");
    }

    public World World { get; }

    /// <summary>Frames run by this host so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>
    /// Milliseconds the last frame waited for its turn after its picture was shown (keeping the
    /// frame rate); the frame's drawing time includes this wait.
    /// </summary>
    public double LastWaitMilliseconds => _drawer.LastWaitMilliseconds;

    /// <summary>Mesh instances drawn in the last frame.</summary>
    public int InstancesDrawn => _drawer.InstanceCount;

    /// <summary>True once the player has asked the window to close.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>
    /// Runs frames until the window is closed, the game quits, <paramref name="maxFrames"/> have
    /// run or <paramref name="stop"/> says so; then quits the world and shuts it down.
    /// </summary>
    public void Run(int? maxFrames = null, Func<bool>? stop = null)
    {
        try
        {
            RunFrames(maxFrames, stop);
        }
        finally
        {
            Finish();
        }
    }

    /// <summary>
    /// Runs up to <paramref name="count"/> frames (no limit when null) at the pace of the window,
    /// stopping early when the window is closed, the game quits or <paramref name="stop"/> says
    /// so. False when the run is over (closed or quitting); the world is left running.
    /// </summary>
    public bool RunFrames(int? count = null, Func<bool>? stop = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        for (int i = 0; count is not int limit || i < limit; i++)
        {
            if (Raylib.WindowShouldClose())
                CloseRequested = true;
            if (CloseRequested || World.QuitRequested || World.IsQuitting)
                return false;
            if (stop?.Invoke() ?? false)
                return false;
            long now = Stopwatch.GetTimestamp();
            float delta = _fixedStep ?? (_lastFrame == 0 ? 1f / 60f : (float)Stopwatch.GetElapsedTime(_lastFrame, now).TotalSeconds);
            _lastFrame = now;
            RunFrame(delta);
        }
        return true;
    }

    /// <summary>Quits the world (every quit callback, with the window still showing) and shuts it down.</summary>
    public void Finish()
    {
        World.Quit();
        World.Shutdown();
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/>: input, the whole engine frame, drawing, window keys.</summary>
    public void RunFrame(float deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _windowState.Observe(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
        World.RunFrame(deltaSeconds);
        FramesRun++;
        WindowKeys();
    }

    /// <summary>Saves the next picture as a PNG at <paramref name="path"/>; <paramref name="done"/> hears whether it worked.</summary>
    public void CaptureNextFrame(string path, Action<bool>? done = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var full = Path.GetFullPath(path);
        _drawer.Capture(full, saved =>
        {
            if (saved)
                Log.Info($"Screenshot saved: {full}");
            else
                Log.Error($"Screenshot could not be saved: {full}");
            done?.Invoke(saved);
        });
    }

    private void WindowKeys()
    {
        var input = World.Input;
        if (input.GetKeyDown(KeyCode.F1))
        {
            var debug = DebugView.Of(World);
            debug.Enabled = !debug.Enabled;
        }
        if (input.GetKeyDown(KeyCode.F11))
            Raylib.ToggleBorderlessWindowed();
        if (input.GetKeyDown(KeyCode.F12))
        {
            var name = "pavo-runner-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
            CaptureNextFrame(Path.Combine(_screenshotFolder, name));
        }
    }

    // Raylib saves its own capture on F12 (it cannot be switched off) into the folder that is
    // current when the window opens. The window opens in a scratch folder of ours, removed
    // when it closes, so that capture never lands where the player started the game; F12's
    // real screenshot is ours, in the data folder.
    private static string? _scratch;

    private static void OpenWindowAway(DesktopOptions options)
    {
        var previous = Directory.GetCurrentDirectory();
        RemoveLeftovers();
        _scratch = Path.Combine(Path.GetTempPath(), $"pavo-window-{Environment.ProcessId}");
        Directory.CreateDirectory(_scratch);
        Directory.SetCurrentDirectory(_scratch);
        try
        {
            Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        }
        finally
        {
            Directory.SetCurrentDirectory(previous);
        }
    }

    // Scratch folders of earlier runs that ended without closing their window (a lost X server).
    private static void RemoveLeftovers()
    {
        try
        {
            foreach (var folder in Directory.EnumerateDirectories(Path.GetTempPath(), "pavo-window-*"))
            {
                if (int.TryParse(Path.GetFileName(folder)["pavo-window-".Length..], out int pid) && !IsRunning(pid))
                    Directory.Delete(folder, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another run's folder, or one we may not touch: leave it.
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static void RemoveScratch()
    {
        if (_scratch is null)
            return;
        try { Directory.Delete(_scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        _scratch = null;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        World.RemoveSystem(FramePhase.Draw, _drawer);
        if (World.InputSource is RaylibInputSource)
            World.InputSource = null;
        _drawer.Dispose();
        if (ReferenceEquals(AudioSystem.Of(World).Output, _audio))
            AudioSystem.Of(World).Output = new SilentAudioOutput();
        _audio.Dispose();
        Raylib.CloseWindow();
        RemoveScratch();
        Interlocked.Exchange(ref _open, 0);
    }
}
