/*
 * Boots worlds through GameStartup and checks which start-up hooks run, in what order, and what
 * stops them. Hooks come from two sources: marked static methods found by scanning an assembly,
 * and delegates given to Add. Both write into one list, held by a Journal that is a service of the
 * world, so the order of its lines is the order of the calls.
 */
using System.Reflection;
using Pavo.Engine.Tests.Content;

namespace Pavo.Engine.Tests.Scenes;

/// <summary>
/// Marked start-up hooks; they act only in a world that asked for a journal, so other tests
/// that boot a world are not disturbed (apart from the skipped wrong-shape line).
/// </summary>
public static class MarkedStartupHooks
{
    public sealed class Journal
    {
        public List<string> Lines = new();
    }

    /// <summary>
    /// The first call creates the journal and so switches the hooks on for this world; call it
    /// before Boot to record anything.
    /// </summary>
    public static List<string> Of(World world) => world.GetOrAddService(_ => new Journal()).Lines;

    /// <summary>
    /// Without a journal the hook gets a new list that nobody keeps, so its line is lost without an
    /// error.
    /// </summary>
    private static List<string> Scratch(World world) => world.GetService<Journal>()?.Lines ?? new List<string>();

    [RuntimeInitialize(StartupPhase.AfterSceneLoad)]
    private static void After() => Scratch(World.Current).Add("marked after: " + Describe(World.Current));

    /// <summary>
    /// Takes the World while After takes nothing, and both are private: the scan accepts either
    /// shape and does not need public methods.
    /// </summary>
    [RuntimeInitialize(StartupPhase.SubsystemRegistration)]
    private static void Earliest(World world) => Scratch(world).Add("marked earliest");

    [RuntimeInitialize(StartupPhase.BeforeSceneLoad)]
    public static void Before() => Scratch(World.Current).Add("marked before: " + Describe(World.Current));

    [RuntimeInitialize(StartupPhase.BeforeSceneLoad)]
    public static void Throws()
    {
        // The first test still finds the AfterSceneLoad lines in the journal, so an exception here
        // is logged and start-up goes on.
        if (World.Current.GetService<Journal>() is not null)
            throw new InvalidOperationException("hook failed");
    }

    [RuntimeInitialize]
    public static void WrongShape(int notAllowed) => Scratch(World.Current).Add("wrong " + notAllowed);

    /// <summary>
    /// The sum of Awakes shows whether scene objects are awake in a phase: 0 while only Untitled
    /// exists, 1 once Boot and its single probe are loaded.
    /// </summary>
    private static string Describe(World world) =>
        string.Join(",", world.Scenes.Select(s => s.Name)) + " awake " + GameObject.FindObjectsOfType<ContentProbe>().Sum(p => p.Awakes);
}

public class GameStartupTests
{
    [Fact]
    public void Start_up_runs_the_earliest_hooks_then_those_before_the_first_scene_then_those_after_it()
    {
        using var host = SceneFixtures.Host();
        var journal = MarkedStartupHooks.Of(host.World);
        // The phase decides the order, not the order of adding: "added after" is added first and
        // comes out last. Within a phase the marked hook runs before the added one.
        var startup = new GameStartup(host.World)
            .ScanOnly(typeof(GameStartupTests).Assembly)
            .Add(StartupPhase.AfterSceneLoad, () => journal.Add("added after"))
            .Add(StartupPhase.SubsystemRegistration, w => journal.Add("added earliest"));

        var first = startup.Boot();

        Assert.Equal("Boot", first.Value.Name);
        Assert.Equal(
            ["marked earliest", "added earliest", "marked before: Untitled awake 0", "marked after: Boot awake 1", "added after"],
            journal);
        var errors = host.Log.Lines(LogLevel.Error);
        Assert.Contains(errors, e => e.Contains("hook failed"));
        Assert.Contains("[RuntimeInitialize] Pavo.Engine.Tests.Scenes.MarkedStartupHooks.WrongShape is skipped: it must be static and take no argument or a World.", errors);
    }

    [Fact]
    public void A_first_scene_that_fails_stops_start_up_before_the_later_hooks()
    {
        using var host = SceneFixtures.Host();
        var journal = MarkedStartupHooks.Of(host.World);
        var result = new GameStartup(host.World).ScanOnly(typeof(GameStartupTests).Assembly).Boot("scenes/broken.json");

        Assert.False(result.Ok);
        // Only the later phase is ruled out, because hooks of the earlier phases may already have
        // written their lines.
        Assert.DoesNotContain(journal, l => l.StartsWith("marked after", StringComparison.Ordinal));
        Assert.Contains("The first scene failed to load; the game cannot start.", host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void Start_up_looks_only_in_the_assemblies_it_is_given()
    {
        using var host = SceneFixtures.Host();
        new GameStartup(host.World).ScanOnly(typeof(World).Assembly).Boot("Main");
        Assert.Empty(MarkedStartupHooks.Of(host.World));
        Assert.Equal("Main", host.World.ActiveScene.Name);
    }
}
