using System.Diagnostics;
using Pavo.Engine;
using Pavo.Toolkit.Flow;

namespace Pavo.Game;

/// <summary>
/// Loads the templates of every scene in the build into the world's content library while the
/// loader shows, a few milliseconds of it per frame, so that a scene started later (a mode
/// picked on the home screen, the next level) only copies them instead of reading, checking and
/// building each file in the frame the player pressed the button. The files are listed on a
/// background thread (reading and parsing only); the loading itself runs in the frame, on the
/// game's thread. Data assets of preloaded templates are not enabled early: each wakes with the
/// scene that uses it, except those of the loader's own next scene, enabled behind its bar.
/// With the warm-up (<see cref="CodeWarmup"/>) and the boot scene's <see cref="Loader"/>, the
/// loader's bar waits for both: once the templates are in, the warm-up has finished and the
/// loader's next scene is built, the world's spare physics bodies are made and the collector
/// runs once, behind the bar. The templates live as long as the game, and what the warm-up's
/// worlds left behind is garbage, so both are sorted out there instead of in the first
/// collections of a level (which otherwise copied them all: 25 ms, and 30-80 ms while the
/// warm-up still ran beside the level).
/// </summary>
internal sealed class ContentPreloader : IFrameSystem
{
    /// <summary>The time a frame gives to loading ahead; one file is always loaded once the list is ready.</summary>
    public static readonly TimeSpan FrameBudget = TimeSpan.FromMilliseconds(4);

    private readonly Task<IReadOnlyList<string>> _listing;
    private readonly Stopwatch _spent = new();
    private IReadOnlyList<string>? _templates;
    private int _next;
    private int _failed;

    private readonly CodeWarmup.Progress? _warmup;
    private readonly Loader? _loader;
    private readonly Scene? _loaderScene;
    private bool _collected;

    private ContentPreloader(Task<IReadOnlyList<string>> listing, CodeWarmup.Progress? warmup, Loader? loader, Scene? loaderScene)
    {
        _listing = listing;
        _warmup = warmup;
        _loader = loader;
        _loaderScene = loaderScene;
    }

    /// <summary>The listing of the build's templates, done on a background thread before any loads.</summary>
    internal Task Listing => _listing;

    /// <summary>True once every template has been loaded (or has failed to).</summary>
    public bool Done { get; private set; }

    /// <summary>Templates loaded ahead so far.</summary>
    public int Loaded => _next - _failed;

    /// <summary>True once everything the loader waits for is done: the templates, the warm-up and the collection.</summary>
    public bool Ready => Done && _collected;

    /// <summary>
    /// The part done of what the loader waits for, from 0 to 1: the warm-up weighs most, the
    /// templates the rest; 1 only once the collector has run.
    /// </summary>
    public float Readiness
    {
        get
        {
            if (Ready)
                return 1f;
            float templates = Done ? 1f : _templates is { Count: > 0 } all ? _next / (float)all.Count : 0f;
            float warmup = _warmup?.Fraction ?? 1f;
            return MathF.Min(0.99f, 0.25f * templates + 0.75f * warmup);
        }
    }

    /// <summary>
    /// Starts loading ahead the templates of <paramref name="world"/>'s build, in build order.
    /// With <paramref name="warmup"/>, a <see cref="Loader"/> in the scene showing now waits for
    /// the templates and the warm-up (<see cref="Readiness"/>), and once both are done the
    /// collector runs behind its bar. Without a loader (a level shown straight away) nothing is
    /// collected: a full collection there would stop the level.
    /// </summary>
    public static ContentPreloader Start(World world, CodeWarmup.Progress? warmup = null)
    {
        var library = ContentLibrary.For(world);
        var scenes = SceneManager.For(world).BuildList.Scenes.Select(s => s.File).ToArray();
        var listing = Task.Run(() =>
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var all = new List<string>();
            foreach (var scene in scenes)
            {
                foreach (var template in library.TemplatesUsedBy(scene))
                {
                    if (seen.Add(template))
                        all.Add(template);
                }
            }
            return (IReadOnlyList<string>)all;
        });
        var loader = warmup is null ? null : GameBoot.FindLoader(world.ActiveScene);
        var preloader = new ContentPreloader(listing, warmup, loader, world.ActiveScene);
        if (loader is not null)
            loader.preparation = () => preloader.Readiness;
        world.AddSystem(FramePhase.EndOfFrame, preloader);
        return preloader;
    }

    public void Run(World world)
    {
        if (Done)
        {
            CollectOnce(world);
            return;
        }
        if (!_listing.IsCompleted)
            return;
        if (_templates is null)
        {
            if (!_listing.IsCompletedSuccessfully)
            {
                Done = true;
                world.Log.Debug($"pavo-runner: the build's templates could not be listed ahead: {_listing.Exception?.GetBaseException().Message}");
                return;
            }
            _templates = _listing.Result;
        }
        var library = ContentLibrary.For(world);
        var frame = Stopwatch.StartNew();
        _spent.Start();
        do
        {
            if (!library.Preload(_templates[_next]))
                _failed++;
            _next++;
        }
        while (_next < _templates.Count && frame.Elapsed < FrameBudget);
        _spent.Stop();
        if (_next < _templates.Count)
            return;
        Done = true;
        world.Log.Debug($"pavo-runner: {Loaded} templates of the build's scenes loaded ahead in {_spent.Elapsed.TotalMilliseconds:F0} ms"
            + (_failed > 0 ? $" ({_failed} did not load; the scenes that use them say why)" : ""));
    }

    private void CollectOnce(World world)
    {
        if (_collected || _loader is null || _warmup is { Done: false })
            return;
        // The loader's next scene is built by now (a few frames), so it is sorted out with the rest.
        if (_loader && _loader.asyncLoadOp is { IsDone: false, Progress: < SceneLoadOperation.ReadyProgress })
            return;
        _collected = true;
        if (world.ActiveScene != _loaderScene)
            return;
        var clock = Stopwatch.StartNew();
        // The next scene's data assets (the save database reading its file, the sound settings)
        // wake here rather than in that scene's first frame, where they cost 4-5 ms.
        if (_loader)
            _loader.asyncLoadOp?.EnableAssetsAhead();
        world.Log.Debug($"pavo-runner: the next scene's data assets enabled behind the loader in {clock.Elapsed.TotalMilliseconds:F0} ms");
        clock.Restart();
        // The world's spare physics bodies and Jitter's tables for them, made here rather than
        // in a level's first frame (a crowd's start asks for them; the world keeps them for
        // every level after).
        PhysicsWorld.Of(world).ReserveBodies(PhysicsWorld.MaxSpareBodies);
        world.Log.Debug($"pavo-runner: spare physics bodies made behind the loader in {clock.Elapsed.TotalMilliseconds:F0} ms");
        clock.Restart();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        world.Log.Debug($"pavo-runner: memory sorted out behind the loader in {clock.Elapsed.TotalMilliseconds:F0} ms");
    }
}
