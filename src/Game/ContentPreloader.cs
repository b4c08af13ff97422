using System.Diagnostics;
using Pavo.Engine;

namespace Pavo.Game;

/// <summary>
/// Loads the templates of every scene in the build into the world's content library while the
/// loader shows, a few milliseconds of it per frame, so that a scene started later (a mode
/// picked on the home screen, the next level) only copies them instead of reading, checking and
/// building each file in the frame the player pressed the button. The files are listed on a
/// background thread (reading and parsing only); the loading itself runs in the frame, on the
/// game's thread. Data assets are not enabled early: each still wakes with the scene that uses it.
/// Once the templates are in and the warm-up (<see cref="CodeWarmup"/>) has finished, and the
/// loader still shows, the collector runs once: the templates live as long as the game, and
/// what the warm-up's worlds left behind is garbage, so both are sorted out behind the loader's
/// bar instead of in the first collection of a level (which otherwise copied them all: 25 ms).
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

    private readonly Func<bool>? _warmedUp;
    private readonly Scene? _loaderScene;
    private bool _collected;

    private ContentPreloader(Task<IReadOnlyList<string>> listing, Func<bool>? warmedUp, Scene? loaderScene)
    {
        _listing = listing;
        _warmedUp = warmedUp;
        _loaderScene = loaderScene;
    }

    /// <summary>The listing of the build's templates, done on a background thread before any loads.</summary>
    internal Task Listing => _listing;

    /// <summary>True once every template has been loaded (or has failed to).</summary>
    public bool Done { get; private set; }

    /// <summary>Templates loaded ahead so far.</summary>
    public int Loaded => _next - _failed;

    /// <summary>
    /// Starts loading ahead the templates of <paramref name="world"/>'s build, in build order.
    /// With <paramref name="warmedUp"/> (true once the warm-up has finished) the collector runs
    /// once both are done, if the scene showing then is still the one showing now (the loader).
    /// </summary>
    public static ContentPreloader Start(World world, Func<bool>? warmedUp = null)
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
        var preloader = new ContentPreloader(listing, warmedUp, warmedUp is null ? null : world.ActiveScene);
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
        if (_collected || _warmedUp is null || !_warmedUp())
            return;
        _collected = true;
        if (world.ActiveScene != _loaderScene)
            return;
        var clock = Stopwatch.StartNew();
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
