/*
 * Checks how PAVO_AudioManager keeps the volume and switch of four channels, sends them to an
 * AudioMixer as decibels and stores them as JSON in the host's data folder. Settings builds a
 * manager on the shared mixer; SetVolume and SetEnabled then store the value, move the mixer and
 * save the file in one call, unless autoSaveOnChange is off. Level, FilePath and Warnings let a
 * test look at each outcome separately. The loading tests plant a file first and check which
 * values it replaces and which it leaves.
 */
using Pavo.Engine;
using Pavo.Toolkit.Feedback;
using Channel = Pavo.Toolkit.Feedback.PAVO_AudioManager.Channel;

namespace Pavo.Toolkit.Tests.Feedback;

/// <summary>Channel volumes and switches: their levels in the mixer and their file.</summary>
public sealed class AudioSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so host, mixer and log start
    /// fresh each time.
    /// </summary>
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Each parameter starts at 0 dB, which is also the level of a channel at full volume, so a
    /// test needs another volume to show that a level was written.
    /// </summary>
    private readonly AudioMixer _mixer = new()
    {
        Name = "mixer",
        ExposedParameters = new() { ["MasterVolume"] = 0f, ["MusicVolume"] = 0f, ["SFXVolume"] = 0f, ["UIVolume"] = 0f },
    };

    public void Dispose() => _host.Dispose();

    private PAVO_AudioManager Settings(bool withMixer = true) => new() { Name = "audio", Mixer = withMixer ? _mixer : null };

    /// <summary>
    /// This is the name the manager uses while databaseKey keeps its default.
    /// </summary>
    private string FilePath => Path.Combine(_host.DataFolderPath, "audio_state.json");

    /// <summary>
    /// NaN stands for a parameter the mixer does not have, so a missing name cannot pass for a
    /// level of 0.
    /// </summary>
    private float Level(string param) => _mixer.GetFloat(param, out var db) ? db : float.NaN;

    private IReadOnlyList<string> Warnings => _host.Log.Lines(LogLevel.Warning);

    /// <summary>
    /// NaN has its own row because it fails each comparison with a bound, so an ordinary clamp
    /// would let it through. It has to be stored as 0.
    /// </summary>
    [Theory]
    [InlineData(Channel.Music, 1.7f, 1f)]
    [InlineData(Channel.Music, -0.2f, 0f)]
    [InlineData(Channel.SFX, 0.35f, 0.35f)]
    [InlineData(Channel.UI, float.NaN, 0f)]
    public void SetVolume_keeps_the_value_inside_0_to_1(Channel channel, float given, float stored)
    {
        var audio = Settings();
        audio.SetVolume(channel, given);
        Assert.Equal(stored, audio.GetVolume01(channel));
        // The file is read without an explicit save because SetVolume has already written it. The
        // last arm takes whatever is left, which is right for UI only; a row for Master would need
        // an arm that returns mv.
        Assert.Equal(stored, PlainJson.Deserialize<PAVO_AudioManager.Persist>(File.ReadAllText(FilePath)) switch
        {
            var p when channel == Channel.Music => p.vv,
            var p when channel == Channel.SFX => p.xv,
            var p => p.uv,
        });
    }

    /// <summary>
    /// The level is 20 * log10(volume): 0.5 gives -6.0206 and 0.1 gives -20. Volume 0 has no finite
    /// logarithm, so it gets the floor of -80, and so does a channel that is switched off, whatever
    /// its volume.
    /// </summary>
    [Theory]
    [InlineData(1f, true, 0f)]
    [InlineData(0.5f, true, -6.0206f)]
    [InlineData(0.1f, true, -20f)]
    [InlineData(0f, true, -80f)]
    [InlineData(0.8f, false, -80f)]
    [InlineData(1f, false, -80f)]
    public void A_channel_writes_its_level_in_decibels(float volume, bool on, float expectedDb)
    {
        var audio = Settings();
        audio.SetVolume(Channel.SFX, volume);
        audio.SetEnabled(Channel.SFX, on);
        Assert.Equal(expectedDb, Level("SFXVolume"), 3);
        // Only the SFX parameter moved.
        Assert.Equal(0f, Level("MusicVolume"));
        // Switching off does not erase the volume. Switched on again, the channel returns to the
        // level of its stored value, about -1.94 dB for 0.8.
        audio.SetEnabled(Channel.SFX, true);
        Assert.Equal(PAVO_AudioManager.LinearToDb(volume), Level("SFXVolume"), 3);
    }

    [Fact]
    public void Each_channel_drives_its_own_parameter_and_a_missing_name_is_skipped()
    {
        var audio = Settings();
        audio.MasterVolume = 0.5f;
        audio.MusicVolume = 0.1f;
        audio.UI_IsOn = false;
        // An empty name leaves the channel without a place in the mixer. ApplyAll has to pass over
        // it without failing and still serve the others.
        audio.SfxVolumeParam = "";
        audio.ApplyAll();
        // The tuple compares floats exactly, so the master level is rounded to four places before
        // it is compared with -6.0206.
        Assert.Equal((-6.0206f, -20f, 0f, -80f), (Round(Level("MasterVolume")), Level("MusicVolume"), Level("SFXVolume"), Level("UIVolume")));
        Assert.Equal(1f, PAVO_AudioManager.DbToLinear(0f));
        // DbToLinear is the inverse, 10^(dB / 20), so -20 leads back to 0.1.
        Assert.Equal(0.1f, PAVO_AudioManager.DbToLinear(-20f), 5);

        static float Round(float v) => MathF.Round(v, 4);
    }

    [Fact]
    public void The_file_is_compact_with_its_keys_in_order_and_reads_back_the_same_floats()
    {
        var audio = Settings();
        audio.SetVolume(Channel.UI, 0.5f);
        audio.SetVolume(Channel.Music, 0.25f);
        audio.SetEnabled(Channel.SFX, false);
        // The calls above show which key belongs to which channel: u is UI, v is Music, x is SFX
        // and m is Master. Renaming or reordering keys changes the stored format.
        Assert.Equal("""{"mv":1,"uv":0.5,"xv":1,"vv":0.25,"mOn":true,"uOn":true,"xOn":false,"vOn":true}""", File.ReadAllText(FilePath));

        audio.SetVolume(Channel.Master, 0.3f);
        // One third has no short decimal form, so it survives the round trip only if enough digits
        // are written.
        audio.SetVolume(Channel.SFX, 1f / 3f);
        // The copy shares the host and so reads the file that the first manager saved.
        var copy = Settings(withMixer: false);
        Assert.True(copy.LoadFromFile());
        Assert.Equal(audio.Serialize(), copy.Serialize());
        Assert.Equal(1f / 3f, copy.SFXVolume);
    }

    [Fact]
    public void A_file_with_only_the_master_volume_keeps_every_other_value_as_it_was()
    {
        File.WriteAllText(FilePath, """{"mv":0.3,"unknown":5}""");
        var audio = Settings();
        Assert.True(audio.LoadFromFile());
        Assert.Equal((0.3f, 1f, 1f, 1f), (audio.MasterVolume, audio.MusicVolume, audio.SFXVolume, audio.UIVolume));
        Assert.Equal((true, true, true, true), (audio.Master_IsOn, audio.Music_IsOn, audio.SFX_IsOn, audio.UI_IsOn));
        // LoadFromFile applies the values to the mixer by default; 0.3 arrives as about -10.46 dB.
        Assert.Equal(PAVO_AudioManager.LinearToDb(0.3f), Level("MasterVolume"), 4);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Loading_without_applying_leaves_the_mixer_alone_and_out_of_range_volumes_are_clamped()
    {
        // Music is given as the text "NaN", which is accepted as a number and then stored as 0,
        // just as SetVolume treats NaN.
        File.WriteAllText(FilePath, """{"mv":4,"uv":-1,"xv":0.5,"vv":"NaN","mOn":true,"uOn":true,"xOn":true,"vOn":true}""");
        var audio = Settings();
        // An empty path selects the manager's own file.
        Assert.True(audio.LoadFromFile("", applyNow: false));
        Assert.Equal((1f, 0f, 0.5f, 0f), (audio.MasterVolume, audio.UIVolume, audio.SFXVolume, audio.MusicVolume));
        // Had the loaded 0.5 been applied, the level would be about -6.02.
        Assert.Equal(0f, Level("SFXVolume"));
    }

    [Fact]
    public void Without_a_mixer_the_value_is_still_stored_and_written()
    {
        var audio = Settings(withMixer: false);
        audio.SetVolume(Channel.Music, 0.4f);
        audio.SetEnabled(Channel.UI, false);
        Assert.Equal(0.4f, audio.MusicVolume);
        Assert.Equal("""{"mv":1,"uv":1,"xv":1,"vv":0.4,"mOn":true,"uOn":false,"xOn":true,"vOn":true}""", File.ReadAllText(FilePath));
        // A missing mixer is a normal state and is not reported.
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_channel_outside_the_list_stores_nothing_but_still_saves()
    {
        var audio = Settings();
        // The cast makes a Channel value that belongs to none of the four channels.
        audio.SetVolume((Channel)7, 0.2f);
        Assert.Equal("""{"mv":1,"uv":1,"xv":1,"vv":1,"mOn":true,"uOn":true,"xOn":true,"vOn":true}""", File.ReadAllText(FilePath));
        // Reading an unknown channel gives neutral answers: full volume, switched on and no
        // parameter name.
        Assert.Equal((1f, true, null), (audio.GetVolume01((Channel)7), audio.GetEnabled((Channel)7), audio.ParamName((Channel)7)));
    }

    [Fact]
    public void Changes_are_not_written_when_saving_on_change_is_off()
    {
        var audio = Settings();
        audio.autoSaveOnChange = false;
        audio.SetVolume(Channel.Master, 0.5f);
        Assert.False(File.Exists(FilePath));
        // The force argument writes the file even though autoSaveOnChange is off.
        audio.AutoSaveIfNeeded(force: true);
        Assert.Contains("\"mv\":0.5", File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_broken_or_unreadable_file_is_reported_and_changes_nothing()
    {
        var audio = Settings();
        audio.MasterVolume = 0.7f;
        Assert.False(audio.LoadFromFile());   // no file yet: not an error
        Assert.Empty(Warnings);

        // The text breaks off after a usable "mv". The volume staying at 0.7 shows that nothing is
        // applied until the whole text has been parsed.
        File.WriteAllText(FilePath, "{ \"mv\": 0.2, oops");
        Assert.False(audio.LoadFromFile());
        Assert.StartsWith("[AudioManagerSO] Deserialize failed: ", Assert.Single(Warnings));
        Assert.Equal(0.7f, audio.MasterVolume);

        // A folder in place of a file makes the reading itself fail, which is reported under
        // another message than a parsing failure.
        var folder = Path.Combine(_host.DataFolderPath, "a folder");
        Directory.CreateDirectory(folder);
        Assert.False(audio.LoadFromFile(folder));
        Assert.StartsWith("[AudioManagerSO] LoadFromFile failed: ", Warnings[^1]);

        // The text null is valid JSON but holds no record, so it is refused like broken text.
        Assert.False(audio.Deserialize("null"));
        Assert.Equal(0.7f, audio.MasterVolume);
    }

    /// <summary>
    /// A text counts as read when at least one known key has a usable value. Row four has two known
    /// keys, both of the wrong kind, so it is refused; the last row loads "mv" and still warns
    /// about "vOn".
    /// </summary>
    [Theory]
    [InlineData("{}", false, 0.7f, true)]
    [InlineData("{\"MasterVolume\":0.5}", false, 0.7f, true)]
    [InlineData("[0.5]", false, 0.7f, true)]
    [InlineData("{\"mv\":\"loud\",\"mOn\":\"yes\"}", false, 0.7f, true)]
    [InlineData("{\"mv\":0.25}", true, 0.25f, false)]                   // missing keys keep their values, silently
    [InlineData("{\"mv\":0.25,\"vOn\":3}", true, 0.25f, true)]         // a key of the wrong kind is named and kept
    public void A_file_of_another_shape_warns_once_and_missing_keys_keep_the_designers_values(string text, bool read, float master, bool warned)
    {
        var audio = Settings();
        // 0.7 and 0.6 differ from the default of 1, so the checks can tell a kept value from one
        // reset to its default.
        audio.MasterVolume = 0.7f;
        audio.MusicVolume = 0.6f;
        File.WriteAllText(FilePath, text);

        Assert.Equal(read, audio.LoadFromFile());

        Assert.Equal((master, 0.6f, 1f, true), (audio.MasterVolume, audio.MusicVolume, audio.UIVolume, audio.Music_IsOn));
        Assert.True(audio.Master_IsOn && audio.SFX_IsOn && audio.UI_IsOn);
        if (warned)
            Assert.StartsWith("[AudioManagerSO] Deserialize failed: ", Assert.Single(Warnings));
        else
            Assert.Empty(Warnings);
    }

    [Fact]
    public void A_failed_save_keeps_the_old_file_whole()
    {
        var audio = Settings();
        audio.SetVolume(Channel.Master, 0.5f);
        var before = File.ReadAllText(FilePath);
        // Something in the way of the temporary file the write goes through.
        Directory.CreateDirectory(FileStore.TempPathFor(FilePath));

        // With saving on change off, SetVolume does not try to write, so the single warning comes
        // from SaveToFile.
        audio.autoSaveOnChange = false;
        audio.SetVolume(Channel.Master, 0.9f);
        Assert.False(audio.SaveToFile());
        Assert.StartsWith("[AudioManagerSO] SaveToFile failed: ", Assert.Single(Warnings));
        Assert.Equal(before, File.ReadAllText(FilePath));
    }

    /// <summary>
    /// One key climbs out with a relative path and the other is rooted; the two are refused with
    /// different messages.
    /// </summary>
    [Theory]
    [InlineData("../outside.json")]
    [InlineData("/tmp/pavo-audio-outside.json")]
    public void A_file_name_that_leads_out_of_the_data_folder_is_refused(string key)
    {
        var audio = Settings();
        audio.databaseKey = key;
        Assert.False(audio.SaveToFile());
        Assert.False(audio.LoadFromFile());
        // Path.Combine returns a rooted key unchanged and GetFullPath resolves the "..", so this
        // looks at the place outside that the key points to.
        Assert.False(File.Exists(Path.GetFullPath(Path.Combine(_host.DataFolderPath, key))));
        // The save and the load each add one warning.
        Assert.Equal(2, Warnings.Count(w => w.Contains("outside the data folder") || w.Contains("rooted")));
    }

    [Fact]
    public void The_file_name_is_used_as_it_stands_inside_the_data_folder()
    {
        var audio = Settings();
        // No extension is added to the name, and saving creates the missing subfolder.
        audio.databaseKey = "settings/sound";
        Assert.True(audio.SaveToFile());
        Assert.True(File.Exists(Path.Combine(_host.DataFolderPath, "settings", "sound")));
    }

    [Fact]
    public void Loaded_in_a_running_game_the_asset_reads_its_file_without_touching_the_mixer_and_writes_it_back()
    {
        // The audio asset refers to the mixer asset and sets only UIVolume, so 0.6 below comes
        // from the asset and 0.5 from the player's file.
        var files = new MemoryContentSource()
            .Add("data/mixer.json", """{ "format": 1, "kind": "asset", "class": "AudioMixer", "fields": { "ExposedParameters": { "MasterVolume": 0 } } }""")
            .Add("data/audio.json", """{ "format": 1, "kind": "asset", "class": "PAVO_AudioManager", "fields": { "Mixer": { "asset": "data/mixer.json" }, "UIVolume": 0.6 } }""");
        // The asset names its class as text, so the assembly has to be registered before LoadAsset
        // can find the type.
        TypeCatalog.Register(typeof(PAVO_AudioManager).Assembly);
        var library = ContentLibrary.Use(_host.World, files);

        File.WriteAllText(FilePath, """{ "mv": 0.5, "mOn": true }""");
        var audio = library.LoadAsset<PAVO_AudioManager>("data/audio.json")!;
        Assert.Equal((0.5f, 0.6f), (audio.MasterVolume, audio.UIVolume));
        // The level stays at 0, while an applied 0.5 would read about -6.02.
        Assert.Equal(0f, audio.Mixer!.GetFloat("MasterVolume", out var db) ? db : float.NaN);
        // The file planted with two keys now holds all eight, filled up from the asset and the
        // defaults.
        Assert.Equal("""{"mv":0.5,"uv":0.6,"xv":1,"vv":1,"mOn":true,"uOn":true,"xOn":true,"vOn":true}""", File.ReadAllText(FilePath));
    }
}
