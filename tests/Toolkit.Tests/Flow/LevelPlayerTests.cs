/*
 * Checks that ZiveZiduLevelPlayer.PlayAll starts the spawners, movers and walkers present in the
 * world. The tests create these components in a switched-off or untouched state, call PlayAll and
 * read their flags, along with the log where silence matters.
 */
using Pavo.Engine;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Flow;
using Pavo.Toolkit.Input;
using Pavo.Toolkit.Spawn;

namespace Pavo.Toolkit.Tests.Flow;

public class LevelPlayerTests
{
    [Fact]
    public void PlayAll_starts_every_mover_and_walker_of_the_loaded_scenes()
    {
        using var host = new HeadlessHost();
        var movers = Enumerable.Range(0, 2).Select(i =>
        {
            var m = new GameObject("mover" + i).AddComponent<ForwardMovement>();
            // Switched off first, so that finding it enabled later can only be the work of
            // PlayAll. The ToList below makes the movers once; a lazy query would create new,
            // disabled ones when the assertion enumerates it.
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
    public void PlayAll_switches_on_every_active_spawner_once_and_leaves_inactive_ones_off()
    {
        using var host = new HeadlessHost();
        var spawners = new[] { new GameObject("a").AddComponent<PAVO_Spawn>(), new GameObject("b").AddComponent<PAVO_Spawn>() };
        var hidden = new GameObject("hidden").AddComponent<PAVO_Spawn>();
        // Hidden before the first frame, so the spawner has not started when PlayAll runs and must
        // be passed over.
        hidden.GameObject.SetActive(false);
        var player = new GameObject("player").AddComponent<ZiveZiduLevelPlayer>();
        host.RunFrame();

        player.PlayAll();
        // The second call must leave the spawners on, not toggle them, and must log no warning.
        player.PlayAll();
        Assert.All(spawners, s => Assert.True(s.Enable));
        Assert.False(hidden.Enable);

        // Activated later, the hidden spawner still starts as its own settings say.
        hidden.EnableOnStart = true;
        hidden.GameObject.SetActive(true);
        host.RunFrame();
        Assert.True(hidden.Enable);
        Assert.Empty(host.Log.Lines(LogLevel.Warning));
    }
}
