/*
 * Plays level 1 to known moments and checks the HUD, floating numbers, tower and camera there,
 * with two theories that call the view and theme arithmetic directly. Most tests wait with
 * RunUntil for a state of the crowd, then run a frame or two so that labels and feedback catch up
 * before they are read. The expected numbers follow the best line through level 1: 9 runners after
 * the first gate pair and 19 after the second. Changing that level's gates or the autoplayer's
 * choices therefore breaks these tests.
 */
using Pavo.Engine;
using Pavo.Game.Autoplay;
using Pavo.Game.Feedback;
using Pavo.Game.Hud;
using Pavo.Game.Level;
using Pavo.Toolkit.Combat;

namespace Pavo.Game.Tests.Levels;

/// <summary>What the crowd mode shows and makes felt while a level is played: HUD, gate numbers, the count over the crowd, the camera.</summary>
public class HudAndFeedbackTests
{
    [Fact]
    public void The_taken_gate_floats_its_number_and_its_locked_pair_stays_quiet()
    {
        using var run = new GameRun(1);
        run.Host.RunUntil(() => GameObject.FindObjectsOfType<FloatingText>().Count > 0, GameRun.LevelFrames, "a floating number");
        // Read at the first moment a floating number exists. Comparing the whole array proves that
        // the pair's other gate added none of its own.
        var shown = GameObject.FindObjectsOfType<FloatingText>().Select(f => f.Label!.Value).ToArray();
        // The best line takes +8 over +2 at the first pair.
        Assert.Equal(["+8"], shown);
        // 90 frames are a second and a half, by which time the number must have removed itself.
        run.Host.RunFrames(90);
        Assert.Empty(GameObject.FindObjectsOfType<FloatingText>());
    }

    [Fact]
    public void The_count_floats_over_the_crowd_and_counts_the_runners_left_on_the_tower()
    {
        using var run = new GameRun(1);
        var label = SceneManager.For(run.Host.World).FindById("player/countText")!.GetComponent<Text>()!;
        var anchor = SceneManager.For(run.Host.World).FindById("player/countLabel")!.Transform;
        // A single runner and the +8 gate make 9.
        run.Host.RunUntil(() => run.Crowd.NumberOfChilds == 9, GameRun.LevelFrames, "the first gate taken");
        run.Host.RunFrame();
        Assert.Equal("9", label.Value);

        run.Host.RunUntil(() => run.Crowd.EndTriggered && run.Crowd.TowerRows.Count >= 4, GameRun.LevelFrames, "the tower built");
        run.Host.RunFrames(2);
        // The label's anchor has to rise with the tower, or the count would be hidden among the
        // rows.
        Assert.True(anchor.LocalPosition.Y > 2.5f, $"the count stays at {anchor.LocalPosition.Y} over a tower of {run.Crowd.TowerRows.Count} rows");
        var seen = new HashSet<string>();
        // The condition also collects each text the label shows until the win, since the final
        // value alone would not show it counting down.
        run.Host.RunUntil(() => { seen.Add(label.Value); return run.PanelShown("winPanel"); }, GameRun.LevelFrames, "the win");
        // Runners step off onto the score steps, and the count goes down with them.
        Assert.Contains("0", seen);
        // Four different texts at least, so a label that jumps straight to 0 fails.
        Assert.True(seen.Count > 3, string.Join(",", seen));
    }

    [Fact]
    public void The_tower_is_a_pyramid_wide_at_the_bottom()
    {
        using var run = new GameRun(1);
        // Waits for five rows because the check below takes the first five; a taller tower passes
        // as well.
        run.Host.RunUntil(() => run.Crowd.EndTriggered && run.Crowd.TowerRows.Count >= 5, GameRun.LevelFrames, "the tower built");
        var widths = run.Crowd.TowerRows.Take(5).Select(r => r.Count).ToArray();
        // Rows are built top first; each is one runner wider than the one above.
        Assert.Equal([1, 2, 3, 4, 5], widths);
    }

