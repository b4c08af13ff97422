/*
 * Tests the sound action and the haptic action through a host in a headless world. The sound tests
 * play short clips, step time and look at the AudioInstance_ objects in the scenes to see whether
 * a sound object was made, restarted, put away or reused. The haptic tests count the calls that
 * reach a RecordingVibratorBridge. That bridge sits behind the static PAVO_HapticFeedback, so
 * HapticActionTests installs it before a test and replaces it afterwards. Both classes depend on
 * simulated time, so the run lengths are chosen just around the moment a sound or a busy time
 * ends.
 */
using Pavo.Engine;
using Pavo.Toolkit.Actions;
using Pavo.Toolkit.Feedback;
using Pavo.Toolkit.Tests.Feedback;
using static Pavo.Toolkit.Tests.Actions.ActionRig;

namespace Pavo.Toolkit.Tests.Actions;

public class AudioSourceActionTests
{
    /// <summary>
    /// Lasts 0.2 s at pitch 1 and about 0.29 s at pitch 0.7 (0.2 / 0.7), so the 0.4 s runs below
    /// outlast it either way.
    /// </summary>
    private static readonly AudioClip Blip = AudioClip.Tone("blip", Waveform.Sine, 440f, 0.2f);

    /// <summary>
    /// Finds live sound objects by name among the roots of the scenes and the persistent scene. A
    /// finished object waiting in Limbo is not found, so an empty result does not mean that it was
    /// destroyed.
    /// </summary>
    private static List<GameObject> Instances(string clip = "blip") =>
        World.Current.Scenes.Append(World.Current.PersistentScene)
            .SelectMany(s => s.RootObjects).Where(r => r.Name == "AudioInstance_" + clip && !r.IsDestroyed).ToList();

    [Fact]
    public void An_audio_action_without_a_clip_warns_and_makes_no_sound_object()
    {
        using var world = new HeadlessHost();
        var sound = new PAVOAction_AudioSource();
        var host = Host("host", sound);
        host.PlayAction(sound.ActionName);
        Assert.Equal([PAVOAction_AudioSource.NoClipWarning], world.Log.Lines(LogLevel.Warning));
        Assert.False(sound.IsPlaying);
        // The one root is the host itself, so no sound object was added.
        Assert.Single(World.Current.ActiveScene.RootObjects);
    }

