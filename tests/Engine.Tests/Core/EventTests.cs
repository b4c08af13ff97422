/*
 * Raises GameEvent and GameEvent<T> and checks who gets called, with what argument, and what is
 * logged. Receivers are either code listeners added with AddListener or EventConnection rows,
 * which name an object, a method, an optional fixed argument and a component. Target journals its
 * calls as text, so one comparison of Calls covers the method, the argument and the order. The
 * tests open a HeadlessHost first, and its log shows whether a failed call or an unresolved row
 * was reported.
 */
namespace Pavo.Engine.Tests.Core;

public class EventTests
{
    public sealed class Target : Behaviour
    {
        public List<string> Calls = new();

        public void Plain() => Calls.Add("plain");

        public void WithInt(int value) => Calls.Add($"int {value}");

        public void WithFloat(float value) => Calls.Add($"float {value}");

        public void WithText(string value) => Calls.Add($"text {value}");

        public void WithObject(EngineObject value) => Calls.Add($"object {value.Name}");

        public void WithBoxed(object value) => Calls.Add($"boxed {value}");

        /// <summary>
        /// The message is matched in the log, to show that the method's own exception is reported
        /// and not a wrapper around it.
        /// </summary>
        public void Throws() => throw new InvalidOperationException("the method failed");

        /// <summary>
        /// Counted, Echo and Flag write nothing to Calls, so a test that raises them can only look
        /// for a clean log.
        /// </summary>
        public int Counted() => Calls.Count;

        public string Echo(EngineObject value) => value.Name;

        public bool Flag(bool value) => value;
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_run()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var e = new GameEvent();
        e.AddListener(() => calls.Add("first"));
        e.AddListener(() => throw new InvalidOperationException("listener failed"));
        e.AddListener(() => calls.Add("third"));
        e.Invoke();
        // The throwing listener sits between the two others, so "third" proves that the round went
        // on after the exception.
        Assert.Equal(["first", "third"], calls);
        Assert.Contains(host.Log.Lines(LogLevel.Error), l => l.Contains("listener failed"));
    }

    [Fact]
    public void Raising_with_no_listener_does_nothing_and_removed_listeners_are_not_called()
    {
        using var host = new HeadlessHost();
        new GameEvent().Invoke();
        new GameEvent<int>().Invoke(3);
        int n = 0;
        // Kept in a variable because RemoveListener is given the same delegate that was added. If
        // the removal failed, n would end at 7 (2 + 5) instead of 2.
        Action<int> add = v => n += v;
        var e = new GameEvent<int>();
        e.AddListener(add);
        e.Invoke(2);
        e.RemoveListener(add);
        e.Invoke(5);
        Assert.Equal(2, n);
        Assert.Empty(host.Log.Entries);
    }

    /// <summary>
    /// The test raises the event with 9. A fixed argument wins over it, so Of(4) gives "int 4";
    /// with None the method receives the event's own value, hence "int 9", or nothing at all if it
    /// takes no parameter, as Plain does. The third row also passes a whole number to a float
    /// parameter.
    /// </summary>
    public static TheoryData<string, ConnectionArgument, string> Connections => new()
    {
        { nameof(Target.Plain), ConnectionArgument.None, "plain" },
        { nameof(Target.WithInt), ConnectionArgument.Of(4), "int 4" },
        { nameof(Target.WithFloat), ConnectionArgument.Of(2), "float 2" },
        { nameof(Target.WithText), ConnectionArgument.Of("hi"), "text hi" },
        { nameof(Target.WithInt), ConnectionArgument.None, "int 9" },
    };

