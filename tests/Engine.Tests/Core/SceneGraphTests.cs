/*
 * Checks the tree of transforms and the objects hanging on it: world poses derived from parents,
 * child order, searches by name, tag, path and type, and the lifetime of objects and components.
 * Each test opens its own headless host first, because objects are created and looked up through
 * static calls that work on that host's world. Changes to transforms are read back at once, while
 * a deferred destruction needs a frame. Poses are compared through a small tolerance because
 * rotations leave rounding errors.
 */
using System.Numerics;

namespace Pavo.Engine.Tests.Core;

public class SceneGraphTests
{
    /// <summary>
    /// Compares by distance, so the error over all three axes together must stay below 0.0001.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_follows_parents_and_survives_reparenting_when_asked()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(0, 0, 10);
        parent.Transform.Rotation = GameMath.Euler(0, 90, 0);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The parent's turn of 90 degrees about Y carries +Z onto +X. The local offset (0, 0, 1)
        // becomes (1, 0, 0), and adding the parent's (0, 0, 10) gives (1, 0, 10).
        Near(new Vector3(1, 0, 10), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        // A transform's own position is the origin of its local space, so the conversion gives
        // zero and only the added unit Z remains.
        Near(new Vector3(0, 0, 1), child.Transform.InverseTransformPoint(child.Transform.Position) + Vector3.UnitZ);

        // Leaving the parent with the world pose kept means that the local values have to be
        // rewritten, as they now count from the world origin.
        child.Transform.SetParent(null, worldPositionStays: true);
        Near(new Vector3(1, 0, 10), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        // Keeping local values: (1, 0, 10) under a parent turned right by 90 degrees.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // The turn maps x to -z and z to x, so (1, 0, 10) becomes (10, 0, -1). Adding the parent's
        // (0, 0, 10) gives (10, 0, 9).
        Near(new Vector3(10, 0, 9), child.Transform.Position);
        parent.Transform.Position += new Vector3(0, 5, 0);
        Near(new Vector3(10, 5, 9), child.Transform.Position);
    }

    // A transform's world pose is worked out when it is read: a change anywhere above it, read
    // or not in between, and a move to another parent, must show in the leaf's next read.
    public static TheoryData<string, Action<Transform, Transform, Transform, Transform>, Vector3> ChangesAbove => new()
    {
        { "the root moved", (root, middle, leaf, other) => root.Position = new Vector3(0, 0, 20), new Vector3(1, 0, 20) },
        { "the root turned, the middle read in between", (root, middle, leaf, other) =>
            {
                // Reading the middle brings its pose up to date without touching the leaf. The
                // later turn must still reach both: the leaf's (1, 0, 0) becomes (-1, 0, 0), plus
                // the root's (0, 0, 10).
                _ = middle.Position;
                root.Rotation = GameMath.Euler(0, 180, 0);
            }, new Vector3(-1, 0, 10) },
        { "the middle moved twice, the leaf read in between", (root, middle, leaf, other) =>
            {
                middle.LocalPosition = new Vector3(0, 3, 0);
                _ = leaf.Position;
                // The leaf was read after the first move, so this second one must make that result
                // stale again. Only the last height counts: 5, not 3 or 8.
                middle.LocalPosition = new Vector3(0, 5, 0);
            }, new Vector3(1, 5, 10) },
        { "the leaf went to another parent, kept its local pose", (root, middle, leaf, other) =>
            leaf.SetParent(other, worldPositionStays: false), new Vector3(1, 0, -4) },
    };

    /// <summary>
    /// Builds root, middle and leaf in a chain, with the leaf at local (1, 0, 0) and a separate
    /// parent at (0, 0, -4), then applies one change and reads the leaf again.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesAbove))]
    public void A_leaf_read_after_a_change_above_it_is_where_its_parents_put_it(string what, Action<Transform, Transform, Transform, Transform> change, Vector3 expected)
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root").Transform;
        root.Position = new Vector3(0, 0, 10);
        var middle = new GameObject("middle").Transform;
        middle.SetParent(root, worldPositionStays: false);
        var leaf = new GameObject("leaf").Transform;
        leaf.SetParent(middle, worldPositionStays: false);
        leaf.LocalPosition = new Vector3(1, 0, 0);
        var other = new GameObject("other").Transform;
        other.Position = new Vector3(0, 0, -4);
        // Besides checking the start, this read makes the leaf work out its pose before the
        // change, so a stale result would show afterwards.
        Near(new Vector3(1, 0, 10), leaf.Position);
        change(root, middle, leaf, other);
        Assert.True(Vector3.Distance(expected, leaf.Position) < 1e-4f, $"{what}: expected {expected}, got {leaf.Position}");
    }