    /// <summary>
    /// The second play comes while the first sound still runs: without overlap the one object
    /// starts again, with overlap a second one joins it.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_replay_restarts_the_one_sound_unless_it_overlaps_and_finished_sounds_are_removed(bool overlap, int objects)
    {
        using var world = new HeadlessHost(fixedDeltaTime: 0.05f);
        var go = GameObject.CreateDetached("gate");
        go.Transform.Position = new System.Numerics.Vector3(3, 0, 9);
        var sound = new PAVOAction_AudioSource { AudioClip = Blip, OverrideOnReplay = overlap, Pitch = 0.7f };
        var host = HostOn(go, sound);
        host.PlayAction(sound.ActionName);
        world.RunFrames(2);
        host.PlayAction(sound.ActionName);
        var made = Instances();
        Assert.Equal(objects, made.Count);
        Assert.All(made, m => Assert.Equal((new System.Numerics.Vector3(3, 0, 9), 0.7f), (m.Transform.Position, m.GetComponent<AudioSource>()!.Pitch)));
        // The last object is the restarted one or the added one; had the replay only let the first
        // sound go on, its time would already be past two frames.
        Assert.True(made[^1].GetComponent<AudioSource>()!.Time < 0.01f);
        Assert.True(sound.IsPlaying);
        world.RunSeconds(0.4f);
        Assert.Empty(Instances());
        Assert.False(sound.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_finished_sound_object_is_taken_up_again_by_a_next_play_set_up_as_a_new_one(bool persistent)
    {
        using var world = new HeadlessHost(fixedDeltaTime: 0.05f);
        var go = GameObject.CreateDetached("gate");
        go.Transform.Position = new System.Numerics.Vector3(3, 0, 9);
        var sound = new PAVOAction_AudioSource { AudioClip = Blip, DontDestroyOnLoad = persistent, PlayOnAwake = true, Pitch = 0.7f };
        // PlayOnAwake makes the sound start during the move into the scene, so its object can be
        // looked up at once.
        var host = HostOn(go, sound);
        var first = Assert.Single(Instances()).GetComponent<AudioSource>()!;
        world.RunSeconds(0.4f);
        Assert.Empty(Instances());
        // The object has left the scenes but must still exist, since the next play takes it up.
        Assert.False(first.IsDestroyed);

        // Position, pitch and curve all change between the plays, so a value left over from the
        // first one would show.
        go.Transform.Position = new System.Numerics.Vector3(-1, 0, 4);
        sound.Pitch = 1.2f;
        sound.SpreadCurve = AnimationCurve.Linear(0f, 0.5f, 2f, 0.25f);
        host.PlayAction(sound.ActionName);
        var again = Assert.Single(Instances());
        Assert.Same(first, again.GetComponent<AudioSource>());
        Assert.Same(persistent ? World.Current.PersistentScene : World.Current.ActiveScene, again.Scene);
        Assert.Equal((new System.Numerics.Vector3(-1, 0, 4), 1.2f), (again.Transform.Position, first.Pitch));
        Assert.Equal(sound.SpreadCurve.Keys, first.SpreadCurve.Keys);
        // Equal keys in a separate curve: the source holds a copy, so a later edit of the action's
        // curve does not reach a sound already set up.
        Assert.NotSame(sound.SpreadCurve, first.SpreadCurve);
        Assert.True(first.IsPlaying);
        Assert.True(first.Time < 0.01f);

        // Finished again, it waits for any sound action: another takes it up with its own settings.
        var other = new PAVOAction_AudioSource { ActionName = "Other", AudioClip = AudioClip.Tone("chime", Waveform.Sine, 660f, 0.2f), Volume = 0.4f };
        // Pitch is not set here, so the 1 expected below proves that the 1.2 of the earlier play
        // was cleared. The scene check does the same for the persistent case, where the object
        // must come back to the active scene.
        var otherHost = Host("other", other);
        world.RunSeconds(0.4f);
        otherHost.PlayAction("Other");
        var taken = Assert.Single(Instances("chime"));
        Assert.Same(first, taken.GetComponent<AudioSource>());
        Assert.Same(World.Current.ActiveScene, taken.Scene);
        Assert.Equal((0.4f, 1f, "chime"), (first.Volume, first.Pitch, first.Clip!.Name));
        Assert.Equal(other.SpreadCurve.Keys, first.SpreadCurve.Keys);
        Assert.True(first.IsPlaying);
    }

    [Fact]
    public void Each_sound_action_created_readies_one_waiting_sound_object_up_to_a_few()
    {
        using var world = new HeadlessHost();
        // Three more hosts than the limit, so the count below shows that the spares stop at Most
        // instead of growing with the actions.
        for (int i = 0; i < PAVOAction_AudioSource.SpareSoundObjects.Most + 3; i++)
            Host("host " + i, new PAVOAction_AudioSource { AudioClip = Blip });
        Host("silent", new PAVOAction_AudioSource());
        var spares = PAVOAction_AudioSource.SpareSoundObjects.Of(world.World);
        Assert.Equal(PAVOAction_AudioSource.SpareSoundObjects.Most, spares.Count);
        // Waiting objects are kept in the Limbo scene, which Instances does not find.
        Assert.All(spares, s => Assert.Same(world.World.Limbo, s.GameObject.Scene));
        Assert.Empty(Instances());
    }

    [Fact]
    public void Persistent_looping_music_survives_a_scene_reload_without_a_second_copy_and_a_stop_leaves_it()
    {
        using var world = new HeadlessHost();
        // Stands for one load of the level: a new active scene whose music host plays on awake. A
        // second call must find the persistent music already running and add no copy.
        PAVO_Action Level()
        {
            var scene = World.Current.CreateScene("level");
            World.Current.ActiveScene = scene;
            return Host("music", new PAVOAction_AudioSource { AudioClip = Blip, DontDestroyOnLoad = true, Loop = true, PlayOnAwake = true });
        }
        var first = Level();
        world.RunFrames(30);
        var music = Assert.Single(Instances());
        // The stop comes before the unload, so the music must outlive both its action's stop and
        // the end of its host's scene.
        first.StopAction("Audio Source");
        World.Current.UnloadScene(first.GameObject.Scene);
        var second = Level();
        world.RunFrames(30);
        Assert.Same(music, Assert.Single(Instances()));
        Assert.True(music.GetComponent<AudioSource>()!.IsPlaying);
        // The second host did not start this sound object, and its stop must leave the music
        // running as well.
        second.StopAction("Audio Source");
        world.RunFrame();
        Assert.True(music.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void A_persistent_one_shot_plays_one_at_a_time_and_a_finished_one_left_behind_does_not_block_the_clip()
    {
        using var world = new HeadlessHost(fixedDeltaTime: 0.05f);
        var a = new PAVOAction_AudioSource { AudioClip = Blip, DontDestroyOnLoad = true };
        var b = new PAVOAction_AudioSource { ActionName = "Other", AudioClip = Blip, DontDestroyOnLoad = true };
        var host = Host("splats", a, b);
        host.PlayAction("Audio Source");
        // Both actions use the same persistent clip, so while the first plays the second is
        // refused and does not count as playing.
        host.PlayAction("Other");
        Assert.Single(Instances());
        Assert.False(b.IsPlaying);
        // Its action gone before it ends: nobody removes the finished sound object.
        var left = Instances()[0];
        // Off the list, the action no longer follows its sound to the end, so the object stays in
        // the scene, finished.
        host.actions.Remove(a);
        world.RunSeconds(0.3f);
        Assert.False(left.GetComponent<AudioSource>()!.IsPlaying);
        host.PlayAction("Other");
        // The finished leftover is destroyed and replaced by a new object, where a playing one
        // would have blocked this play.
        Assert.True(left.IsDestroyed);
        Assert.True(Assert.Single(Instances()).GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void A_clone_carries_the_sound_settings_and_not_the_target_or_name()
    {
        using var world = new HeadlessHost();
        var target = GameObject.CreateDetached("t");
        var original = new PAVOAction_AudioSource { ActionName = "Win", TargetObject = target, AudioClip = Blip, Volume = 0.3f, Spread = 90, Loop = true, DontDestroyOnLoad = true };
        original.CustomRolloffCurve.AddKey(0.5f, 0.5f);
        var copy = original.Clone();
        Assert.Equal((Blip, 0.3f, 90, true), (copy.AudioClip, copy.Volume, copy.Spread, copy.Loop));
        // These fall back to the defaults although the original had "Win", true and a target.
        Assert.Equal(("Audio Source", false, null), (copy.ActionName, copy.DontDestroyOnLoad, copy.TargetObject));
        Assert.NotSame(original.CustomRolloffCurve, copy.CustomRolloffCurve);
        // The count takes in the key added at 0.5, so the copy comes from the original's edited
        // curve.
        Assert.Equal(3, copy.CustomRolloffCurve.Length);
    }
}

/// <summary>
/// PAVO_HapticFeedback is static and shared, so these tests belong to one collection, whose tests
/// do not run in parallel with each other.
/// </summary>
[Collection(HapticCollection.Name)]
public sealed class HapticActionTests : IDisposable
{
    private readonly HeadlessHost _host = new(fixedDeltaTime: 0.05f);
    private readonly RecordingVibratorBridge _bridge = new();

    public HapticActionTests()
    {
        // The recording bridge goes in before Initialize, so the calls a test causes are counted
        // from zero.
        PAVO_HapticFeedback.Reset(_bridge);
        PAVO_HapticFeedback.Initialize();
    }

    public void Dispose()
    {
        // Takes the recording bridge out of the static state, so that what runs later does not
        // write into this test's list.
        PAVO_HapticFeedback.Reset(new DesktopVibratorBridge());
        _host.Dispose();
    }

    /// <summary>
    /// Keeps the action busy for 1.25 s: 100 ms and 150 ms of vibration plus a cooldown of 1 s. The
    /// 100 ms delay before the second part is not counted.
    /// </summary>
    private static PAVOAction_HapticFeedback Quarter() => new()
    {
        Cooldown = 1f,
        Android_HapticPattern = [new Android_Haptic(0, 100, 255), new Android_Haptic(100, 150, 128)],
    };

    [Fact]
    public void A_haptic_action_ignores_plays_for_its_pattern_plus_its_cooldown()
    {
        var buzz = Quarter();
        var host = Host("host", buzz);
        host.PlayAction(buzz.ActionName);
        Assert.Single(_bridge.Calls);
        // 1.2 s is still inside the 1.25 s, so this play is dropped; the next 0.1 s passes the end
        // and the third play gets through.
        _host.RunSeconds(1.2f);
        host.PlayAction(buzz.ActionName);
        Assert.Single(_bridge.Calls);
        _host.RunSeconds(0.1f);
        host.PlayAction(buzz.ActionName);
        Assert.Equal(2, _bridge.Calls.Count);
    }

    [Fact]
    public void With_time_stopped_the_busy_time_does_not_run_out()
    {
        var buzz = Quarter();
        var host = Host("host", buzz);
        host.PlayAction(buzz.ActionName);
        _host.World.Time.TimeScale = 0f;
        // Three seconds would be more than enough at normal speed, but at time scale 0 none of it
        // counts; only the 1.3 s run afterwards does.
        _host.RunSeconds(3f);
        Assert.True(buzz.IsPlaying);
        _host.World.Time.TimeScale = 1f;
        _host.RunSeconds(1.3f);
        Assert.False(buzz.IsPlaying);
    }

    [Fact]
    public void An_empty_pattern_vibrates_nothing_and_stays_busy_for_its_cooldown()
    {
        // With no pattern the busy time is the cooldown alone: still busy after 0.45 s, free after
        // 0.55 s.
        var quiet = new PAVOAction_HapticFeedback { Cooldown = 0.5f };
        var host = Host("host", quiet);
        host.PlayAction(quiet.ActionName);
        Assert.Empty(_bridge.Calls);
        _host.RunSeconds(0.45f);
        Assert.True(quiet.IsPlaying);
        _host.RunSeconds(0.1f);
        Assert.False(quiet.IsPlaying);
    }

    [Fact]
    public void A_busy_time_cut_short_by_deactivating_the_host_is_over()
    {
        var buzz = Quarter();
        var host = Host("host", buzz);
        host.PlayAction(buzz.ActionName);
        host.GameObject.SetActive(false);
        host.GameObject.SetActive(true);
        // The vibrator's own wait for the pattern's delays is not the action's busy time.
        PAVO_HapticFeedback.Stop();
        // No time has been run since the first play, so a second call can come only from the busy
        // time having been dropped on deactivation.
        host.PlayAction(buzz.ActionName);
        Assert.Equal(2, _bridge.Calls.Count);
    }

    [Fact]
    public void The_one_shot_methods_play_their_named_kind_whatever_the_action_state()
    {
        // The action is disabled and belongs to no host, yet its one-shot methods must still
        // vibrate.
        var buzz = new PAVOAction_HapticFeedback { Enabled = false };
        buzz.HeavyImpactHaptic();
        Assert.Equal(PAVO_HapticFeedback.Waveform(HapticTypes.HeavyImpact).Timings, Assert.Single(_bridge.Calls).Timings);
        _host.RunFrame();
        buzz.LightImpactHapticWithCooldown(0.01f);
        // The repeat falls inside the 0.01 s cooldown with no frame between, so the count is one
        // heavy and one light call.
        buzz.LightImpactHapticWithCooldown(0.01f);
        Assert.Equal(2, _bridge.Calls.Count);
    }
}
