/*
 * Checks how a crowd that reaches the end line is trimmed, stacked into a tower row by row, and
 * taken apart again on steps until the level is won. Each test sets up its crowd through Rig and
 * starts the end game with CrossEndLine; most then run frames until enough rows stand. Trimming
 * shows at once on the contact, while rows and walking need the host to run frames, so those
 * assertions depend on the time given to it.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Characters;

namespace Pavo.Toolkit.Tests.Characters;

public class TowerTests
{
    private const int EndLineLayer = 12;

    /// <summary>
    /// Row spacing and end speed are fixed because the tests calculate with them: 0.5 of height per
    /// row and 2 units of walking per second.
    /// </summary>
    private static CrowdRig Rig(int members, int maxAtEnd, int maxOnLevel, int repeat, float delay = 0.075f)
        => new(startAmount: members, toPositionDelta: 0.1f, setup: c =>
        {
            c.EndLineMask = LayerMask.FromLayers(EndLineLayer);
            c.MaxChildsAtEndGame = maxAtEnd;
            c.MaxChildsOnLevel = maxOnLevel;
            c.RepeatNumTimes = repeat;
            c.TowerChildOffsetX = 0.4f;
            c.TowerChildOffsetY = 0.5f;
            c.LevelBuildDelay = delay;
            c.MoveSpeedAtEnd = 2f;
        });

    /// <summary>
    /// Creates a new object per call, so two calls are contacts with two different end lines.
    /// </summary>
    private static void CrossEndLine(CrowdRig rig) => rig.Crowd.Touch(new GameObject("End line") { Layer = EndLineLayer });

    /// <summary>
    /// The limit of 1800 frames is 30 s at 1/60 s, while 35 rows at the default 0.075 s need about
    /// 2.6 s. The count is compared for equality, so a tower that is already taller does not
    /// satisfy the wait.
    /// </summary>
    private static void RunUntilBuilt(CrowdRig rig, int rows)
        => rig.Host.RunUntil(() => rig.Crowd.TowerRows.Count == rows, 60 * 30, $"{rows} rows are built");

    /// <summary>
    /// Rows are added until their total exceeds the members present. Six members fill 1 + 2 + 3
    /// exactly, so a further row of 3 brings the total to 9; seven members with two repetitions
    /// give 1 + 1 + 2 + 2 = 6, and the fifth row takes the seventh member and one new one. In the
    /// third case 20 members are first cut to 1.
    /// </summary>
    public static TheoryData<int, int, int, int, int[]> Shapes => new()
    {
        // members, MaxChildsAtEndGame, MaxChildsOnLevel, RepeatNumTimes, row widths from the top
        { 6, 100, 3, 1, new[] { 1, 2, 3, 3 } },
        { 1, 100, 2, 2, new[] { 1, 1 } },
        { 20, 1, 3, 1, new[] { 1, 2 } },
        { 7, 100, 2, 2, new[] { 1, 1, 2, 2, 2 } },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Rows_widen_after_their_repetitions_and_one_more_row_fills_the_bottom(int members, int maxAtEnd, int maxOnLevel, int repeat, int[] widths)
    {
        using var rig = Rig(members, maxAtEnd, maxOnLevel, repeat);
        rig.Crowd.Activate();
        CrossEndLine(rig);
        // The contact itself switches the road off; no frame has run yet.
        Assert.False(rig.Road.Enable);
        RunUntilBuilt(rig, widths.Length);
        // Half a second spans more than six build delays, so a surplus row would appear before the
        // widths are compared.
        rig.Host.RunSeconds(0.5f);
        Assert.Equal(widths, rig.Crowd.TowerRows.Select(r => r.Count));
        Assert.Equal(widths.Sum(), rig.Count);
        Assert.Equal(widths.Length, rig.Crowd.CounterLevels);

        // Every row stands one row height above the one below it, centred on the holder.
        for (int row = 0; row < widths.Length; row++)
        {
            // Row 0 is the top. With four rows it stands at 0.1 + 3 * 0.5 = 1.6, and the bottom
            // row at 0.1.
            float height = 0.1f + (widths.Length - 1 - row) * 0.5f;
            var xs = rig.Crowd.TowerRows[row].Select(m => m.Transform.LocalPosition).ToList();
            Assert.All(xs, p => Assert.Equal(height, p.Y, 4));
            Assert.All(xs, p => Assert.Equal(0f, p.Z));
            Assert.Equal(0f, xs.Sum(p => p.X), 4);
        }
        Assert.Equal(0, rig.CountCopies("Splat"));
    }

    [Fact]
    public void Members_above_the_end_line_maximum_are_removed_without_decals_and_the_tower_uses_the_rest()
    {
        using var rig = Rig(150, 100, 3, 1);
        // Taken before the contact, because the surplus members are gone right after it; the first
        // 100 must be the ones that stay.
        var kept = Enumerable.Range(0, 100).Select(i => rig.MemberAt(i).GameObject).ToHashSet();
        CrossEndLine(rig);
        Assert.Equal(100, rig.Count);
        Assert.Equal(100, rig.Crowd.NumberOfChilds);
        rig.Host.RunFrame();
        Assert.Equal(0, rig.CountCopies("Splat"));
        Assert.Equal(0, rig.Losses);

        // 1 + 2 + 3, then rows of 3: the 31st of them reaches 99 members, and a 32nd takes the
        // hundredth member and two new ones.
        RunUntilBuilt(rig, 35);
        rig.Host.RunSeconds(0.5f);
        Assert.Equal(35, rig.Crowd.TowerRows.Count);
        Assert.Equal(102, rig.Count);
        // The top 34 rows hold 99 members, so they must consist of kept ones; new members may
        // appear in the bottom row alone.
        Assert.All(rig.Crowd.TowerRows.Take(34).SelectMany(r => r), m => Assert.Contains(m, kept));
    }

    [Fact]
    public void Rows_follow_one_another_by_the_build_delay()
    {
        // 45 members are 1 + 2 + 14 * 3, which is 16 rows without a new member.
        using var rig = Rig(45, 100, 3, 1, delay: 0.1f);
        CrossEndLine(rig);
        int frames = rig.Host.RunUntil(() => rig.Crowd.TowerRows.Count == 16, 600);
        // 16 rows at 0.1 s each: about 1.6 s (frames of 1/60 s).
        Assert.InRange(frames, 96, 100);
    }

    [Fact]
    public void Steps_take_members_off_until_the_last_one_wins_the_level()
    {
        using var rig = Rig(6, 100, 3, 1);
        CrossEndLine(rig);
        RunUntilBuilt(rig, 4);
        rig.Host.RunSeconds(0.2f);
        var step = new GameObject("Step") { Tag = CharacterControl_Count.ScoreObjectTag };
        rig.Crowd.Touch(step);

        // A copy is needed because touching a step takes members out of the crowd. Six members
        // were filled up to nine, so eight may leave without a win and the ninth, at index 8, ends
        // the level.
        var members = rig.Members.ToList();
        var zBefore = rig.Character.Transform.Position.Z;
        foreach (var m in members.Take(8))
        {
            var world = m.Transform.Position;
            m.Touch(step);
            Assert.Null(m.Transform.Parent);
            // Leaving the crowd must not move the member: its world position survives the loss of
            // its parent.
            Assert.Equal(world, m.Transform.Position);
            rig.Host.RunFrame();
        }
        Assert.Equal(0, rig.Wins);
        members[8].Touch(step);
        rig.Host.RunFrame();
        Assert.Equal(1, rig.Wins);
        Assert.False(rig.Crowd.EndTriggered);
        var zWon = rig.Character.Transform.Position.Z;
        Assert.True(zWon > zBefore);
        // The walk goes on while members step off and has to stop with the win, so half a second
        // more may change neither the position nor the win count.
        rig.Host.RunSeconds(0.5f);
        Assert.Equal(zWon, rig.Character.Transform.Position.Z);
        Assert.Equal(1, rig.Wins);
    }

    [Fact]
    public void Members_stepping_off_before_the_tower_is_built_win_only_once_the_last_added_one_has_left()
    {
        // Three members fill rows of 1 and 2, and a further row of 2 is due. At 0.2 s per row the
        // crowd can be empty between two rows, which must not count as a win.
        using var rig = Rig(3, 100, 2, 1, delay: 0.2f);
        CrossEndLine(rig);
        var step = new GameObject("Step") { Tag = CharacterControl_Count.ScoreObjectTag };
        rig.Crowd.Touch(step);
        // Every member steps off as soon as it is there, while the rows are still being added.
        int frames = 0;
        // The 600 frame limit makes a missing win fail the assertion below instead of looping
        // forever.
        while (rig.Wins == 0 && frames++ < 60 * 10)
        {
            foreach (var m in rig.Members.ToList())
                m.Touch(step);
            rig.Host.RunFrame();
        }
        Assert.Equal(1, rig.Wins);
        Assert.True(rig.Crowd.TowerRows.Count >= 2);
        Assert.Empty(rig.Members);
        rig.Host.RunSeconds(1f);
        Assert.Equal(1, rig.Wins);
        Assert.Empty(rig.Members);
    }

    [Fact]
    public void The_end_walk_drifts_to_the_centre_at_half_the_forward_speed()
    {
        using var rig = Rig(3, 100, 3, 1);
        rig.Character.Transform.Position = new Vector3(1.5f, 0f, 10f);
        CrossEndLine(rig);
        // At a speed of 2, half a second gives 1 unit forward and 0.5 sideways, from 1.5 to 1.0.
        rig.Host.RunSeconds(0.5f);
        var p = rig.Character.Transform.Position;
        Assert.Equal(1.5f - 0.5f, p.X, 3);
        Assert.Equal(10f + 1f, p.Z, 3);
        // The remaining 1.0 takes one second, so two seconds also show that the walk stops on the
        // centre and does not overshoot.
        rig.Host.RunSeconds(2f);
        Assert.Equal(0f, rig.Character.Transform.Position.X);
    }

    [Fact]
    public void Later_end_line_contacts_are_ignored()
    {
        using var rig = Rig(3, 100, 3, 1);
        int raised = 0;
        rig.Crowd.EndLineTriggerEvent.AddListener(() => raised++);
        CrossEndLine(rig);
        CrossEndLine(rig);
        Assert.Equal(1, raised);
    }
}
