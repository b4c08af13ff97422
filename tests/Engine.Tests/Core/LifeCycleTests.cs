namespace Pavo.Engine.Tests.Core;

public class LifeCycleTests
{
    public static TheoryData<string, Action<List<string>>, string[]> Scenarios => new()
    {
        {
            "created active",
            journal =>
            {
                Add(new GameObject("a"), "a", journal);
            },
            ["a:Awake", "a:OnEnable", "|", "a:Start", "a:Update", "a:LateUpdate", "|", "a:Update", "a:LateUpdate"]
        },
        {
            "created inactive, activated in frame 2",
            journal =>
            {
                var go = new GameObject("a");
                go.SetActive(false);
                Add(go, "a", journal);
                journal.Add("activate-next");
            },
            ["activate-next", "|", "|", "a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate"]
        },
        {
            "parent deactivated after the first frame",
            journal =>
            {
                var parent = new GameObject("p");
                var child = new GameObject("c");
                child.Transform.SetParent(parent.Transform);
                Add(child, "c", journal);
                journal.Add("deactivate-parent-next");
            },
            ["c:Awake", "c:OnEnable", "deactivate-parent-next", "|", "c:Start", "c:Update", "c:LateUpdate", "|", "c:OnDisable"]
        },
        {
            "destroyed during its own update",
            journal =>
            {
                var r = Add(new GameObject("a"), "a", journal);
                r.DestroySelfOnUpdate = true;
            },
            ["a:Awake", "a:OnEnable", "|", "a:Start", "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy", "|"]
        },
        {
            "destroyed with a delay of 0.05 s (three frames at 60 per second)",
            journal =>
            {
                var go = new GameObject("a");
                Add(go, "a", journal);
                EngineObject.Destroy(go, 0.05f);
            },
            ["a:Awake", "a:OnEnable", "|", "a:Start", "a:Update", "a:LateUpdate", "|", "a:Update", "a:LateUpdate", "|", "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy"]
        },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Callbacks_follow_the_documented_order(string scenario, Action<List<string>> build, string[] expected)
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Recorder.NextJournal = journal;
        build(journal);
        Recorder.NextJournal = null;
        var frames = expected.Count(e => e == "|");
        for (int i = 0; i < frames; i++)
        {
            journal.Add("|");
            ActivatePending(host, journal, i);
            host.RunFrame();
        }
        Assert.True(expected.SequenceEqual(journal), $"{scenario}: {string.Join(" ", journal)}");
    }

    private static void ActivatePending(HeadlessHost host, List<string> journal, int frame)
    {
        if (frame == 1 && journal.Contains("activate-next"))
        {
            foreach (var r in host.World.FindObjectsOfType<Recorder>(includeInactive: true))
                r.GameObject.SetActive(true);
        }
        if (frame == 1 && journal.Contains("deactivate-parent-next"))
            host.World.Scenes[0].RootObjects.First(g => g.Name == "p").SetActive(false);
    }

    private static Recorder Add(GameObject go, string label, List<string> journal)
    {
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
        Assert.True(child != null);
        host.RunFrame();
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
        host.World.Quit();
        Assert.Equal(["quit", "event"], order);
    }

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
