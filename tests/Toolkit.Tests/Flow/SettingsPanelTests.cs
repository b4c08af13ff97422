using System.Text.Json.Nodes;
using Pavo.Engine;
using Pavo.Toolkit.Feedback;
using Pavo.Toolkit.Flow;

namespace Pavo.Toolkit.Tests.Flow;

/// <summary>
/// The level flow manager binding the settings panel: a main scene with the manager, the four
/// sliders, four channel toggles and the vibration toggle, and an audio settings asset.
/// </summary>
public sealed class SettingsPanelTests : IDisposable
{
    private const string StateFile = "audio_state.json";

    private readonly HeadlessHost _host = new();
    private SceneManager? _scenes;

    public void Dispose() => _host.Dispose();

    /// <summary>Loads the main scene; <paramref name="audioFields"/> and <paramref name="managerFields"/> add to or replace the defaults.</summary>
    private void Start(string audioFields = "", string managerFields = "", bool withAudio = true)
    {
        var audio = Merge("""{ "Mixer": { "asset": "data/mixer.json" }, "MasterVolume": 0.8, "MusicVolume": 0.5, "SFXVolume": 0.1, "UIVolume": 1, "UI_IsOn": false }""", audioFields);
        var manager = Merge("""
            { "LevelStoreType": "None",
              "MasterSlider": { "ref": "master" }, "MusicSlider": { "ref": "music" }, "SFXSlider": { "ref": "sfx" }, "UISlider": { "ref": "ui" },
              "MasterToggle": { "ref": "masterOn" }, "MusicToggle": { "ref": "musicOn" }, "SFXToggle": { "ref": "sfxOn" }, "UIToggle": { "ref": "uiOn" },
              "HapticToggle": { "ref": "vibration" } }
            """, (withAudio ? "\"AudioManager\": { \"asset\": \"data/audio.json\" }" : "") + (managerFields.Length > 0 && withAudio ? "," : "") + managerFields);
        static string Control(string id, string cls) => $$"""{ "id": "{{id}}", "components": [ { "class": "{{cls}}" } ] }""";
        var objects = string.Join(",",
            $$"""{ "id": "manager", "components": [ { "class": "UniversalGameManager", "fields": {{manager}} } ] }""",
            Control("master", "Slider"), Control("music", "Slider"), Control("sfx", "Slider"), Control("ui", "Slider"),
            Control("masterOn", "Toggle"), Control("musicOn", "Toggle"), Control("sfxOn", "Toggle"), Control("uiOn", "Toggle"),
            Control("vibration", "Toggle"));
        var files = new MemoryContentSource()
            .Add("build.json", """{ "format": 1, "kind": "build", "scenes": [ { "name": "Main", "file": "scenes/main.json" } ] }""")
            .Add("data/mixer.json", """
                { "format": 1, "kind": "asset", "class": "AudioMixer",
                  "fields": { "ExposedParameters": { "MasterVolume": 0, "MusicVolume": 0, "SFXVolume": 0, "UIVolume": 0 } } }
                """)
            .Add("data/audio.json", $$"""{ "format": 1, "kind": "asset", "class": "PAVO_AudioManager", "fields": {{audio}} }""")
            .Add("scenes/main.json", $$"""{ "format": 1, "kind": "scene", "name": "Main", "objects": [ {{objects}} ] }""");
        TypeCatalog.Register(typeof(UniversalGameManager).Assembly);
        ContentLibrary.Use(_host.World, files);
        _scenes = SceneManager.For(_host.World);
        LoadMain();
    }

    private void LoadMain()
    {
        var loaded = _scenes!.LoadSceneNow("Main");
        Assert.True(loaded.Ok, loaded.Message);
        _host.RunFrame();
    }

    private static string Merge(string baseJson, string fields)
    {
        var merged = JsonNode.Parse(baseJson)!.AsObject();
        if (fields.Length > 0)
        {
            foreach (var (key, value) in JsonNode.Parse("{" + fields + "}")!.AsObject().ToList())
                merged[key] = value?.DeepClone();
        }
        return merged.ToJsonString();
    }

    private PAVO_AudioManager Audio => ContentLibrary.For(_host.World).LoadAsset<PAVO_AudioManager>("data/audio.json")!;

    private T Control<T>(string id) where T : Component => _scenes!.FindById(id)!.GetComponent<T>()!;

    private Slider Slider(string id) => Control<Slider>(id);

    private Toggle Toggle(string id) => Control<Toggle>(id);

    private string FilePath => Path.Combine(_host.DataFolderPath, StateFile);

    private string? FileText => File.Exists(FilePath) ? File.ReadAllText(FilePath) : null;

    private float Level(string param) => Audio.Mixer!.GetFloat(param, out var db) ? db : float.NaN;

    private float[] SliderValues => [Slider("master").Value, Slider("music").Value, Slider("sfx").Value, Slider("ui").Value];

    [Theory]
    [InlineData(true)]    // the asset writes its file when it loads; the manager then finds it
    [InlineData(false)]   // the manager finds no file and writes it
    public void On_first_launch_the_asset_values_are_applied_written_and_shown(bool assetLoadsItself)
    {
        Start(audioFields: $"\"autoLoadOnEnable\": {(assetLoadsItself ? "true" : "false")}");
        Assert.Equal("""{"mv":0.8,"uv":1,"xv":0.1,"vv":0.5,"mOn":true,"uOn":false,"xOn":true,"vOn":true}""", FileText);
        Assert.Equal([0.8f, 0.5f, 0.1f, 1f], SliderValues);
        Assert.Equal((true, false), (Toggle("sfxOn").IsOn, Toggle("uiOn").IsOn));
        Assert.Equal((-20f, -80f), (Level("SFXVolume"), Level("UIVolume")));
        Assert.Equal(PAVO_AudioManager.LinearToDb(0.8f), Level("MasterVolume"));
    }