    [Fact]
    public void Scale_and_point_conversions_round_trip()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        a.Transform.Position = new Vector3(1, 0, 0);
        var b = new GameObject("b");
        b.Transform.SetParent(a.Transform, false);
        b.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The parent's scale stretches the local offset before its position is added: 1 * 2 + 1 =
        // 3.
        Near(new Vector3(3, 0, 0), b.Transform.Position);
        Near(new Vector3(2, 2, 2), b.Transform.LossyScale);
        var p = new Vector3(5, -2, 7);
        // With scale 2 and origin (3, 0, 0), the point (5, -2, 7) goes out to (13, -4, 14) and has
        // to come back unchanged.
        Near(p, b.Transform.InverseTransformPoint(b.Transform.TransformPoint(p)));
    }

    [Fact]
    public void Look_at_turns_forward_toward_the_point()
    {
        using var host = new HeadlessHost();
        var eye = new GameObject("eye");
        eye.Transform.LookAt(new Vector3(-3, 0, 0));
        Near(-Vector3.UnitX, eye.Transform.Forward);
        Near(Vector3.UnitY, eye.Transform.Up);
    }

    [Fact]
    public void Children_keep_their_order_and_sibling_index_moves_them()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var names = new[] { "a", "b", "c" };
        foreach (var n in names)
            new GameObject(n).Transform.SetParent(root.Transform);
        // Moving "c" to index 0 shifts the other two up by one and keeps their relative order, so
        // "b" ends at index 2.
        root.Transform.GetChild(2).SetSiblingIndex(0);
        Assert.Equal(["c", "a", "b"], root.Transform.Children.Select(t => t.Name));
        Assert.Equal(2, root.Transform.Find("b")!.SiblingIndex);
    }

    /// <summary>
    /// The flag tells whether the version must differ afterwards. It covers the list of direct
    /// children and its order, not where the children are or what hangs below them.
    /// </summary>
    public static TheoryData<string, bool> ChildrenChanges => new()
    {
        { "a child joins", true },
        { "a child leaves", true },
        { "a child moves among its siblings", true },
        { "a child is destroyed", true },
        { "a child moves in space", false },
        { "a grandchild joins", false },
    };

    [Theory]
    [MemberData(nameof(ChildrenChanges))]
    public void The_children_version_changes_with_the_children_and_nothing_else(string change, bool changes)
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var a = new GameObject("a");
        var b = new GameObject("b");
        a.Transform.SetParent(root.Transform);
        b.Transform.SetParent(root.Transform);
        // Taken after both children have joined, so the setup does not count as a change. Only a
        // difference is checked, not its size.
        int before = root.Transform.ChildrenVersion;
        switch (change)
        {
            case "a child joins": new GameObject("c").Transform.SetParent(root.Transform); break;
            case "a child leaves": a.Transform.SetParent(null); break;
            case "a child moves among its siblings": b.Transform.SetSiblingIndex(0); break;
            // Destroy is deferred, so a frame has to run before the child has left the list.
            case "a child is destroyed": EngineObject.Destroy(a); host.RunFrame(); break;
            case "a child moves in space": a.Transform.Position = Vector3.One; break;
            case "a grandchild joins": new GameObject("c").Transform.SetParent(a.Transform); break;
        }
        Assert.Equal(changes, root.Transform.ChildrenVersion != before);
    }

    [Fact]
    public void A_parent_cannot_become_a_child_of_its_own_child()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.Transform.SetParent(a.Transform);
        // This would close a loop in the tree. The call is refused with one logged error instead
        // of an exception, and the parent stays as it was.
        a.Transform.SetParent(b.Transform);
        Assert.Null(a.Transform.Parent);
        Assert.Single(host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void Search_by_name_tag_and_type_sees_active_objects_unless_told_otherwise()
    {
        using var host = new HeadlessHost();
        var gate = new GameObject("Gate") { Tag = "Gate" };
        gate.AddComponent<Recorder>();
        var hidden = new GameObject("Hidden") { Tag = "Gate" };
        hidden.AddComponent<Recorder>();
        // The hidden object shares the tag and component type of the gate, so the counts of one
        // below show that inactive objects are passed over.
        hidden.SetActive(false);
        var child = new GameObject("Post");
        child.Transform.SetParent(gate.Transform);

        Assert.Same(gate, GameObject.Find("Gate"));
        Assert.Same(child, GameObject.Find("Gate/Post"));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Gate"));
        Assert.Single(GameObject.FindObjectsOfType<Recorder>());
        Assert.Equal(2, GameObject.FindObjectsOfType<Recorder>(includeInactive: true).Count);
    }

    /// <summary>
    /// The rows without a result cover an empty last part, an empty middle part, names that match
    /// only as a prefix, and a path that skips a level.
    /// </summary>
    [Theory]
    [InlineData("Gate", "Gate")]
    [InlineData("Gate/Post", "Post")]
    [InlineData("Gate/Post/Sign", "Sign")]
    [InlineData("Gate/Post/", null)]
    [InlineData("Gate//Post", null)]
    [InlineData("Gat/Post", null)]
    [InlineData("Gate/Pos", null)]
    [InlineData("Gate/Sign", null)]
    public void A_path_finds_the_object_at_its_end_part_by_part(string path, string? expected)
    {
        using var host = new HeadlessHost();
        var gate = new GameObject("Gate");
        var post = new GameObject("Post");
        post.Transform.SetParent(gate.Transform);
        new GameObject("Sign").Transform.SetParent(post.Transform);
        // A decoy whose own name contains the slash. The path must still lead to "Post" under
        // "Gate", and the compared names tell the two apart.
        new GameObject("Gate/Post");

        Assert.Equal(expected, GameObject.Find(path)?.Name);
        int slash = path.IndexOf('/');
        // Repeats the search from the gate with the first part removed: "Gate/Post/Sign" becomes
        // "Post/Sign". Paths without a slash or with another first part have no such relative
        // form.
        if (slash > 0 && path[..slash] == "Gate")
            Assert.Equal(expected, gate.Transform.Find(path[(slash + 1)..])?.GameObject.Name);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_unloading_their_scene()
    {
        using var host = new HeadlessHost();
        var scene = host.World.ActiveScene;
        var kept = new GameObject("kept");
        var lost = new GameObject("lost");
        GameObject.DontDestroyOnLoad(kept);
        host.World.UnloadScene(scene);
        // Engine objects convert to bool, and a destroyed one reads as false although the C#
        // reference is not null.
        Assert.True(kept);
        Assert.False(lost);
        Assert.Same(kept, GameObject.Find("kept"));
    }

    [Fact]
    public void Components_added_and_removed_at_run_time()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        Assert.Same(r, go.GetComponent<Recorder>());
        EngineObject.DestroyImmediate(r);
        Assert.Null(go.GetComponent<Recorder>());
        // The journal can still be read after destruction because the C# object lives on. No frame
        // ran, so the list holds only what adding and removing cause on their own.
        Assert.Equal(["r:Awake", "r:OnEnable", "r:OnDisable", "r:OnDestroy"], r.Journal);
        Assert.Throws<ArgumentOutOfRangeException>(() => go.Layer = 32);
    }
}
