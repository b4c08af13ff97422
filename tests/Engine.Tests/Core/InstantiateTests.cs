/*
 * Checks what EngineObject.Instantiate does with the values held by components in the copied tree.
 * Most tests build a detached template, fill a Linker or Holder with references and containers,
 * instantiate it, and compare the copy with the template by identity. A reference to something
 * inside the template must lead to its counterpart in the copy, while one to an outside object
 * stays as it is. The template must come through unchanged, so several assertions look back at it.
 */
using System.Numerics;

namespace Pavo.Engine.Tests.Core;

public class InstantiateTests
{
    public sealed class Record
    {
        public GameObject? Inside;
        public int Number;
    }

    public sealed class Linker : Behaviour
    {
        public Transform? OwnChild;
        public GameObject? Outside;
        public Linker? Self;
        public List<GameObject> Objects = new();
        public GameObject[] Array = [];
        public Record Nested = new();
        public GameEvent OnPing = new();
        public int Pings;
        public int RuntimeState;
        [Setting] private int _hidden;
        /// <summary>
        /// A public field like the others. The template's count is still 0 when it is copied, so
        /// the 1 expected in the copy stands for exactly one Awake of its own.
        /// </summary>
        public int AwakeCount;

        public int Hidden { get => _hidden; set => _hidden = value; }

        public void Ping() => Pings++;

        protected override void Awake() => AwakeCount++;
    }

    [Fact]
    public void References_inside_the_copied_tree_point_to_the_copies_and_outside_ones_are_kept()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("outside");
        // Detached objects do not wake their components, which lets the test fill in the settings
        // first; the AwakeCount of 0 checked below confirms it.
        var template = GameObject.CreateDetached("template");
        var child = GameObject.CreateDetached("child");
        child.Transform.SetParent(template.Transform, false);
        var linker = template.AddComponent<Linker>();
        linker.OwnChild = child.Transform;
        linker.Outside = outside;
        linker.Self = linker;
        linker.Objects.Add(child);
        // The list mixes an inside and an outside object, so references have to be mapped element
        // by element. The copy's list must read: copied child, then the same outside object.
        linker.Objects.Add(outside);
        linker.Array = [child];
        linker.Nested = new Record { Inside = child, Number = 7 };
        linker.OnPing.Connections.Add(new EventConnection(template, nameof(Linker.Ping), component: nameof(Linker)));
        linker.Hidden = 5;
        linker.RuntimeState = 0;
        Assert.Equal(0, linker.AwakeCount);

        // The template is detached but its copy is live: Awake has already run on the copy when
        // this returns.
        var copy = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var copied = copy.GetComponent<Linker>()!;
        var copiedChild = copy.Transform.GetChild(0);

