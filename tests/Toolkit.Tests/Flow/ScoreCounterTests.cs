using Pavo.Engine;
using Pavo.Toolkit.Data;
using Pavo.Toolkit.Flow;

namespace Pavo.Toolkit.Tests.Flow;

public class ScoreCounterTests
{
    private const int StartScore = 100;
    private const float Delay = 0.5f; // 30 frames at 60 fps

    /// <summary>A score panel over a database holding "Score" (100 at level start) and "Multiplier".</summary>
    private sealed class Panel : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly EndGameUIHandler Handler;
        public readonly IntData Score = new() { id = 1, DataName = "Score", InitialValue = StartScore, value = StartScore };
        public readonly FloatData Multiplier = new() { id = 2, DataName = "Multiplier", InitialValue = 1f, value = 1f };
        public readonly Text ScoreText = new GameObject("ScoreText").AddComponent<Text>();
        public readonly Text MultiplierText = new GameObject("MultiplierText").AddComponent<Text>();
        public readonly GameObject Continue = new("Continue");

        public Panel(bool multiplierName, bool multiplierText)
        {
            var db = new PAVO_Database { databaseKey = "score_test", Name = "ScoreDB", entries = [Score, Multiplier] };
            Host.World.RegisterAsset(db);
            Handler = new GameObject("EndPanel").AddComponent<EndGameUIHandler>();
            Handler.DataHolder = db;
            Handler.CurrentScoreDataName = "Score";
            Handler.ScoreMultiplyerDataName = multiplierName ? "Multiplier" : "";
            Handler.MultiplyerText = multiplierText ? MultiplierText : null;
            Handler.ScoreText = ScoreText;
            Handler.ContinueButton = Continue;
            Handler.DelayBeforeStart = Delay;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>Multiplier used or not, the multiplier at the end (null: the level left the reset value), points earned; what is shown and stored.</summary>
    public static TheoryData<string, bool, bool, float?, int, int, int, int> Scenarios => new()
    {
        { "no multiplier, 25 earned", false, false, null, 25, 0, 25, StartScore + 25 },
        { "multiplier 2.0, 10 earned", true, true, 2.0f, 10, 10, 21, StartScore + 10 + 21 },
        { "reset multiplier 0.8, 10 earned", true, true, null, 10, 10, 10, StartScore + 10 + 9 },
        { "nothing earned, no multiplier", false, false, null, 0, 0, 0, StartScore },
        { "a multiplier without its label is not used", true, false, 3f, 4, 0, 4, StartScore + 4 },
        // The bonus is the whole part of the multiplier the panel shows, not of its float's binary neighbour.
        { "multiplier 0.7, 10 earned", true, true, 0.7f, 10, 10, 10, StartScore + 10 + 8 },
        { "multiplier 0.9, 10 earned", true, true, 0.9f, 10, 10, 10, StartScore + 10 + 10 },
        { "multiplier 1.9, 10 earned", true, true, 1.9f, 10, 10, 20, StartScore + 10 + 20 },
        { "multiplier 2.3, 10 earned", true, true, 2.3f, 10, 10, 24, StartScore + 10 + 24 },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void The_count_runs_from_what_was_earned_to_its_target_and_the_bonus_is_stored(
        string name, bool multiplierName, bool multiplierText, float? finalMultiplier, int earned, int first, int last, int stored)
    {
        using var panel = new Panel(multiplierName, multiplierText);
        panel.Handler.RecordStartScore();
        if (multiplierName)
            Assert.Equal(0.8f, panel.Multiplier.value);
        panel.Score.Add(earned);
        if (finalMultiplier is { } m)
            panel.Multiplier.Value = m;

        panel.Handler.StartCount();
        var shown = new List<string>();
        int frames = 0;
        int framesHidden = 0;
        while (frames++ < 600)
        {
            panel.Host.RunFrame();
            if (shown.Count == 0 || shown[^1] != panel.ScoreText.Value)
                shown.Add(panel.ScoreText.Value);
            if (panel.Continue.ActiveSelf)
                break;
            framesHidden++;
        }

        Assert.True(panel.Continue.ActiveSelf, name);
        var expected = Enumerable.Range(first, last - first + 1).Select(i => i.ToString()).ToList();
        Assert.Equal(expected, shown);
        Assert.Equal(stored, panel.Score.value);
        // One frame to start, the delay, then one step per frame.
        Assert.InRange(framesHidden, 1 + 30 + (last - first) - 1, 1 + 30 + (last - first) + 1);
        if (multiplierName && multiplierText)
            Assert.Equal((finalMultiplier ?? 0.8f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), panel.MultiplierText.Value);
        else
            Assert.Equal("", panel.MultiplierText.Value);
    }

    [Fact]
    public void The_count_allocates_nothing_once_it_runs()
    {
        // The first count makes the runtime's strings of its numbers; the second measures the count.
        for (int run = 0; run < 2; run++)
        {
            using var panel = new Panel(false, false);
            panel.Handler.RecordStartScore();
            panel.Score.Add(200);
            panel.Handler.StartCount();
            panel.Host.RunFrames(40);
            string before = panel.ScoreText.Value;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            panel.Host.RunFrames(100);
            if (run == 1)
                Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
            Assert.True(int.Parse(panel.ScoreText.Value) > int.Parse(before) + 90, panel.ScoreText.Value);
        }
    }

    [Fact]
    public void Without_the_score_entry_nothing_is_counted_or_hidden()
    {
        using var panel = new Panel(false, false);
        panel.Handler.CurrentScoreDataName = "Missing";
        panel.Handler.RecordStartScore();
        panel.Handler.StartCount();
        panel.Host.RunFrames(60);
        Assert.True(panel.Continue.ActiveSelf);
        Assert.Equal("", panel.ScoreText.Value);
        Assert.Contains(panel.Host.Log.Lines(LogLevel.Warning), l => l.Contains("'Missing'"));
    }
}
