using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Pavo.Engine;

namespace Pavo.Game;

/// <summary>
/// Readies the game's code on a background thread while the loader's bar fills, so that a
/// level's first frames run compiled code instead of waiting for the compiler method by method.
/// First every method of the game's own assemblies (engine, toolkit, desktop, game, physics
/// library) is compiled; then each mode is played for a few seconds in a world of its own,
/// headless, by the autoplayer, in a scratch data folder that is removed afterwards. Playing
/// reaches what compiling alone cannot: generic code over value types, the serializer's and the
/// copier's per-type tables, the runtime's second, optimised compilation of the busiest methods.
/// Nothing of the player's world is touched.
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

    /// <summary>The scenes played ahead: each mode, then the home screen.</summary>
    internal static readonly string[] Scenes = ["Count", "Gun", "Shoot", "Brain", "Home"];

    /// <summary>Frames each scene is played for (ten seconds of a level: its start panel, then the run).</summary>
    internal const int FramesPerScene = 600;

    /// <summary>The warm-up's steps: the pictures, each assembly compiled, each scene played.</summary>
    internal static int Steps => 1 + Assemblies.Length + Scenes.Length;

    /// <summary>
    /// Starts the warm-up; <paramref name="log"/> hears how long it took. <paramref name="content"/>
    /// is where the game reads its content when that is not the folder beside the program.
    /// </summary>
    public static Progress Start(Logger log, ContentSource? content = null)
    {
        var progress = new Progress();
        var thread = new Thread(() =>
        {
            try
            {
                // The pictures first: the window asks for them before its first frame.
                DrawTextures(log);
                progress.Step();
                Compile(log, progress);
                PlayScenes(log, content, progress);
            }
            finally
            {
                progress.Finish();
            }
        }) { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return progress;
    }

    /// <summary>How far the warm-up has come, read by the game's thread while the warm-up's own runs.</summary>
    internal sealed class Progress
    {
        private int _steps;
        private volatile bool _done;

        /// <summary>The part done, from 0 to 1 (1 only once the warm-up has ended, however it ended).</summary>
        public float Fraction => _done ? 1f : MathF.Min(0.99f, Volatile.Read(ref _steps) / (float)Steps);

        public bool Done => _done;

        internal void Step() => Interlocked.Increment(ref _steps);

        internal void Finish() => _done = true;
    }

    private static void DrawTextures(Logger log)
    {
        try
        {
            Art.GameTextures.DrawAll();
        }
        catch (Exception e)
        {
            // The window draws them itself when it needs them.
            log.Warning($"pavo-runner: drawing the pictures ahead stopped: {e.GetType().Name}: {e.Message}");
        }
    }

    private static void Compile(Logger log, Progress progress)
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
                progress.Step();
            }
            log.Info($"pavo-runner: {prepared} methods compiled ahead in {clock.Elapsed.TotalSeconds:F1} s");
        }
        catch (Exception e)
        {
            // Compiling ahead only saves time later; whatever stops it must not stop the game.
            log.Warning($"pavo-runner: compiling ahead stopped after {prepared} methods: {e.GetType().Name}: {e.Message}");
        }
    }

    private static void PlayScenes(Logger log, ContentSource? content, Progress progress)
    {
        var clock = Stopwatch.StartNew();
        int played = 0;
        foreach (var scene in Scenes)
        {
            try
            {
                if (Play(scene, content))
                    played++;
            }
            catch (Exception e)
            {
                // Playing ahead only saves time later; a fault here is the player's world's to meet, not this one's.
                log.Warning($"pavo-runner: playing '{scene}' ahead stopped: {e.GetType().Name}: {e.Message}");
            }
            progress.Step();
        }
        log.Info($"pavo-runner: {played} scenes played ahead in {clock.Elapsed.TotalSeconds:F1} s");
    }

    /// <summary>Plays <paramref name="scene"/> headless for <see cref="FramesPerScene"/> frames; false when it does not load.</summary>
    internal static bool Play(string scene, ContentSource? content)
    {
        // A scratch data folder of its own, removed with the host: the player's saves are never read or written.
        using var host = new HeadlessHost(GameRunner.FixedStep, seed: 1);
        if (content is not null)
            ContentLibrary.Use(host.World, content);
        var crowd = new Autoplay.Autoplayer(Autoplay.AutoplayMode.BestLine, host.Input) { PressContinue = true, PressRetry = true };
        host.World.InputSource = new Autoplay.GunAutoplayer(Autoplay.AutoplayMode.BestLine, crowd) { PressContinue = true, PressRetry = true };
        if (!GameBoot.Start(host.World, scene))
            return false;
        for (int i = 0; i < FramesPerScene && host.World.Fault is null && !host.World.QuitRequested; i++)
            host.RunFrame();
        return host.World.Fault is null;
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
