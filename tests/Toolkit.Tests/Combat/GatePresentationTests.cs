/*
 * Checks what the player sees and hears of a gate: its text posts, its clips and sound when taken,
 * and its jump onto a character. GateFixture builds the gates with their texts, clip players and
 * models attached before they wake. The tests then upgrade, take or launch the gate and read the
 * state of the engine components it drives. The jump is followed frame by frame, because both its
 * height and its landing matter.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Combat;

namespace Pavo.Toolkit.Tests.Combat;

/// <summary>The gate's post, clips, sound and flight.</summary>
public class GatePresentationTests
{
    /// <summary>
    /// The clips loop so that they cannot run out before a test asks whether they are playing.
    /// </summary>
    private static ClipPlayer Player(GameObject go, params string[] clips)
    {
        var player = go.AddComponent<ClipPlayer>();
        foreach (var name in clips)
            player.AddClip(new TransformClip { Name = name, WrapMode = ClipWrapMode.Loop });
        return player;
    }

    [Fact]
    public void The_posts_show_the_texts_and_follow_upgrades()
    {
        using var host = new HeadlessHost();
        var gate = GateFixture.Gate("+5", g =>
        {
            g.HidePositiveSign = true;
            g.GatePost = new GameObject("Post").AddComponent<Text>();
            g.FixedOutputText = new GameObject("Fixed").AddComponent<Text>();
            g.OutputText = "-1";
            g.EnableUpgrade = true;
            g.TriggerTags = ["Bullet"];
            g.IncreaseAmount = 2f;
        });
        Assert.Equal("5", gate.GatePost!.Value);
        Assert.Equal("-1", gate.FixedOutputText!.Value);
        gate.Hit(GateFixture.Hitter());
        // 5 + 2 = 7, written without its plus because HidePositiveSign still applies after an
        // upgrade.
        Assert.Equal("7", gate.GatePost.Value);
    }

    [Fact]
    public void Taking_a_gate_plays_its_collect_clip_here_and_on_the_paired_gate_and_sounds_its_model()
    {
        using var host = new HeadlessHost();
        var right = GateFixture.Gate("-5", g =>
        {
            g.Animation = Player(g.GameObject, "take", "vanish");
            // The paired gate names a different clip of its own, to show that the taken gate's
            // choice wins: both must play "take".
            g.OnCollectAnimation = "vanish";
        });
        var left = GateFixture.Gate("+5", g =>
        {
            g.Animation = Player(g.GameObject, "take", "pump");
            g.OnCollectAnimation = "take";
            g.OnUpgradeAnimation = "pump";
            g.PairedGate = right;
            var model = GateFixture.Model(g, "Positive");
            model.AddComponent<AudioSource>().Clip = AudioClip.Tone("ding", Waveform.Sine, 880f, 0.5f);
            // Without this the sound could start when the gate wakes, and the last assertion would
            // prove nothing about taking it.
            model.GetComponent<AudioSource>()!.PlayOnAwake = false;
            g.PositiveModel = model;
        });
        left.Calculation(1f);
        Assert.True(left.Animation!.IsPlayingClip("take"));
        Assert.True(right.Animation!.IsPlayingClip("take"));
        Assert.True(left.PositiveModel!.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void A_jumping_gate_lands_on_the_character()
    {
        using var host = new HeadlessHost();
        var character = new GameObject("Runner") { Tag = PAVO_Gate.CharacterTag };
        character.Transform.Position = new Vector3(0f, 0f, 10f);
        // HitTime of 0.5 s is 30 frames at 60 a second, which is the length of the loop below; one
        // further frame lets the flight finish.
        var gate = GateFixture.Gate("+1", g => { g.HitTime = 0.5f; g.MaxHight = 3f; });
        gate.Transform.Position = new Vector3(2f, 1f, 0f);
        gate.JumpToward();
        float highest = 0f;
        for (int i = 0; i < 30; i++)
        {
            host.RunFrame();
            highest = MathF.Max(highest, gate.Transform.Position.Y);
        }
        host.RunFrame();
        Assert.True(Vector3.Distance(character.Transform.Position, gate.Transform.Position) < 1e-3f);
        // A straight path from height 1 down to 0 would never rise above 1, so passing 1.5 proves
        // there is an arc.
        Assert.True(highest > 1.5f);
    }
}
