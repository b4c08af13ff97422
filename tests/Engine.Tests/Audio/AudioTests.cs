/*
 * Tests sound playback, mixing and generated clips without an audio device. A fake output is put
 * into the world's AudioSystem before anything plays; it hands out voice numbers and records or
 * counts the calls. Sources start voices, RunFrame moves time on and ends finished ones, and
 * VoiceCount tells how many still sound. Two tests also measure allocated bytes around Play calls,
 * after a first round has done the one-time work. The later tests cover decibels, tones and tunes
 * made from note names.
 */
namespace Pavo.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>Keeps what the engine asked of the output.</summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        /// <summary>
        /// Plays and stops in order. Updates are left out, so the expected list does not depend on
        /// the number of frames.
        /// </summary>
        public readonly List<string> Calls = new();
        public readonly Dictionary<int, VoiceSettings> Voices = new();
        private int _next;

        /// <summary>
        /// Voice numbers start at 1 and are never used twice, so a test can tell from a stop which
        /// play it ended.
        /// </summary>
        public int Play(AudioClip clip, VoiceSettings settings)
        {
            Voices[++_next] = settings;
            Calls.Add($"play {clip.Name}");
            return _next;
        }

        public void Update(int voice, VoiceSettings settings) => Voices[voice] = settings;

        public void Stop(int voice)
        {
            // Forgetting the voice makes a later lookup of its settings throw.
            Voices.Remove(voice);
            Calls.Add($"stop {voice}");
        }
    }

    private static AudioSource Source(AudioClip clip)
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    [Fact]
    public void A_clip_plays_through_in_real_time_and_ends_unless_it_loops()
    {
        using var host = new HeadlessHost(fixedDeltaTime: 0.1f);
        host.World.Time.TimeScale = 0f;   // paused game: sound still plays
        var output = new RecordingOutput();
        AudioSystem.Of(host.World).Output = output;
        var source = Source(AudioClip.Tone("blip", Waveform.Square, 880, 0.25f));

        // With steps of 0.1 s the 0.25 s clip still sounds after two frames, at 0.2 s, and is over
        // after the third.
        source.Play();
        source.PlayOneShot(AudioClip.Tone("tick", Waveform.Sine, 440, 1f));
        host.RunFrames(2);
        Assert.True(source.IsPlaying);
        host.RunFrame();
        // IsPlaying speaks for the source's own clip only; a one-shot from the same source does
        // not keep it true.
        Assert.False(source.IsPlaying);
        Assert.Equal(1, AudioSystem.Of(host.World).VoiceCount);   // the one-shot still sounds

        source.Loop = true;
        source.Play();
        host.RunFrames(10);   // the one-shot ends on the way
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, AudioSystem.Of(host.World).VoiceCount);
        // Voices 1 and 2 are the first blip and the tick, and 3 is the looping blip. Stops 1 and 2
        // come from clips that ended, stop 3 from the call to Stop.
        Assert.Equal(["play blip", "play tick", "stop 1", "play blip", "stop 2", "stop 3"], output.Calls);
    }

    /// <summary>Counts plays and nothing else, so that what the engine allocates can be seen.</summary>
    private sealed class CountingOutput : IAudioOutput
    {
        public int Plays;

        /// <summary>
        /// The running count doubles as the voice number, which keeps the numbers distinct.
        /// </summary>
        public int Play(AudioClip clip, VoiceSettings settings) => ++Plays;

        public void Update(int voice, VoiceSettings settings)
        {
        }

        public void Stop(int voice)
        {
        }
    }

    [Fact]
    public void A_source_played_again_and_again_restarts_its_clip_each_time_without_new_voices()
    {
        using var host = new HeadlessHost(fixedDeltaTime: 0.1f);
        var output = new CountingOutput();
        AudioSystem.Of(host.World).Output = output;
        var shot = Source(AudioClip.Tone("shot", Waveform.Square, 440f, 0.15f));
        var other = Source(AudioClip.Tone("other", Waveform.Sine, 220f, 1f));
        other.Play();

        // This first play is outside the measurement, so whatever it allocates once is not
        // counted.
        shot.Play();
        host.RunFrames(3);
        Assert.False(shot.IsPlaying);
        Assert.True(other.IsPlaying);
        for (int i = 0; i < 3; i++)
        {
            // The counter covers the current thread only, so work on other threads does not
            // disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            shot.Play();
            // The difference is computed before the assertion runs, so the assertion's own
            // allocations are not in it.
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(shot.IsPlaying);
            Assert.Equal(0f, shot.Time);
            // One frame is 0.1 s of a 0.15 s clip, so the next round plays the shot while it still
            // sounds.
            host.RunFrame();
            Assert.Equal(2, AudioSystem.Of(host.World).VoiceCount);
        }
        // Played over itself, the clip stops and starts again; the other source plays on.
        shot.Play();
        Assert.Equal(2, AudioSystem.Of(host.World).VoiceCount);
        Assert.True(other.IsPlaying);
        Assert.Equal(1 + 5, output.Plays); // the other clip once, the shot five times
    }

    [Fact]
    public void One_shots_and_first_plays_take_spare_voices_and_a_stopped_source_gives_its_voice_back()
    {
        using var host = new HeadlessHost(fixedDeltaTime: 0.1f);
        var output = new CountingOutput();
        var audio = AudioSystem.Of(host.World);
        audio.Output = output;
        var tick = AudioClip.Tone("tick", Waveform.Sine, 440f, 0.15f);
        var sources = Enumerable.Range(0, 3).Select(_ => Source(AudioClip.Tone("long", Waveform.Sine, 220f, 5f))).ToList();
        // Runs both kinds of play once before measuring, then stops. The count of 6 below shows
        // that Stop also ended the one-shot, which would otherwise make it 7.
        var warm = Source(tick);
        warm.Play();
        warm.PlayOneShot(tick);
        warm.Stop();

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var s in sources)
        {
            s.Play();
            s.PlayOneShot(tick);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Three long clips and three ticks, since a one-shot sounds beside its source's own clip.
        Assert.Equal(6, audio.VoiceCount);

        // The one-shots end and their voices serve the next sounds; a stopped source's voice
        // plays another source's one-shot while the stopped source stays silent.
        host.RunFrames(3);
        // After 0.3 s the ticks of 0.15 s are over and the three long clips remain.
        Assert.Equal(3, audio.VoiceCount);
        sources[0].Stop();
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 6; i++)
            sources[1].PlayOneShot(tick);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(sources[0].IsPlaying);
        Assert.True(sources[1].IsPlaying && sources[2].IsPlaying);
        // Six one-shots from one source overlap instead of cutting each other off: 2 long clips +
        // 6 = 8.
        Assert.Equal(8, audio.VoiceCount);
        host.RunFrames(3);
        Assert.Equal(2, audio.VoiceCount);
        Assert.True(sources[1].IsPlaying);
        // Six frames of 0.1 s have passed since it started, so about 0.6 s; the one-shots have not
        // set its time back.
        Assert.True(sources[1].Time > 0.5f);

        // Played again, the stopped source starts its own clip from the top.
        sources[0].Play();
        Assert.True(sources[0].IsPlaying);
        Assert.Equal(0f, sources[0].Time);
        Assert.Equal(3, audio.VoiceCount);

        // A clip that played through leaves its voice to the next sound: its source stays
        // silent, and playing it again leaves that sound alone.
        var blip = Source(tick);
        blip.Play();
        host.RunFrames(3);
        Assert.False(blip.IsPlaying);
        // The blip's voice is free by now, so the chime may take it. The blip must then report
        // neither that sound nor its time as its own.
        sources[2].PlayOneShot(AudioClip.Tone("chime", Waveform.Sine, 660f, 1f));
        Assert.False(blip.IsPlaying);
        Assert.Equal(0f, blip.Time);
        blip.Play();
        // Three long clips, the chime and the blip. Stopping the blip takes away just one, so the
        // chime goes on.
        Assert.Equal(5, audio.VoiceCount);
        blip.Stop();
        Assert.Equal(4, audio.VoiceCount);
        // In order: the two warm-up plays, three long clips with three ticks, six one-shots, the
        // restarted source, then blip, chime and blip.
        Assert.Equal(2 + 6 + 6 + 1 + 3, output.Plays);
    }

    [Fact]
    public void Mixer_levels_in_decibels_reach_playing_voices_through_their_groups()
    {
        using var host = new HeadlessHost();
        var output = new RecordingOutput();
        AudioSystem.Of(host.World).Output = output;
        var mixer = new AudioMixer { Name = "Main", ExposedParameters = { ["MasterVolume"] = 0f, ["MusicVolume"] = 0f } };
        var master = new AudioMixerGroup { Mixer = mixer, VolumeParameter = "MasterVolume" };
        // Music hangs under master, so a voice in it is scaled by both levels.
        var music = new AudioMixerGroup { Mixer = mixer, Parent = master, VolumeParameter = "MusicVolume" };
        var source = Source(AudioClip.Tone("song", Waveform.Sine, 220, 5f));
        source.OutputAudioMixerGroup = music;
        source.Volume = 0.5f;
        source.Play();
        // Both levels are 0 dB, a gain of 1, so only the source's own volume shows.
        Assert.Equal(0.5f, output.Voices[1].Gain, 4);

        Assert.True(mixer.SetFloat("MusicVolume", -20f));
        Assert.True(mixer.SetFloat("MasterVolume", Decibels.FromGain(0.5f)));
        host.RunFrame();
        // Volume 0.5, then -20 dB as 0.1, then the master's 0.5 multiply to 0.025. The frame
        // before this carries the new levels to a voice that is already playing.
        Assert.Equal(0.5f * 0.1f * 0.5f, output.Voices[1].Gain, 4);
        Assert.True(mixer.GetFloat("MusicVolume", out var db));
        Assert.Equal(-20f, db);

        mixer.SetFloat("MasterVolume", -80f);
        host.RunFrame();
        // The comparison is exact: -80 dB counts as silence, where the plain formula would leave
        // 0.0001.
        Assert.Equal(0f, output.Voices[1].Gain);

        // Setting an unknown parameter fails both times but is logged once, so a call repeated
        // every frame does not flood the log.
        Assert.False(mixer.SetFloat("Typo", 0f));
        Assert.False(mixer.SetFloat("Typo", 0f));
        Assert.Single(host.Log.Entries, e => e.Text == "The audio mixer 'Main' has no exposed parameter 'Typo'.");
    }

    /// <summary>
    /// A gain is 10 to the power of dB / 20, so 0.1 is -20 dB. Zero has no logarithm and is pinned
    /// to -80 dB, which converts back to exactly 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -80f)]
    public void Gains_and_decibels_convert_both_ways(float gain, float db)
    {
        Assert.Equal(db, Decibels.FromGain(gain), 3);
        Assert.Equal(gain, Decibels.ToGain(db), 4);
    }

    [Fact]
    public void A_source_that_stops_running_falls_silent_and_a_disabled_one_does_not_start()
    {
        using var host = new HeadlessHost();
        var source = Source(AudioClip.Tone("hum", Waveform.Triangle, 100, 10f));
        source.Play();
        // Deactivating the object ends the sound without a call to Stop.
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        // Play on an inactive object does not throw; it stays silent and leaves a warning.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void Generated_clips_have_the_asked_length_and_the_same_noise_every_time()
    {
        var a = AudioClip.Tone("hit", Waveform.Noise, 0, 0.5f);
        var b = AudioClip.Tone("hit", Waveform.Noise, 0, 0.5f);
        Assert.Equal(0.5f, a.Length, 3);
        // Two clips made separately must match sample for sample, so the noise has to come from a
        // repeatable sequence.
        Assert.Equal(a.Samples, b.Samples);
        Assert.All(a.Samples, s => Assert.InRange(s, -0.5f, 0.5f));
    }
}

