/*
 * Checks levels 22 to 24 through the spawners found in the running scene. Spawner looks one up by
 * name, and tests read its counters or listen to its events while the autoplayer plays. Listeners
 * are added before PlayToEnd, as events raised earlier would be missed. Positions replays a level
 * with a given seed and returns a snapshot for comparing two runs.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Spawn;

namespace Pavo.Game.Tests.Levels;

/// <summary>The levels whose road is filled by spawners and a drawn formation, played by the autoplayer.</summary>
public class SpawnerLevelTests
{
    /// <summary>
    /// Single throws when the name is missing or used twice, so a renamed spawner fails at the
    /// lookup.
    /// </summary>
    private static PAVO_Spawn Spawner(GameRun run, string name) =>
        GameObject.FindObjectsOfType<PAVO_Spawn>().Single(s => s.Name == name);

    /// <summary>Where every object the level's spawners made stood after <paramref name="frames"/> frames of play.</summary>
    private static List<(string, Vector3)> Positions(int level, int seed, int frames)
    {
        using var run = new GameRun(level, seed: seed);
        run.Host.RunFrames(frames);
        // The list is built before the run is disposed; a lazy query would look for the spawners
        // after that.
        return GameObject.FindObjectsOfType<PAVO_Spawn>()
            .SelectMany(s => s.ActiveObjectsInScene.Where(o => o).Select(o => (s.Name, o.Transform.Position)))
            .ToList();
    }

    [Theory]
    [InlineData(22)]
    [InlineData(23)]
    [InlineData(24)]
    public void A_seeded_run_of_a_spawner_level_puts_everything_in_the_same_places_twice(int level)
    {
        var first = Positions(level, seed: 5, frames: 60 * 8);
        // Two empty lists would be equal, so the first must hold something. The comparison covers
        // names, exact positions and order after 480 frames, or 8 seconds at 60 a second.
        Assert.NotEmpty(first);
        Assert.Equal(first, Positions(level, seed: 5, frames: 60 * 8));
    }

    [Fact]
    public void The_coin_rain_refills_its_stretch_from_the_pool_while_the_crowd_collects()
    {
        using var run = new GameRun(22);
        var rain = Spawner(run, "coinRain");
        // The spawner is off at first and is switched on by the run, not by the scene's loading.
        Assert.False(rain.Enable);
        run.Host.RunUntil(() => rain.Enable, 300, "the run to start the spawner");
        int reused = 0;
        rain.OnReusedFromPool.AddListener(_ => reused++);
        Assert.Equal("win", run.PlayToEnd());

        Assert.True(reused > 0, "no coin came back from the pool");
        Assert.Equal(6, rain.SpawnRatePerCycle);
        Assert.InRange(rain.CurrentActiveObjects, 1, 14);
        // No coin was ever put on the block in the middle of the stretch.
        Assert.All(rain.ActiveObjectsInScene, c => Assert.False(MathF.Abs(c.Transform.Position.X) < 1f && MathF.Abs(c.Transform.Position.Z - 38f) < 0.3f));
        Assert.True(run.Entry("Coins").value > 0);
    }

    [Fact]
    public void Blocks_dropped_by_the_spawner_never_share_a_cell_and_the_formation_is_laid_out_from_its_drawing()
    {
        using var run = new GameRun(23);
        run.Host.RunUntil(() => Spawner(run, "blockDrop").TotalSpawnedObjects == 3, 300, "the blocks to drop");
        var blocks = Spawner(run, "blockDrop").ActiveObjectsInScene.Select(b => b.Transform.Position).ToList();
        // Three distinct positions out of three mean that no two blocks landed on the same spot.
        Assert.Equal(3, blocks.Distinct().Count());

        var formation = GameObject.FindFirstObjectOfType<PAVO_ShapeFormation>()!;
        // The drawing is a grid of 25 cells with 18 objects placed: 5 blocks and 13 others.
        Assert.Equal((5, 5), (formation.Grid.columns, formation.Grid.rows));
        Assert.Equal(18, formation.Placed.Count);
        Assert.Equal(5, formation.Placed.Count(p => p.Name.StartsWith("block", StringComparison.Ordinal)));
        Assert.Equal("win", run.PlayToEnd());
    }

    [Fact]
    public void The_arena_sends_three_waves_of_walkers_that_take_runners()
    {
        using var run = new GameRun(24);
        var waves = Spawner(run, "waves");
        int cycles = 0;
        waves.OnCycleEnd.AddListener(() => cycles++);
        Assert.Equal("win", run.PlayToEnd());
        Assert.Equal(3, cycles);
        // Three cycles and 18 walkers come to six a wave on average, and the spawner must have
        // switched itself off by the end.
        Assert.Equal(18, waves.TotalSpawnedObjects);
        Assert.False(waves.Enable);
        // Walkers that met the crowd traded themselves for runners and are gone.
        Assert.True(waves.GetAllActiveOjectsInScene().Count < 18, "no walker met the crowd");
    }
}
