using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Pavo.Engine;

namespace Pavo.Game;

/// <summary>
/// Compiles the game's own code (engine, toolkit, desktop, game, physics library) on a
/// background thread while the loader's bar fills, so that a level's first frames run compiled
/// code instead of waiting for the compiler method by method. Generic code over value types is
/// left to the runtime, which compiles it on first use as usual.
/// </summary>
internal static class CodeWarmup
{
    private static readonly Assembly[] Assemblies =
    [
        typeof(World).Assembly,
        typeof(Pavo.Toolkit.Actions.PAVO_Action).Assembly,
        typeof(Pavo.Desktop.Host.DesktopHost).Assembly,
        typeof(CodeWarmup).Assembly,
        typeof(Jitter2.World).Assembly,
    ];

    /// <summary>Starts the warm-up; <paramref name="log"/> hears how long it took.</summary>
    public static Thread Start(Logger log)
    {
        var thread = new Thread(() => Run(log)) { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return thread;
    }

    private static void Run(Logger log)
    {
        var clock = Stopwatch.StartNew();
        int prepared = 0;
        try
        {
            foreach (var assembly in Assemblies)
            {
                Type[] types;
                try
                {
                    types = assembly.GetTypes();
                }
                catch (ReflectionTypeLoadException e)
                {
                    types = e.Types.Where(t => t is not null).ToArray()!;
                }
                foreach (var type in types)
                    prepared += Prepare(type);
            }
            log.Info($"pavo-runner: {prepared} methods compiled ahead in {clock.Elapsed.TotalSeconds:F1} s");
        }
        catch (Exception e)
        {
            // Compiling ahead only saves time later; whatever stops it must not stop the game.
            log.Warning($"pavo-runner: compiling ahead stopped after {prepared} methods: {e.GetType().Name}: {e.Message}");
        }
    }

    private static int Prepare(Type type)
    {
        if (type.ContainsGenericParameters)
            return 0;
        int prepared = 0;
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var method in type.GetMethods(all))
        {
            if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0)
                continue;
            prepared += TryPrepare(method.MethodHandle);
        }
        foreach (var constructor in type.GetConstructors(all))
        {
            if (!constructor.IsStatic)
                prepared += TryPrepare(constructor.MethodHandle);
        }
        return prepared;
    }

    private static int TryPrepare(RuntimeMethodHandle handle)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(handle);
            return 1;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or InvalidProgramException or MissingMethodException)
        {
            // Some methods (runtime-provided, or needing a type argument) cannot be compiled ahead; they compile on first use.
            return 0;
        }
    }
}
