/*
 * Starts each gun level in its own GunRun and checks one of three behaviours: careful play wins,
 * waiting changes nothing, holding a side loses. Levels and CarelessRuns feed the theories from
 * LevelCount, so a level added to the game is covered once that constant is raised. Runs share no
 * data folder, so every case begins from first launch stats.
 */
using Pavo.Engine;
using Pavo.Game.Autoplay;

namespace Pavo.Game.Tests.Levels;

/// <summary>
/// The gun mode's levels played headless by its autoplayer through the keys only, with the
/// stats of a first launch: every level is won by choosing well without a single purchase,
/// and careless steering to either side loses it.
/// </summary>
public class GunLevelTests
{
    public const int LevelCount = 6;

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= LevelCount; level++)
            data.Add(level);
        return data;
    }

    /// <summary>
    /// Crosses each level with both sides: six levels give twelve cases.
    /// </summary>
    public static TheoryData<int, AutoplayMode> CarelessRuns()
    {
        var data = new TheoryData<int, AutoplayMode>();
        for (int level = 1; level <= LevelCount; level++)
        {
            data.Add(level, AutoplayMode.HoldLeft);
            data.Add(level, AutoplayMode.HoldRight);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_gun_level_is_won_at_first_launch_stats(int level)
    {
        using var run = new GunRun(level);
        Assert.Equal("Level " + level, run.LevelName);
        Assert.True(run.PanelShown("startPanel"));
        // Checked before play, since a win with raised health, rate or range would not show that
        // the level can be won without purchases.
        Assert.Equal((1000f, 3f, 1f), (run.Gun.DamageSystem!.MaxHealth, run.Gun.FireRate, run.Gun.FireRange));

        Assert.Equal("win", run.PlayToEnd());
        // A win stores the next level, and the last one is no exception: winning level 6 leaves 7.
        Assert.Equal(level + 1, run.LevelEntry.value);
        Assert.True(run.Gun.DamageSystem.Health > 0f);
        Assert.Empty(run.Host.Log.Lines(LogLevel.Error));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Nothing_moves_toward_the_runner_while_the_start_panel_waits(int level)
    {
        // Without the autoplayer no input arrives, so the start panel stays up for all 600 frames,
        // ten seconds at 60 a second.
        using var run = new GunRun(level, autoplay: false);
        var walkers = GameObject.FindObjectsOfType<Pavo.Toolkit.Characters.WalkEnemyManager>();
        var before = walkers.Select(w => w.Transform.Position).ToList();
        run.Host.RunFrames(600);
        Assert.True(run.PanelShown("startPanel"));
        Assert.Equal(run.Gun.DamageSystem!.MaxHealth, run.Gun.DamageSystem.Health);
        // The list is taken once, so index i is the same walker before and after. The 0.05
        // tolerance allows tiny shifts but no approach.
        for (int i = 0; i < walkers.Count; i++)
            Assert.True(System.Numerics.Vector3.Distance(before[i], walkers[i].Transform.Position) < 0.05f, $"walker {i} moved");
    }

    [Theory]
    [MemberData(nameof(CarelessRuns))]
    public void Holding_one_side_loses_and_the_stored_level_stays(int level, AutoplayMode mode)
    {
        using var run = new GunRun(level, mode);
        Assert.Equal("lose", run.PlayToEnd());
        // The lose panel must come from the runner's defeat, and the stored level must neither
        // advance nor fall back.
        Assert.True(run.Gun.DamageSystem!.IsDefeated());
        Assert.Equal(level, run.LevelEntry.value);
    }
}