    [Fact]
    public void Showing_the_stored_settings_saves_nothing()
    {
        // Written by hand, with spaces: any save would rewrite it in the compact form.
        const string stored = """{ "mv": 0.25, "uv": 0.75, "xv": 0.5, "vv": 1, "mOn": true, "uOn": true, "xOn": false, "vOn": true }""";
        File.WriteAllText(FilePath, stored);
        Start(audioFields: "\"autoLoadOnEnable\": false");
        Assert.Equal(stored, FileText);
        Assert.Equal([0.25f, 1f, 0.5f, 0.75f], SliderValues);
        Assert.Equal((false, true), (Toggle("sfxOn").IsOn, Toggle("uiOn").IsOn));
        Assert.Equal(-80f, Level("SFXVolume"));
        Assert.Equal(PAVO_AudioManager.LinearToDb(0.75f), Level("UIVolume"), 4);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]    // the panel saves even when the asset does not save by itself
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    public void Moving_a_slider_applies_the_volume_and_saves_it(bool assetSaves, bool panelSaves, bool saved)
    {
        Start(audioFields: $"\"autoSaveOnChange\": {Bool(assetSaves)}", managerFields: $"\"SaveOnUIChange\": {Bool(panelSaves)}");
        var before = FileText;
        Slider("music").Value = 0.1f;
        Assert.Equal(0.1f, Audio.MusicVolume);
        Assert.Equal(-20f, Level("MusicVolume"), 4);
        Assert.Equal(saved, FileText != before);
        if (saved)
            Assert.Contains("\"vv\":0.1", FileText);
        Slider("sfx").Value = 1.7f;   // the slider keeps to its range
        Assert.Equal(1f, Audio.SFXVolume);

        static string Bool(bool b) => b ? "true" : "false";
    }

    [Fact]
    public void The_sfx_and_ui_toggles_switch_their_channels_and_the_master_and_music_toggles_are_not_bound()
    {
        Start();
        Toggle("sfxOn").IsOn = false;
        Toggle("uiOn").IsOn = true;
        Assert.Equal((false, true), (Audio.SFX_IsOn, Audio.UI_IsOn));
        Assert.Equal((-80f, 0f), (Level("SFXVolume"), Level("UIVolume")));
        Assert.Contains("\"uOn\":true,\"xOn\":false", FileText);

        Toggle("masterOn").IsOn = false;
        Toggle("musicOn").IsOn = false;
        Assert.Equal((true, true), (Audio.Master_IsOn, Audio.Music_IsOn));
        // They work when something else calls them.
        var manager = GameObject.FindFirstObjectOfType<UniversalGameManager>()!;
        manager.UpdateMusicToggle(false);
        Assert.False(Audio.Music_IsOn);
        Assert.Contains("\"vOn\":false", FileText);
    }

    [Fact]
    public void Turning_vibration_off_is_stored_at_once_and_shown_after_the_next_scene_load()
    {
        Start();
        Assert.True(Toggle("vibration").IsOn);
        Toggle("vibration").IsOn = false;
        Assert.False(PAVO_HapticFeedback.HapticsEnabled);
        // On disk already, not only in memory.
        using (var onDisk = PreferencesStore.OpenIn(_host.DataFolderPath))
            Assert.Equal(0, onDisk.GetInt(PAVO_HapticFeedback.TogglePreference, -1));

        LoadMain();
        Assert.False(Toggle("vibration").IsOn);
        Toggle("vibration").IsOn = true;
        Assert.True(PAVO_HapticFeedback.HapticsEnabled);
    }

    [Fact]
    public void A_new_scene_shows_the_settings_again_and_the_old_controls_no_longer_reach_the_asset()
    {
        Start();
        Slider("master").Value = 0.3f;
        var oldSlider = Slider("master");
        var oldToggle = Toggle("vibration");
        oldSlider.GameObject.Transform.SetParent(null);
        GameObject.DontDestroyOnLoad(oldSlider.GameObject);
        GameObject.DontDestroyOnLoad(oldToggle.GameObject);

        LoadMain();
        Assert.Equal(0.3f, Slider("master").Value);
        var file = FileText;
        oldSlider.Value = 0.9f;
        oldToggle.IsOn = false;
        Assert.Equal((0.3f, file, true), (Audio.MasterVolume, FileText, PAVO_HapticFeedback.HapticsEnabled));
    }

    [Fact]
    public void Without_an_audio_asset_only_the_vibration_toggle_is_bound()
    {
        Preferences.SetInt(PAVO_HapticFeedback.TogglePreference, 0);
        Start(withAudio: false);
        Assert.Null(FileText);
        Assert.False(Toggle("vibration").IsOn);
        Slider("master").Value = 0.5f;
        Assert.Empty(_host.Log.Lines(LogLevel.Error));
        Assert.Empty(_host.Log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void With_loading_off_the_panel_shows_the_asset_as_it_is_and_writes_nothing()
    {
        Start(audioFields: "\"autoLoadOnEnable\": false", managerFields: "\"LoadOnStart\": false");
        Assert.Null(FileText);
        Assert.Equal([0.8f, 0.5f, 0.1f, 1f], SliderValues);
        Slider("ui").Value = 0.5f;
        Assert.Contains("\"uv\":0.5", FileText);
    }
}
