/*
 * Loads a small scene around the real settings panel and follows a change from the pointer to the
 * sound and the stored file. The constructor copies the game's JSON files into memory, adds the
 * test scene, installs a recording audio output and starts one looping tone. The test then clicks
 * the controls, and reads the result from the tone's gain, the audio settings asset and
 * audio_state.json.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Feedback;
using Pavo.Toolkit.Flow;

namespace Pavo.Game.Tests;

/// <summary>
/// The game's settings panel template and audio settings, bound by a level flow manager as the
/// main scene binds them, worked with the pointer: the sliders change what a sound plays at.
/// </summary>
public sealed class SettingsPanelContentTests : IDisposable
{
    /// <summary>
    /// Keeps the latest settings of each voice still playing instead of making sound: Play adds an
    /// entry, Update replaces it and Stop removes it.
    /// </summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        public readonly Dictionary<int, VoiceSettings> Voices = new();
        private int _next;

        public int Play(AudioClip clip, VoiceSettings settings)
        {
            // The counter is raised before use, so the first voice is number 1 and no voice is
            // given 0.
            Voices[++_next] = settings;
            return _next;
        }

        public void Update(int voice, VoiceSettings settings) => Voices[voice] = settings;

        public void Stop(int voice) => Voices.Remove(voice);
    }

    /// <summary>
    /// The manager's references use the panel's id as a prefix, as in panel/sfxSlider, to reach
    /// objects inside the template. The speaker plays through the effects group, which ties its
    /// gain to the effects slider and toggle; looping keeps its one voice alive for the whole test.
    /// </summary>
    private const string Scene = """
        { "format": 1, "kind": "scene", "name": "PanelTest", "objects": [
            { "id": "events", "components": [ { "class": "EventSystem" } ] },
            { "id": "manager", "components": [ { "class": "UniversalGameManager", "fields": {
                "LevelStoreType": "None",
                "AudioManager": { "asset": "data/audio_settings.json" },
                "MasterSlider": { "ref": "panel/masterSlider" }, "MusicSlider": { "ref": "panel/musicSlider" },
                "SFXSlider": { "ref": "panel/sfxSlider" }, "UISlider": { "ref": "panel/uiSlider" },
                "SFXToggle": { "ref": "panel/sfxToggle" }, "UIToggle": { "ref": "panel/uiToggle" },
                "HapticToggle": { "ref": "panel/hapticToggle" } } } ] },
            { "id": "speaker", "components": [ { "class": "AudioSource", "fields": {
                "OutputAudioMixerGroup": { "asset": "data/audio/sfx_group.json" }, "Loop": true, "PlayOnAwake": false } } ] },
            { "id": "panel", "template": "templates/ui/settings_panel.json" } ] }
        """;

    // Screen points (pixels, y down) where the panel's controls are drawn, so a click lands on
    // them whatever the panel's layout and scale.
    private Vector2 SfxSliderMiddle => CentreOf("panel/sfxSlider");
    private Vector2 VibrationToggle => CentreOf("panel/hapticToggle");
    private Vector2 CloseButton => CentreOf("panel/closeButton");

    /// <summary>
    /// Reads the rectangle at each call, so a click uses the layout as it stands at that moment. An
    /// id missing from the scene fails here.
    /// </summary>
    private Vector2 CentreOf(string id) => _scenes.FindById(id)!.GetComponent<RectTransform>()!.ScreenRect.Center;

    private readonly HeadlessHost _host = new();
    private readonly RecordingOutput _output = new();
    private readonly SceneManager _scenes;

    public SettingsPanelContentTests()
    {
        TypeCatalog.Register(typeof(UniversalGameManager).Assembly);
        var game = new FolderContentSource(ContentFilesTests.ContentRoot);
        // Only JSON files are copied. The memory source lets the test scene sit beside the real
        // content without writing to the content folder.
        var files = new MemoryContentSource(game.List().Where(p => p.EndsWith(".json", StringComparison.Ordinal))
            .Select(p => KeyValuePair.Create(p, game.TryRead(p, out var text) ? text : "")));
        files.Add("scenes/panel_test.json", Scene);
        ContentLibrary.Use(_host.World, files);
        // The output is set before the speaker plays, so the tone's voice is recorded from its
        // start.
        AudioSystem.Of(_host.World).Output = _output;
        _scenes = SceneManager.For(_host.World);
        var loaded = _scenes.LoadSceneNow("scenes/panel_test.json");
        Assert.True(loaded.Ok, loaded.Message);
        var speaker = _scenes.FindById("speaker")!.GetComponent<AudioSource>()!;
        speaker.Clip = AudioClip.Tone("hum", Waveform.Sine, 220f, 1f);
        speaker.Play();
        // One frame has run before the test body reads the gain or the stored state.
        _host.RunFrame();
    }

    public void Dispose() => _host.Dispose();

    private PAVO_AudioManager Audio => ContentLibrary.For(_host.World).LoadAsset<PAVO_AudioManager>("data/audio_settings.json")!;

    /// <summary>
    /// Single also checks that exactly one voice is playing; it throws when there is none or more
    /// than one.
    /// </summary>
    private float Gain => _output.Voices.Values.Single().Gain;

    private string StateFile => File.ReadAllText(Path.Combine(_host.DataFolderPath, "audio_state.json"));

    private void Click(Vector2 at)
    {
        // Press and release each get a frame of their own, so the interface sees the button go
        // down and then up.
        _host.Input.MousePosition = at;
        _host.Input.MouseDown();
        _host.RunFrame();
        _host.Input.MouseUp();
        _host.RunFrame();
    }

    [Fact]
    public void The_panel_shows_the_stored_settings_and_its_controls_change_what_is_heard_and_what_is_stored()
    {
        // The state file is expected already, with each volume at 1 and each switch on, before any
        // control is touched.
        Assert.Equal("""{"mv":1,"uv":1,"xv":1,"vv":1,"mOn":true,"uOn":true,"xOn":true,"vOn":true}""", StateFile);
        Assert.Equal(1f, _scenes.FindById("panel/sfxSlider")!.GetComponent<Slider>()!.Value);
        Assert.Equal(1f, Gain, 4);

        // A click in the middle of the track sets the slider to about half, which must show in the
        // asset, the gain and the file alike.
        Click(SfxSliderMiddle);
        Assert.Equal(0.5f, Audio.SFXVolume, 2);
        Assert.Equal(0.5f, Gain, 2);
        Assert.Contains("\"xv\":0.5", StateFile);

        // The switch is set in code rather than clicked; the frame after it carries the change to
        // the playing voice.
        _scenes.FindById("panel/sfxToggle")!.GetComponent<Toggle>()!.IsOn = false;
        _host.RunFrame();
        Assert.Equal(0f, Gain);

        Assert.True(PAVO_HapticFeedback.HapticsEnabled);
        Click(VibrationToggle);
        Assert.False(PAVO_HapticFeedback.HapticsEnabled);

        Click(CloseButton);
        Assert.False(_scenes.FindById("panel")!.ActiveSelf);
    }
}
