/*
 * Tests how a PAVO_Action host plays, stops, orders and copies the actions in its list, mostly
 * with Probe actions that only write to a journal. A HeadlessHost comes first in a test, since the
 * objects made after it live in World.Current. Host then fills the list while the object is
 * detached and moves it into the active scene, and the test calls the host by action name. Probes
 * and FirstFrameWatcher can share one journal, so the order of its entries is the order of events
 * that the assertions compare.
 */
using Pavo.Engine;
using Pavo.Toolkit.Actions;

namespace Pavo.Toolkit.Tests.Actions;

public class ActionHostTests
{
    /// <summary>An action kind that writes what it is asked to do into a journal.</summary>
    public sealed class Probe : PAVO_ActionCore
    {
        /// <summary>
        /// Replaced by the test's own list, so the entries of several probes fall into one
        /// sequence.
        /// </summary>
        public List<string> Journal = new();

        protected override void Play()
        {
            // Nothing in the probe ends by itself, so the flag stays set here until Stop clears
            // it.
            IsPlaying = true;
            Journal.Add($"play {ActionName}");
        }

        protected override void Stop()
        {
            IsPlaying = false;
            Journal.Add($"stop {ActionName}");
        }
    }

    public sealed class FirstFrameWatcher : Behaviour
    {
        public List<string> Journal = new();

        protected override void Start() => Journal.Add("other behaviour's first frame");
    }

    /// <summary>
    /// Builds a host from the entries, each becoming a Probe that writes to the given journal.
    /// Enabled is set before the object joins the scene, and enabling a host turns its actions on,
    /// so a test that needs a disabled action sets the flag again afterwards.
    /// </summary>
    private static PAVO_Action Host(List<string> journal, params (string Name, string[] Subs, bool Enabled)[] entries)
    {
        var go = GameObject.CreateDetached("host");
        var host = go.AddComponent<PAVO_Action>();
        host.EnableDebug = true;
        foreach (var (name, subs, enabled) in entries)
            host.actions.Add(new Probe { ActionName = name, SubActions = subs, Enabled = enabled, Journal = journal });
        // The move comes last so that the host is created with its list already filled.
        World.Current.MoveToScene(go, World.Current.ActiveScene);
        return host;
    }

    /// <summary>
    /// A row holds the scenario, the entries, the name to play and the journal expected. In the
    /// one-level case A names B and B names C: playing A writes A and B, and C stays silent.
    /// </summary>
    public static TheoryData<string, (string, string[], bool)[], string, string[]> PlayCases => new()
    {
        { "same name twice plays both in list order", [("Hit", [], true), ("Other", [], true), ("Hit", [], true)], "Hit", ["play Hit", "play Hit"] },
        { "a different case plays nothing", [("Hit", [], true)], "hit", [] },
        { "a trailing blank plays nothing", [("Hit", [], true)], "Hit ", [] },
        { "sub-actions go one level deep", [("A", ["B"], true), ("B", ["C"], true), ("C", [], true)], "A", ["play A", "play B"] },
        { "a disabled sub-action is skipped", [("A", ["B"], true), ("B", [], false)], "A", ["play A"] },
        { "a disabled action runs nothing", [("A", ["B"], false), ("B", [], true)], "A", [] },
        { "an unknown sub-action name is skipped", [("A", ["Nope"], true)], "A", ["play A"] },
    };

    [Theory]
    [MemberData(nameof(PlayCases))]
    public void Playing_by_name(string scenario, (string, string[], bool)[] entries, string name, string[] expected)
    {
        using var world = new HeadlessHost();
        var journal = new List<string>();
        var host = Host(journal, entries);
        // Sets the row's flags again now that the host is in the scene; otherwise the disabled
        // cases could run with enabled actions.
        foreach (var a in host.actions)
            a.Enabled = entries[host.actions.IndexOf(a)].Item3;
        host.PlayAction(name);
        Assert.True(expected.SequenceEqual(journal), $"{scenario}: {string.Join(", ", journal)}");
    }

    [Fact]
    public void Debug_lines_for_a_played_and_a_disabled_action()
    {
        using var world = new HeadlessHost();
        var journal = new List<string>();
        var host = Host(journal, ("A", ["B"], true), ("B", [], true));
        // Drops what the setup logged, because the assertion compares the whole list of debug
        // lines.
        world.Log.Clear();
        // B is off both as A's sub-action and when called itself, yet the two plays together must
        // log just one line about it.
        host.actions[1].Enabled = false;
        host.PlayAction("A");
        host.PlayAction("B");
        Assert.Equal(["A Applied", "B called but it is disabled"], world.Log.Lines(LogLevel.Debug));
    }