/// <summary>
/// Covers note names and the clips built from them. TryFrequency turns a name into hertz, and a
/// clip with Notes and Bass uses such names to make its samples on demand.
/// </summary>
public class TuneTests
{
    /// <summary>
    /// Tuned from A4 = 440 Hz in equal semitones: an octave doubles the frequency, and C4, nine
    /// semitones lower, is 440 x 2^(-9/12) = 261.63. A dash is a valid rest and gives 0, unlike the
    /// refused texts below.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.63f)]
    [InlineData("F#3", 185f)]
    [InlineData("Bb2", 116.54f)]
    [InlineData("-", 0f)]
    public void Note_names_give_their_frequencies(string note, float hz)
    {
        Assert.True(NoteName.TryFrequency(note, out float f));
        Assert.Equal(hz, f, 0.05f);
    }

    /// <summary>
    /// In turn: a letter outside A to G, no octave, a negative octave, an octave of two digits, and
    /// nothing at all.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C-1")]
    [InlineData("C44")]
    [InlineData("")]
    public void Other_texts_are_no_notes(string text) => Assert.False(NoteName.TryFrequency(text, out _));

    [Fact]
    public void A_tune_lasts_its_notes_and_a_wrong_note_is_a_rest_with_a_warning()
    {
        using var host = new HeadlessHost();
        // Four entries of 0.1 s make 0.4 s; the wrong name H9 still takes up its step.
        var clip = new AudioClip { Name = "tune", Waveform = Waveform.Square, NoteSeconds = 0.1f, Notes = ["C5", "H9", "E5", "-"], Bass = ["C3"] };
        // Its length is known before the samples are made, and they agree.
        float before = clip.Length;
        // Asking for the length must not parse the notes, so the warning appears only once Samples
        // is read below.
        Assert.Empty(host.Log.Lines(LogLevel.Warning));
        var samples = clip.Samples;
        Assert.Equal(before, (float)samples.Length / clip.SampleRate);
        Assert.Equal(0.4f, clip.Length, 0.001f);
        Assert.Contains(host.Log.Lines(LogLevel.Warning), l => l.Contains("\"H9\" is no note"));

        // The melody sounds over the bass where there is a note, and the bass alone under a rest.
        float Peak(int from, int to) => samples[from..to].Max(MathF.Abs);
        // One step is a quarter of the samples. Peaks are taken from the middle half of a step,
        // away from where notes begin and end.
        int step = samples.Length / 4;
        Assert.True(Peak(step / 4, step * 3 / 4) > Peak(step + step / 4, step + step * 3 / 4) * 1.5f);
        // The single bass note must still be heard in the second step, where the melody rests.
        Assert.True(Peak(step + step / 4, step + step * 3 / 4) > 0.01f);
    }
}
