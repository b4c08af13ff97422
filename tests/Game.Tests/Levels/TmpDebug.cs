/*
 * Plays the six "Shoot" levels with three steering modes, 18 runs in all, and writes one line of
 * results for each to a text file. It asserts nothing; the numbers are for reading.
 */
using Pavo.Engine;
using Pavo.Game.Autoplay;
using Pavo.Toolkit.Combat;
namespace Pavo.Game.Tests.Levels;
public class TmpDebug
{
    [Fact]
    public void Survey()
    {
        var lines = new List<string>();
        for (int level = 1; level <= 6; level++)
        foreach (var mode in new[] { AutoplayMode.BestLine, AutoplayMode.HoldLeft, AutoplayMode.HoldRight })
        {
            using var run = new GameRun(level, mode, scene: "Shoot", levelEntry: "ShootLevel");
            int maxN = 0;
            // Stops at either end panel or after 5400 frames.
            for (int f = 0; f < 5400 && !run.PanelShown("winPanel") && !run.PanelShown("losePanel"); f++)
            {
                run.Host.RunFrame();
                // The peak counts only frames in which the crowd is active.
                if (run.Shooters.IsActive) { maxN = Math.Max(maxN, run.Shooters.NumberOfChilds); }
            }
            lines.Add($"L{level} {mode}: {(run.PanelShown("winPanel") ? "win" : "lose")} left={run.Shooters.NumberOfChilds} max={maxN} lv={run.Shooters.CurrentLevel} coins={run.Entry("Coins").value} frames={run.Host.FrameCount}");
        }
        File.WriteAllLines("/tmp/i19/survey.txt", lines);
    }
}