        Assert.Equal(1, copied.AwakeCount);
        Assert.Same(copiedChild, copied.OwnChild);
        Assert.Same(outside, copied.Outside);
        Assert.Same(copied, copied.Self);
        Assert.Equal([copiedChild.GameObject, outside], copied.Objects);
        Assert.NotSame(linker.Objects, copied.Objects);
        Assert.Same(copiedChild.GameObject, copied.Array[0]);
        Assert.Same(copiedChild.GameObject, copied.Nested.Inside);
        Assert.NotSame(linker.Nested, copied.Nested);
        Assert.Equal(7, copied.Nested.Number);
        Assert.Equal(5, copied.Hidden);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);

        // The row named the template as its receiver. If it were not mapped, this raise would
        // count on the template's Linker instead of the copy's.
        copied.OnPing.Invoke();
        Assert.Equal(1, copied.Pings);
        Assert.Equal(0, linker.Pings);
        Assert.Equal(0, linker.AwakeCount);
    }

    [Fact]
    public void A_copied_row_whose_receiver_comes_after_the_copy_still_reaches_it_and_a_missing_one_is_reported()
    {
        // Rows are resolved as the copy is made; one that cannot resolve then must still work
        // (or be named) when it is first raised.
        using var host = new HeadlessHost();
        var template = GameObject.CreateDetached("template");
        var linker = template.AddComponent<Linker>();
        var late = GameObject.CreateDetached("late");
        late.Transform.SetParent(template.Transform, false);
        // The child has no Target yet, so this row cannot resolve while the copy is being made.
        linker.OnPing.Connections.Add(new EventConnection(late, nameof(EventTests.Target.Plain), component: nameof(EventTests.Target)));
        linker.OnPing.Connections.Add(new EventConnection(template, nameof(Linker.Ping), component: nameof(Linker)));

        var copy = EngineObject.Instantiate(template);
        // The receiver arrives after the copying but before the first raise, which must then find
        // it.
        var target = copy.Transform.GetChild(0).GameObject.AddComponent<EventTests.Target>();
        var copied = copy.GetComponent<Linker>()!;
        copied.OnPing.Invoke();
        Assert.Equal(["plain"], target.Calls);
        Assert.Equal(1, copied.Pings);

        // This copy never gets a Target. Its first row is reported by method name, and the second
        // must run all the same, so Pings is 1.
        var other = EngineObject.Instantiate(template);
        other.GetComponent<Linker>()!.OnPing.Invoke();
        Assert.Equal(1, other.GetComponent<Linker>()!.Pings);
        Assert.Contains(host.Log.Lines(LogLevel.Warning), l => l.Contains(nameof(EventTests.Target.Plain)));
    }

    /// <summary>
    /// Being a record, it compares by value, so the test can check a copied Pinned against a newly
    /// built one. Where must then be the copied child itself.
    /// </summary>
    public sealed record Pinned(GameObject? Where, int Order);

    /// <summary>
    /// A struct that holds a reference: copying it as a plain value would leave Where pointing into
    /// the template.
    /// </summary>
    public struct Labelled
    {
        public string Label;
        public GameObject? Where;
    }

    public sealed class Holder : Behaviour
    {
        public float[] Weights = [];
        public Vector3[] Points = [];
        public Action? OnDone;
        public Pinned? Pin;
        public Labelled Label;
        public List<Pinned> Pins = new();
        public Labelled[] Tags = [];
    }

    // Every kind of value a setting can hold, through the copy plans: flat arrays copied, not
    // shared; delegates dropped; read-only record fields and structs holding references mapped.
    [Fact]
    public void Settings_of_every_kind_are_copied_deeply_with_references_into_the_copy()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateDetached("template");
        var child = GameObject.CreateDetached("child");
        child.Transform.SetParent(template.Transform, false);
        var holder = template.AddComponent<Holder>();
        holder.Weights = [1f, 2f];
        holder.Points = [Vector3.One];
        // Set to something real, because the null expected in the copy would prove nothing if the
        // template held null as well.
        holder.OnDone = () => { };
        holder.Pin = new Pinned(child, 3);
        holder.Label = new Labelled { Label = "tag", Where = child };
        // Points at the template's root and not at the child, so the copy must refer to its own
        // GameObject.
        holder.Pins.Add(new Pinned(template, 1));
        holder.Tags = [new Labelled { Label = "a", Where = child }];

        var copy = EngineObject.Instantiate(template).GetComponent<Holder>()!;
        var copiedChild = copy.Transform.GetChild(0).GameObject;

        Assert.Equal([1f, 2f], copy.Weights);
        Assert.NotSame(holder.Weights, copy.Weights);
        Assert.Equal([Vector3.One], copy.Points);
        Assert.NotSame(holder.Points, copy.Points);
        Assert.Null(copy.OnDone);
        Assert.Equal(new Pinned(copiedChild, 3), copy.Pin);
        Assert.Equal("tag", copy.Label.Label);
        Assert.Same(copiedChild, copy.Label.Where);
        Assert.Same(copy.GameObject, Assert.Single(copy.Pins).Where);
        Assert.Same(copiedChild, Assert.Single(copy.Tags).Where);
        // Mapping must not write back: the template's record and its array element still point at
        // the template's own child.
        Assert.Same(child, holder.Pin!.Where);
        Assert.Same(child, holder.Tags[0].Where);
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_local_placement_unless_a_position_is_given()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var original = new GameObject("original");
        original.Transform.LocalPosition = new Vector3(0, 1, 0);

        var local = EngineObject.Instantiate(original, parent.Transform);
        // The local offset is kept under the new parent: (10, 0, 0) + (0, 1, 0) = (10, 1, 0).
        Assert.Equal(new Vector3(10, 1, 0), local.Transform.Position);

        // A given position is meant in world space, even with a parent. Taken as local, it would
        // have ended at (10, 0, 5).
        var placed = EngineObject.Instantiate(original, new Vector3(0, 0, 5), Quaternion.Identity, parent.Transform);
        Assert.Equal(new Vector3(0, 0, 5), placed.Transform.Position);
        Assert.Same(parent.Transform, placed.Transform.Parent);
    }
}
