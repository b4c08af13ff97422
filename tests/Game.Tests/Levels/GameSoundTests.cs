/*
 * Listens to the game by putting a RecordingOutput in place of the world's audio output and
 * reading back what was asked of it. Each Play call becomes a Voice holding the clip, its latest
 * settings and its start time, and Stop turns that into a played length. The output has to be
 * assigned before the sound under test starts, and durations mean something only when Now is tied
 * to the game clock.
 */
using Pavo.Engine;
using Pavo.Toolkit.Flow;

namespace Pavo.Game.Tests.Levels;

/// <summary>What the player hears of the crowd mode: the music loop on its channel, and every click, the first one and the one that loads the next level included.</summary>
public class GameSoundTests
{
    [Fact]
    public void Music_loops_on_the_music_channel_and_the_music_slider_sets_its_level()
    {
        var output = new RecordingOutput();
        using var run = new GameRun(1);
        AudioSystem.Of(run.Host.World).Output = output;
        var music = SceneManager.For(run.Host.World).FindById("music")!.GetComponent<AudioSource>()!;
        // The scene booted before the recorder was attached, so the music is restarted to make its
        // Play call reach the recorder.
        music.Stop();
        music.Play();
        run.Host.RunFrames(2);
        var voice = output.Voices.Single(v => v.Clip.Name == "music");
        Assert.True(voice.Settings.Loop);
        Assert.True(voice.Clip.Length > 4f, $"the loop lasts {voice.Clip.Length} s");
        Assert.Equal("Music", music.OutputAudioMixerGroup!.Name);
        float full = voice.Settings.Gain;
        Assert.True(full > 0f);

        run.Manager.MusicSlider!.Value = run.Manager.MusicSlider.MinValue;
        run.Host.RunFrames(2);
        // The voice object is the same one as before: the slider has to reach a loop that is
        // already playing, through Update. A tenth of the earlier gain is the limit, so complete
        // silence is not demanded.
        Assert.True(voice.Settings.Gain < full * 0.1f, $"the music still plays at {voice.Settings.Gain} of {full}");
    }

    [Fact]
    public void The_first_tap_and_the_continue_click_are_heard_to_the_end()
    {
        using var run = new GameRun(1);
        var output = new RecordingOutput { Now = () => run.Host.World.Time.UnscaledTime };
        AudioSystem.Of(run.Host.World).Output = output;

        run.Host.RunUntil(() => run.Crowd.IsActive, 120, "the tap that starts the run");
        var tap = Assert.Single(output.Voices, v => v.Clip.Name == "tap");
        Assert.True(tap.Settings.Gain > 0f);

        Assert.Equal("win", run.PlayToEnd());
        var button = SceneManager.For(run.Host.World).FindById("continueButton")!;
        run.Host.RunUntil(() => button.ActiveInHierarchy, 900, "the continue button");
        // The starting tap is already in the list. Counting the taps before the press lets
        // Skip(before) land on the first one made by the continue click.
        int before = output.Voices.Count(v => v.Clip.Name == "tap");
        run.Player.PressContinue = true;
        run.Host.RunUntil(() => run.LevelName == "Level 2", 120, "level 2");
        run.Host.RunFrames(1);
        var click = output.Voices.Where(v => v.Clip.Name == "tap").Skip(before).First();
        // Loading level 2 must not cut the click, so the run goes on a little before its length is
        // read. A click still playing has an infinite Played and passes; one that was stopped may
        // fall short by 1.5 frames, or 0.025 s.
        run.Host.RunFrames(10);
        // The engine ends a voice at the end of the frame its clip runs out in: a frame early at most.
        Assert.True(click.Played >= click.Clip.Length - 1.5f / 60f, $"the click stopped after {click.Played} s of {click.Clip.Length} s");
    }

    private sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<Voice> Voices = new();
        /// <summary>
        /// Stays at zero unless a test sets it, which is enough where durations are not read.
        /// </summary>
        public Func<double> Now = () => 0;

        public int Play(AudioClip clip, VoiceSettings settings)
        {
            // The handle is the list's count after adding, so the first voice is 1 and Update and
            // Stop subtract one to find it. Voices are not removed, which keeps handles valid.
            Voices.Add(new Voice(clip) { Settings = settings, Started = Now() });
            return Voices.Count;
        }

        public void Update(int voice, VoiceSettings settings) => Voices[voice - 1].Settings = settings;

        public void Stop(int voice) => Voices[voice - 1].Played = Now() - Voices[voice - 1].Started;
    }

    private sealed class Voice(AudioClip clip)
    {
        public AudioClip Clip { get; } = clip;
        public VoiceSettings Settings { get; set; }
        public double Started { get; init; }
        /// <summary>Seconds from the start to the stop; infinite while it plays.</summary>
        public double Played { get; set; } = double.PositiveInfinity;
    }
}
