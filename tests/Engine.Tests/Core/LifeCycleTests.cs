/*
 * Checks when behaviours receive their life-cycle callbacks, and what survives disabling,
 * destruction and quitting. The main test is driven by a table: a row builds a scene while
 * Recorder.NextJournal points at the test's list, then frames run one at a time and the journal is
 * compared after each. The remaining tests cover routines, references to destroyed objects, and
 * the quit notification. Recorder picks up its journal and label while it is being constructed, so
 * both must be in place before AddComponent.
 */
namespace Pavo.Engine.Tests.Core;

public class LifeCycleTests
{
    /// <summary>One frame of a scenario: what the test does before running it, and what the journal gets from that and the frame.</summary>
    public sealed record Frame(string[] Journal, Action<HeadlessHost>? Before = null);

    /// <summary>
    /// Inactive objects have to be included, since the recorders to be switched on sit on objects
    /// that are off.
    /// </summary>
    private static void ActivateAll(HeadlessHost host)
    {
        foreach (var r in host.World.FindObjectsOfType<Recorder>(includeInactive: true))
            r.GameObject.SetActive(true);
    }

    // Each row: what building the scene writes, then one column per frame.
    public static TheoryData<string, Action, string[], Frame[]> Scenarios => new()
    {
        {
            "created active",
            () => Add(new GameObject("a"), "a"),
            ["a:Awake", "a:OnEnable"],
            [new(["a:Start", "a:Update", "a:LateUpdate"]), new(["a:Update", "a:LateUpdate"])]
        },
        {
            "created inactive, activated before frame 2",
            () =>
            {
                // Switched off before the recorder is added, so building writes nothing. Awake and
                // OnEnable come when ActivateAll runs ahead of frame 2, and Start follows within
                // that same frame.
                var go = new GameObject("a");
                go.SetActive(false);
                Add(go, "a");
            },
            [],
            [new([]), new(["a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate"], ActivateAll)]
        },
        {
            "parent deactivated before frame 2",
            () =>
            {
                // Only the parent is switched off, yet the child's recorder gets OnDisable. It
                // gets no Update in that frame and no OnDestroy, as it still exists.
                var parent = new GameObject("p");
                var child = new GameObject("c");
                child.Transform.SetParent(parent.Transform);
                Add(child, "c");
            },
            ["c:Awake", "c:OnEnable"],
            [
                new(["c:Start", "c:Update", "c:LateUpdate"]),
                new(["c:OnDisable"], host => host.World.Scenes[0].RootObjects.First(g => g.Name == "p").SetActive(false)),
            ]
        },
        {
            "destroyed during its own update",
            () => Add(new GameObject("a"), "a").DestroySelfOnUpdate = true,
            ["a:Awake", "a:OnEnable"],
            [new(["a:Start", "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy"]), new([])]
        },
        {
            "destroyed with a delay of 0.05 s (three frames at 60 per second)",
            () =>
            {
                // Three frames of 1/60 s make 0.05 s, so the object still updates in the third
                // frame and is destroyed at its end.
                var go = new GameObject("a");
                Add(go, "a");
                EngineObject.Destroy(go, 0.05f);
            },
            ["a:Awake", "a:OnEnable"],
            [
                new(["a:Start", "a:Update", "a:LateUpdate"]),
                new(["a:Update", "a:LateUpdate"]),
                new(["a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy"]),
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Callbacks_follow_the_documented_order(string scenario, Action build, string[] atBuild, Frame[] frames)
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Recorder.NextJournal = journal;
        build();
        Recorder.NextJournal = null;
        Assert.True(atBuild.SequenceEqual(journal), $"{scenario}, while building: {string.Join(" ", journal)}");
        for (int i = 0; i < frames.Length; i++)
        {
            // The list is emptied, not replaced, because the recorders hold on to this very
            // instance. Clearing before the Before step makes the callbacks it causes count
            // towards this frame's column.
            journal.Clear();
            frames[i].Before?.Invoke(host);
            host.RunFrame();
            Assert.True(frames[i].Journal.SequenceEqual(journal), $"{scenario}, frame {i + 1}: {string.Join(" ", journal)}");
        }
    }

    private static Recorder Add(GameObject go, string label)
    {
        // Read by the field initialiser during AddComponent, then cleared so that later recorders
        // fall back to "r".
        Recorder.NextLabel = label;
        var r = go.AddComponent<Recorder>();
        Recorder.NextLabel = null;
        return r;
    }

    [Fact]
    public void Disabling_only_the_behaviour_keeps_its_routines_but_deactivating_the_object_ends_them()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        var ticks = 0;
        r.StartRoutine(Forever(() => ticks++));
        r.Enabled = false;
        host.RunFrames(3);
        // One tick comes from StartRoutine itself and three from the frames: 1 + 3 = 4. Disabling
        // the behaviour stopped none of them, while the count stays at 4 once the object is
        // inactive.
        Assert.Equal(4, ticks);
        go.SetActive(false);
        host.RunFrames(3);
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void Destroyed_objects_and_their_children_compare_as_missing()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        EngineObject.Destroy(parent);
        // Destroy only marks the object: parent and child remain until the frame has run.
        Assert.True(child != null);
        host.RunFrame();
        // These variables still hold their C# objects. The engine's own comparison reports them as
        // null after destruction, and the conversion to bool agrees.
        Assert.True(parent == null);
        Assert.True(child == null);
        Assert.True(r == null);
        Assert.False(r);
        Assert.Null(GameObject.Find("c"));
    }

    [Fact]
    public void Quit_notifies_behaviours_then_the_quitting_event_once()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        var q = new GameObject("q").AddComponent<QuitRecorder>();
        q.Journal = order;
        Action handler = () => order.Add("event");
        Action removed = () => order.Add("removed");
        Application.Quitting += handler;
        Application.Quitting += removed;
        Application.Quitting -= removed;
        host.World.Quit();
        // The second call must add nothing: the journal keeps one "quit" followed by one "event".
        host.World.Quit();
        Assert.Equal(["quit", "event"], order);
    }

    /// <summary>
    /// Ticks before it yields, so the first tick falls inside StartRoutine and not in the next
    /// frame.
    /// </summary>
    private static System.Collections.IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    public sealed class QuitRecorder : Behaviour
    {
        public List<string> Journal = new();

        protected override void OnApplicationQuit() => Journal.Add("quit");
    }
}
