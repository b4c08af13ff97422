using Pavo.Engine;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Flow;
using Pavo.Toolkit.Input;

namespace Pavo.Toolkit.Tests.Flow;

public class LevelPlayerTests
{
    public sealed class FlowTestSpawner : Behaviour
    {
        public int Calls;
        public bool On;

        public void EnableState(bool value)
        {
            Calls++;
            On = value;
        }
    }

    [Fact]
    public void PlayAll_starts_every_mover_and_walker_of_the_loaded_scenes()
    {
        using var host = new HeadlessHost();
        var movers = Enumerable.Range(0, 2).Select(i =>
        {
            var m = new GameObject("mover" + i).AddComponent<ForwardMovement>();
            m.Enabled = false;
            return m;
        }).ToList();
        var walker = new GameObject("walker").AddComponent<WalkEnemyManager>();
        var player = new GameObject("player").AddComponent<ZiveZiduLevelPlayer>();
        host.RunFrame();

        player.PlayAll();
        Assert.All(movers, m => Assert.True(m.Enabled));
        Assert.True(walker.StartMove);
    }

    [Fact]
    public void PlayAll_in_a_scene_without_spawners_movers_or_walkers_does_nothing()
    {
        using var host = new HeadlessHost();
        var player = new GameObject("player").AddComponent<ZiveZiduLevelPlayer>();
        player.PlayAll();
        Assert.Empty(host.Log.Entries);
    }

    [Fact]
    public void Spawners_are_found_by_class_name_and_switched_on_once_each()
    {
        using var host = new HeadlessHost();
        var spawners = new[] { new GameObject("a").AddComponent<FlowTestSpawner>(), new GameObject("b").AddComponent<FlowTestSpawner>() };
        var hidden = new GameObject("hidden").AddComponent<FlowTestSpawner>();
        hidden.GameObject.SetActive(false);
        ZiveZiduLevelPlayer.EnableAll(nameof(FlowTestSpawner));
        Assert.All(spawners, s => Assert.Equal((1, true), (s.Calls, s.On)));
        Assert.Equal(0, hidden.Calls);
        ZiveZiduLevelPlayer.EnableAll("NoSuchClassAnywhere");
    }
}
