using Pavo.Engine;

namespace Pavo.Game;

/// <summary>
/// Reloads the running scene's content from disk when F5 is pressed or, with --watch, when a
/// content file changes. The new files are checked first in a world of their own; a mistake is
/// shown on screen (the loader's message: file, object, field) and the running level goes on
/// untouched. When they check, the templates are read again and the scene restarts on its
/// stored level.
/// </summary>
internal sealed class LiveReload : IFrameSystem, IDisposable
{
    private const double Settle = 0.3;

    private readonly ContentSource _source;
    private readonly FileSystemWatcher? _watcher;
    private long _changedAt = -1;
    private ReloadBanner? _banner;

    public LiveReload(World world, ContentSource source, string? watchFolder)
    {
        _source = source;
        if (watchFolder is not null)
        {
            _watcher = new FileSystemWatcher(watchFolder) { IncludeSubdirectories = true, NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size };
            _watcher.Changed += OnChange;
            _watcher.Created += OnChange;
            _watcher.Renamed += OnChange;
            _watcher.EnableRaisingEvents = true;
            world.Log.Info($"pavo-runner: watching {watchFolder} for content changes (F5 reloads too).");
        }
        world.AddSystem(FramePhase.EndOfFrame, this);
    }

    /// <summary>How many reloads took effect, and the last reload's mistake (empty when it checked).</summary>
    public int Reloads { get; private set; }

    public string LastError { get; private set; } = "";

    private void OnChange(object sender, FileSystemEventArgs e) =>
        Interlocked.Exchange(ref _changedAt, System.Diagnostics.Stopwatch.GetTimestamp());

    public void Run(World world)
    {
        bool asked = world.Input.GetKeyDown(KeyCode.F5);
        long changed = Interlocked.Read(ref _changedAt);
        // Editors write a file in several steps: wait until the folder has been quiet a moment.
        if (changed >= 0 && System.Diagnostics.Stopwatch.GetElapsedTime(changed).TotalSeconds >= Settle)
        {
            Interlocked.CompareExchange(ref _changedAt, -1, changed);
            asked = true;
        }
        if (asked)
            Reload(world);
    }

    /// <summary>Checks the running scene's files as they are on disk now and, when they check, restarts the scene from them.</summary>
    public bool Reload(World world)
    {
        var scenes = SceneManager.For(world);
        var scene = scenes.ActiveScene;
        var file = scene.Path.Length > 0 ? scene.Path : scenes.BuildList.Find(scene.Name)?.File;
        if (file is null)
            return Fail(world, $"the scene '{scene.Name}' has no content file to reload.");

        var problem = Check(file);
        world.MakeCurrent();
        if (problem is not null)
            return Fail(world, problem);

        ContentLibrary.For(world).ForgetTemplates();
        scenes.LoadScene(file);
        Reloads++;
        LastError = "";
        GameState.Publish("reload.count", Reloads);
        GameState.Publish("reload.error", "");
        _banner?.Hide();
        world.Log.Info($"pavo-runner: reloaded {file} from disk.");
        return true;
    }

    /// <summary>The loader's message for the scene file and everything it uses, read afresh in a scratch world; null when all of it loads.</summary>
    private string? Check(string file)
    {
        using var scratch = new ScratchWorld();
        var library = ContentLibrary.Use(scratch.World, _source);
        var checkedFile = library.TryCheck(file);
        return checkedFile.Ok ? null : checkedFile.Message;
    }

    private bool Fail(World world, string message)
    {
        LastError = message;
        GameState.Publish("reload.error", message);
        world.Log.Warning("pavo-runner: the content was not reloaded: " + message);
        _banner ??= new ReloadBanner(world);
        _banner.Show("Content not reloaded (the level goes on):\n" + message);
        return false;
    }

    public void Dispose() => _watcher?.Dispose();

    private sealed class ScratchWorld : IDisposable
    {
        public readonly World World = new(new Logger { EchoToConsole = false });

        public void Dispose() => World.Shutdown();
    }
}
