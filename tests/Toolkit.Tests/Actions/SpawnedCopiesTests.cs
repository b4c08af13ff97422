/*
 * Tests how a spawner action shows copies of an object that removes itself after a set life, here
 * a fallen enemy's splat. Each test builds a detached template with Splat, gives it to a spawner
 * on a walker and runs frames in a headless world. SpawnedCopies, looked up by world and scene,
 * holds the spare copies, and its SpareCount is checked against the splats that Shown finds in the
 * active scene. A template that ends itself is copied ahead and reused, while one that stays is
 * copied at each play.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Actions;
using static Pavo.Toolkit.Tests.Actions.ActionRig;

namespace Pavo.Toolkit.Tests.Actions;

public class SpawnedCopiesTests
{
    /// <summary>A fallen enemy's splat: a mark that removes itself after <paramref name="life"/> seconds, or stays (null).</summary>
    private static GameObject Splat(float? life)
    {
        var splat = GameObject.CreateDetached("splat");
        GameObject.CreateDetached("mark").Transform.SetParent(splat.Transform, false);
        var list = splat.AddComponent<PAVO_Action>();
        // With a null life no destroy action is added, so the list stays empty and nothing ends
        // the copy.
        if (life is { } seconds)
            list.actions.Add(new PAVOAction_Destroy { PlayOnAwake = true, DestroyAfter = seconds });
        return splat;
    }

    private static List<GameObject> Shown() => World.Current.ActiveScene.RootObjects.Where(r => r.Name == "splat" && !r.IsDestroyed).ToList();

    /// <summary>
    /// Counts inactive splats too, so a reused copy leaves the total unchanged and a newly made one
    /// raises it.
    /// </summary>
    private static int AllSplats() => GameObject.FindObjectsOfType<Transform>(includeInactive: true).Count(t => t.GameObject.Name == "splat");

    [Fact]
    public void Each_readied_spawner_has_a_copy_made_ahead_which_its_fall_shows_and_puts_away_after_its_life()
    {
        using var world = new HeadlessHost();
        var splat = Splat(1f);
        var spawners = Enumerable.Range(0, 2).Select(i =>
        {
            var walker = GameObject.CreateDetached("walker");
            walker.Transform.Position = new Vector3(i, 0, 5);
            var fall = new PAVOAction_Spawner { ActionName = "Fall", SpawnedObject = splat, Offset = new Vector3(0, 0.1f, 0) };
            return (Host: HostOn(walker, fall), fall);
        }).ToList();
        var keeper = SpawnedCopies.For(world.World, world.World.ActiveScene);
        // Copies are made ahead while frames run, one per spawner, so a frame must pass before the
        // spares are counted.
        world.RunFrame();
        Assert.Equal(2, keeper.SpareCount);
        int made = AllSplats();

        spawners[0].Host.PlayAction("Fall");
        var shown = Assert.Single(Shown());
        Assert.Equal(new Vector3(0, 0.1f, 5), shown.Transform.Position);
        Assert.True(shown.Transform.GetChild(0).GameObject.ActiveInHierarchy);
        Assert.Equal(1, keeper.SpareCount);
        // Just past the one-second life: the copy leaves the scene's shown roots but is not
        // destroyed, and the spares go from 1 back to 2.
        world.RunSeconds(1.05f);
        Assert.Empty(Shown());
        Assert.False(shown.IsDestroyed);
        Assert.Equal(2, keeper.SpareCount);

        spawners[0].Host.PlayAction("Fall");
        spawners[1].Host.PlayAction("Fall");
        Assert.Equal(2, Shown().Count);
        Assert.Equal(made, AllSplats());
    }

    [Fact]
    public void A_copy_that_does_not_end_itself_is_made_each_time_and_stays()
    {
        using var world = new HeadlessHost();
        var host = Host("walker", new PAVOAction_Spawner { ActionName = "Fall", SpawnedObject = Splat(null) });
        world.RunFrame();
        host.PlayAction("Fall");
        host.PlayAction("Fall");
        world.RunSeconds(2f);
        Assert.Equal(2, Shown().Count);
        Assert.Equal(0, SpawnedCopies.For(world.World, world.World.ActiveScene).SpareCount);
    }
}