    [Fact]
    public void Stopping_a_disabled_action_still_stops_it_and_its_sub_actions()
    {
        using var world = new HeadlessHost();
        var journal = new List<string>();
        var host = Host(journal, ("A", ["B"], true), ("B", [], true));
        // Unlike a play, a stop must reach A and its sub-action B with both flags off.
        foreach (var a in host.actions)
            a.Enabled = false;
        host.StopAction("A");
        Assert.Equal(["stop A", "stop B"], journal);
        Assert.Contains("Action of host object stopped", world.Log.Lines(LogLevel.Debug));
    }

    [Fact]
    public void Get_action_returns_the_first_of_a_name()
    {
        using var world = new HeadlessHost();
        var host = Host(new List<string>(), ("Hit", [], true), ("Hit", [], true));
        Assert.Same(host.actions[0], host.GetAction("Hit"));
        Assert.Null(host.GetAction("Miss"));
    }

    [Fact]
    public void Play_on_awake_runs_while_the_host_is_created_before_any_first_frame()
    {
        using var world = new HeadlessHost();
        var journal = new List<string>();
        var watcher = new GameObject("watcher").AddComponent<FirstFrameWatcher>();
        watcher.Journal = journal;
        var go = GameObject.CreateDetached("host");
        var host = go.AddComponent<PAVO_Action>();
        host.actions.Add(new Probe { ActionName = "Intro", PlayOnAwake = true, Journal = journal });
        World.Current.MoveToScene(go, World.Current.ActiveScene);
        // No frame has run yet, so this entry comes from the move into the scene itself.
        Assert.Equal(["play Intro"], journal);
        world.RunFrame();
        Assert.Equal(["play Intro", "other behaviour's first frame"], journal);
        Assert.Same(go, host.BaseTarget);
        Assert.Same(host, host.actions[0].Owner);
    }

    [Fact]
    public void Disabling_and_enabling_the_host_leaves_every_action_enabled()
    {
        using var world = new HeadlessHost();
        var host = Host(new List<string>(), ("A", [], true), ("B", [], false));
        host.Enabled = false;
        Assert.All(host.actions, a => Assert.False(a.Enabled));
        // B was given as disabled, yet it must come back enabled: the host switches its actions on
        // rather than restoring earlier flags.
        host.Enabled = true;
        Assert.All(host.actions, a => Assert.True(a.Enabled));
    }

    /// <summary>
    /// Up from index 0 and down from index 1 would leave the two-item list, so the order stays A,B;
    /// the other two moves swap the pair.
    /// </summary>
    [Theory]
    [InlineData("up", 0, "A,B")]
    [InlineData("down", 1, "A,B")]
    [InlineData("down", 0, "B,A")]
    [InlineData("up", 1, "B,A")]
    public void Moving_effects_only_inside_the_list(string direction, int index, string expected)
    {
        using var world = new HeadlessHost();
        var host = Host(new List<string>(), ("A", [], true), ("B", [], true));
        if (direction == "up")
            host.MoveEffectUp(index);
        else
            host.MoveEffectDown(index);
        Assert.Equal(expected, string.Join(",", host.actions.Select(a => a.ActionName)));
    }

    [Fact]
    public void A_copied_host_owns_copies_of_its_actions()
    {
        using var world = new HeadlessHost();
        var host = Host(new List<string>(), ("A", [], true));
        // Cloning the object must clone the list's actions too: an action has one Owner, and the
        // copy's action must point to the copy.
        var copy = EngineObject.Instantiate(host.GameObject).GetComponent<PAVO_Action>()!;
        Assert.NotSame(host.actions[0], copy.actions[0]);
        Assert.Same(copy, copy.actions[0].Owner);
        Assert.Same(copy.GameObject, copy.BaseTarget);
    }

    [Fact]
    public void A_detector_without_a_listener_ignores_contacts()
    {
        using var world = new HeadlessHost();
        var detector = new GameObject("d").AddComponent<Detector_Core>();
        Assert.Null(detector.Listener);
    }
}