    [Theory]
    [MemberData(nameof(Connections))]
    public void Designer_connections_call_the_method_with_the_fixed_or_the_event_argument(string method, ConnectionArgument argument, string expected)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("t");
        var target = go.AddComponent<Target>();
        var e = new GameEvent<int>();
        e.Connections.Add(new EventConnection(go, method, argument, nameof(Target)));
        e.Invoke(9);
        Assert.Equal([expected], target.Calls);
    }

    [Fact]
    public void A_connection_that_does_not_resolve_is_reported_once_by_name()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("t");
        go.AddComponent<Target>();
        var e = new GameEvent();
        e.Connections.Add(new EventConnection(go, "Missing", component: nameof(Target)));
        e.Invoke();
        e.Invoke();
        // Two raises must leave a single warning, so a broken row does not fill the log frame
        // after frame.
        var warning = Assert.Single(host.Log.Lines(LogLevel.Warning));
        Assert.Contains("Missing", warning);
    }

    [Fact]
    public void A_connection_can_switch_an_object_off()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("panel");
        var e = new GameEvent();
        // No component is named here: the method belongs to the GameObject itself.
        e.Connections.Add(new EventConnection(go, nameof(GameObject.SetActive), ConnectionArgument.Of(false)));
        e.Invoke();
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void An_event_argument_reaches_a_wider_parameter_as_it_is()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("t");
        var target = go.AddComponent<Target>();
        var floats = new GameEvent<int>();
        // None of these rows has a fixed argument, so the event's value must fit the parameter:
        // int widens to float, GameObject passes as EngineObject, and bool is boxed to object.
        floats.Connections.Add(new EventConnection(go, nameof(Target.WithFloat), component: nameof(Target)));
        var objects = new GameEvent<GameObject>();
        objects.Connections.Add(new EventConnection(go, nameof(Target.WithObject), component: nameof(Target)));
        var boxed = new GameEvent<bool>();
        boxed.Connections.Add(new EventConnection(go, nameof(Target.WithBoxed), component: nameof(Target)));
        // Methods with a result are called too; the result is dropped.
        var results = new GameEvent<GameObject>();
        results.Connections.Add(new EventConnection(go, nameof(Target.Counted), component: nameof(Target)));
        results.Connections.Add(new EventConnection(go, nameof(Target.Echo), component: nameof(Target)));
        // Flag takes a bool but the event carries a GameObject, so this row needs a fixed
        // argument.
        results.Connections.Add(new EventConnection(go, nameof(Target.Flag), ConnectionArgument.Of(true), nameof(Target)));
        floats.Invoke(3);
        objects.Invoke(new GameObject("other"));
        boxed.Invoke(true);
        // A second raise with another value shows that the row passes the current argument and not
        // the 3 of its first call.
        floats.Invoke(4);
        results.Invoke(go);
        Assert.Equal(["float 3", "object other", "boxed True", "float 4"], target.Calls);
        Assert.Empty(host.Log.Entries);
    }

    [Fact]
    public void A_connection_drops_out_silently_with_its_receiver_and_a_changed_row_resolves_again()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("t");
        var first = go.AddComponent<Target>();
        var e = new GameEvent();
        var row = new EventConnection(go, nameof(Target.Plain), component: nameof(Target));
        e.Connections.Add(row);
        e.Invoke();
        Assert.Equal(["plain"], first.Calls);

        // Destroyed at once, so the Target added next is the only live one on the object. The row
        // must still not move over to it by itself: it stays tied to the receiver it resolved
        // first and drops out without a log entry.
        EngineObject.DestroyImmediate(first);
        var second = go.AddComponent<Target>();
        e.Invoke();
        Assert.True(row.IsDropped);
        Assert.Empty(second.Calls);
        Assert.Empty(host.Log.Entries);

        // Changing the method makes the row resolve afresh. It now finds the second Target, so
        // IsDropped turns false and the call really happens, as the logged exception shows.
        row.Method = nameof(Target.Throws);
        e.Invoke();
        Assert.False(row.IsDropped);
        Assert.Contains(host.Log.Lines(LogLevel.Error), l => l.Contains("the method failed") && !l.Contains("TargetInvocation"));
    }
}
