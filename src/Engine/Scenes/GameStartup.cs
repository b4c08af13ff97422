using System.Reflection;

namespace Pavo.Engine;

/// <summary>
/// Starts a game world: the earliest hooks, the hooks before the first scene loads, the first
/// scene (build index 0 unless told otherwise), then the hooks after it has loaded. Hooks are
/// static methods marked <see cref="RuntimeInitializeAttribute"/> in the game's assemblies,
/// and actions added with <see cref="Add"/>; within a phase the marked methods run first
/// (ordered by assembly, type and declaration), then the added actions in the order given.
/// A hook that throws is logged and the rest still run.
/// </summary>
public sealed class GameStartup
{
    private readonly List<(StartupPhase Phase, Action<World> Hook)> _added = new();
    private readonly List<Assembly> _assemblies = new();
    private bool _scanLoaded = true;

    public GameStartup(World world)
    {
        World = world;
    }

    public World World { get; }

    /// <summary>Adds a hook from code.</summary>
    public GameStartup Add(StartupPhase phase, Action<World> hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        _added.Add((phase, hook));
        return this;
    }

    public GameStartup Add(StartupPhase phase, Action hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        return Add(phase, _ => hook());
    }

    /// <summary>
    /// Looks for marked methods only in <paramref name="assemblies"/> and the assemblies they
    /// reference that use the engine, rather than every loaded assembly. Their component and
    /// asset classes become known to content files too.
    /// </summary>
    public GameStartup ScanOnly(params Assembly[] assemblies)
    {
        _scanLoaded = false;
        _assemblies.AddRange(assemblies);
        return this;
    }

    /// <summary>Runs start-up with the first scene of the build list, or <paramref name="firstScene"/> (a name or a path).</summary>
    public ContentResult<Scene> Boot(string? firstScene = null)
    {
        World.MakeCurrent();
        var hooks = FindMarked();
        Run(hooks, StartupPhase.SubsystemRegistration);
        Run(hooks, StartupPhase.BeforeSceneLoad);
        ContentLibrary.For(World).ApplyPhysicsSettings();
        var scenes = SceneManager.For(World);
        var loaded = firstScene is null ? scenes.LoadSceneNow(0) : scenes.LoadSceneNow(firstScene);
        if (!loaded.Ok)
        {
            World.Log.Error("The first scene failed to load; the game cannot start.");
            return loaded;
        }
        Run(hooks, StartupPhase.AfterSceneLoad);
        return loaded;
    }

    /// <summary>Start-up with the marked hooks of every loaded assembly.</summary>
    public static ContentResult<Scene> Boot(World world, string? firstScene = null) => new GameStartup(world).Boot(firstScene);

    private void Run(List<(StartupPhase Phase, MethodInfo Method)> marked, StartupPhase phase)
    {
        foreach (var (p, method) in marked)
        {
            if (p != phase)
                continue;
            try
            {
                method.Invoke(null, method.GetParameters().Length == 0 ? null : [World]);
            }
            catch (TargetInvocationException e)
            {
                World.Log.Exception(e.InnerException ?? e);
            }
        }
        foreach (var (p, hook) in _added)
        {
            if (p != phase)
                continue;
            try { hook(World); } catch (Exception e) { World.Log.Exception(e); }
        }
    }

    private List<(StartupPhase, MethodInfo)> FindMarked()
    {
        var assemblies = _scanLoaded ? LoadedGameAssemblies() : WithReferences(_assemblies);
        var found = new List<(StartupPhase, MethodInfo)>();
        foreach (var assembly in assemblies.OrderBy(a => a.GetName().Name, StringComparer.Ordinal))
        {
            TypeCatalog.Register(assembly);
            foreach (var type in Types(assembly).OrderBy(t => t.FullName, StringComparer.Ordinal))
            {
                const BindingFlags flags = BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                foreach (var method in type.GetMethods(flags).OrderBy(m => m.MetadataToken))
                {
                    var mark = method.GetCustomAttribute<RuntimeInitializeAttribute>();
                    if (mark is null)
                        continue;
                    var ps = method.GetParameters();
                    bool fits = method.IsStatic && !method.ContainsGenericParameters
                        && (ps.Length == 0 || ps.Length == 1 && ps[0].ParameterType == typeof(World));
                    if (fits)
                        found.Add((mark.Phase, method));
                    else
                        World.Log.Error($"[RuntimeInitialize] {type.FullName}.{method.Name} is skipped: it must be static and take no argument or a World.");
                }
            }
        }
        return found;
    }

    private static IEnumerable<Assembly> LoadedGameAssemblies() =>
        AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic && UsesEngine(a));

    // The given assemblies and, transitively, the ones they reference that use the engine.
    private static List<Assembly> WithReferences(IEnumerable<Assembly> roots)
    {
        var seen = new List<Assembly>();
        var pending = new Stack<Assembly>(roots);
        while (pending.Count > 0)
        {
            var a = pending.Pop();
            if (seen.Contains(a) || !UsesEngine(a))
                continue;
            seen.Add(a);
            foreach (var name in a.GetReferencedAssemblies())
            {
                try { pending.Push(Assembly.Load(name)); } catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
        return seen;
    }

    private static bool UsesEngine(Assembly a)
    {
        var engine = typeof(GameStartup).Assembly;
        return a == engine || a.GetReferencedAssemblies().Any(r => r.Name == engine.GetName().Name);
    }

    private static Type[] Types(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null).ToArray()!;
        }
    }
}