    [Fact]
    public void A_big_change_of_the_crowd_kicks_the_camera_and_the_road_bar_fills()
    {
        using var run = new GameRun(1);
        var feedback = GameObject.FindFirstObjectOfType<CrowdFeedback>()!;
        var progress = SceneManager.For(run.Host.World).FindById("progress")!.GetComponent<RoadProgress>()!;
        Assert.Equal(0f, progress.Progress);
        // 9 runners to 19 at the second pair: ten at once.
        run.Host.RunUntil(() => run.Crowd.NumberOfChilds == 9, GameRun.LevelFrames, "the first gate");
        run.Host.RunFrame();
        // The first gate adds 8 and must not kick, while the second adds 10 and must kick exactly
        // once, so the limit lies above 8 and at most at 10.
        Assert.Equal(0, feedback.Kicks);
        run.Host.RunUntil(() => run.Crowd.NumberOfChilds == 19, GameRun.LevelFrames, "the second gate");
        run.Host.RunFrame();
        Assert.Equal(1, feedback.Kicks);
        // The second pair stands somewhere in the middle of the road, so a range is enough here;
        // the end line must give exactly 1.
        Assert.InRange(progress.Progress, 0.3f, 0.7f);
        run.Host.RunUntil(() => run.Crowd.EndTriggered, GameRun.LevelFrames, "the end line");
        run.Host.RunFrame();
        Assert.Equal(1f, progress.Progress);
    }

    [Fact]
    public void Space_starts_Escape_opens_and_closes_the_settings_and_Enter_retries()
    {
        using var run = new GameRun(1, AutoplayMode.HoldLeft);
        var keys = new ScriptedInput();
        // Replaces the autoplayer that GameRun installed, so from here the scripted keys alone
        // steer and HoldLeft has no effect.
        run.Host.World.InputSource = keys;
        var settings = SceneManager.For(run.Host.World).FindById("settings")!;

        Press(run, keys, KeyCode.Escape);
        Assert.True(settings.ActiveSelf);
        // Space does not start the run behind the open settings.
        Press(run, keys, KeyCode.Space);
        Assert.False(run.Crowd.IsActive);
        Press(run, keys, KeyCode.Escape);
        Assert.False(settings.ActiveSelf);

        Press(run, keys, KeyCode.Space);
        Assert.True(run.Crowd.IsActive);

        // The left-hand gates of level 1 end in -25: the run is lost.
        keys.Hold(KeyCode.A);
        Assert.Equal("lose", run.PlayToEnd());
        keys.Release(KeyCode.A);
        Press(run, keys, KeyCode.Return);
        run.Host.RunUntil(() => run.PanelShown("startPanel"), 120, "the level again");
        // Enter after a loss brings the same level back, not the next one.
        Assert.Equal(1, run.Manager.CurrentLevel);
    }

    /// <summary>
    /// Two 16:9 sizes give the same 55 degrees, so proportion matters and not pixels. Both narrower
    /// cases keep one horizontal view: tan(93.7° / 2) × 540 / 960 and tan(62° / 2) × 1 are each
    /// about 0.6.
    /// </summary>
    [Theory]
    [InlineData(960, 540, 55f)]
    [InlineData(1920, 1080, 55f)]
    [InlineData(540, 960, 93.7f)]
    [InlineData(720, 720, 62f)]
    public void The_camera_widens_its_view_in_a_narrow_window(int width, int height, float fov)
    {
        var fit = new CameraFit();
        Assert.Equal(fov, fit.FieldOfViewFor(width, height), 0.2f);
    }

    /// <summary>
    /// The cases fit (level - 1) / 3 in whole numbers, modulo the four themes: level 4 gives 1, 12
    /// gives 3, and 13 gives 4, which wraps to 0. Level 0 must also yield a valid index.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(12, 3)]
    [InlineData(13, 0)]
    [InlineData(0, 0)]
    public void Themes_change_every_three_levels_round_the_list(int level, int theme)
    {
        var themes = new LevelTheme { Themes = [new(), new(), new(), new()] };
        Assert.Equal(theme, themes.ThemeIndex(level));
    }

    /// <summary>
    /// Holds the key for one frame so the game sees it go down, then runs two frames after the
    /// release so its effect is in place and the next press counts as new.
    /// </summary>
    private static void Press(GameRun run, ScriptedInput keys, KeyCode key)
    {
        keys.Hold(key);
        run.Host.RunFrame();
        keys.Release(key);
        run.Host.RunFrames(2);
    }
}
