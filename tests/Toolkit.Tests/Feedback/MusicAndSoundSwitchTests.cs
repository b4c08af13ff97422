/*
 * Checks how NewAudioManager applies and toggles the stored "BGMusic" and "RMSound" switches. The
 * constructor makes two sources named "BGAudio", one named "hit", and two buttons that each carry
 * a marker child. Player() then wires a manager to them and runs one frame, in which the stored
 * values take effect. The tests set preferences before that frame or press buttons after it, then
 * compare volumes, markers and stored numbers.
 */
using Pavo.Engine;
using Pavo.Toolkit.Feedback;

namespace Pavo.Toolkit.Tests.Feedback;

/// <summary>The two stored switches: background music, and every other sound.</summary>
public sealed class MusicAndSoundSwitchTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// constructor makes its objects.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly AudioSource _music;
    private readonly AudioSource _jingle;
    private readonly AudioSource _hit;
    private readonly Button _musicButton;
    private readonly Button _soundButton;

    public MusicAndSoundSwitchTests()
    {
        _music = Source("BGAudio");
        _jingle = Source("BGAudio");   // another player on a music object: never touched by the sound switch
        _hit = Source("hit");
        _musicButton = ButtonWithMarker("music button");
        _soundButton = ButtonWithMarker("sound button");
    }

    public void Dispose() => _host.Dispose();

    private static AudioSource Source(string name)
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        // 0.3 is neither silent nor full, so a source still at 0.3 is known to be untouched.
        source.Volume = 0.3f;
        return source;
    }

    private static Button ButtonWithMarker(string name)
    {
        var button = new GameObject(name).AddComponent<Button>();
        // The marker has to stay the first child, because MarkerShown reads child 0.
        new GameObject("off").Transform.SetParent(button.Transform, false);
        return button;
    }

    private static bool MarkerShown(Button button) => button.Transform.GetChild(0).GameObject.ActiveSelf;

    private NewAudioManager Player()
    {
        var player = new GameObject("switches").AddComponent<NewAudioManager>();
        // The references are set before the frame runs; set afterwards, they would miss the start
        // that applies the switches.
        player.BgmAudioSource = _music;
        player.BGMusicBtn = _musicButton;
        player.SoundBtn = _soundButton;
        _host.RunFrame();
        return player;
    }

    [Fact]
    public void A_fresh_install_turns_both_on_hides_the_markers_and_plays_everything_at_full_volume()
    {
        Player();
        Assert.Equal((1, 1), (Preferences.GetInt("BGMusic"), Preferences.GetInt("RMSound")));
        Assert.False(MarkerShown(_musicButton));
        Assert.False(MarkerShown(_soundButton));
        Assert.Equal((1f, 0.3f, 1f), (_music.Volume, _jingle.Volume, _hit.Volume));
    }

    /// <summary>
    /// In the last row the music value 7 counts as off, yet 7 itself stays stored: start reads the
    /// switches without normalising them.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f, 0f, true, true)]
    [InlineData(1, 0, 1f, 0f, false, true)]
    [InlineData(0, 1, 0f, 1f, true, false)]
    [InlineData(7, 1, 0f, 1f, true, false)]   // only 1 means on
    public void Stored_switches_are_applied_at_start(int music, int sound, float musicVolume, float hitVolume, bool musicMarker, bool soundMarker)
    {
        Preferences.SetInt("BGMusic", music);
        Preferences.SetInt("RMSound", sound);
        Player();
        Assert.Equal((musicVolume, hitVolume), (_music.Volume, _hit.Volume));
        Assert.Equal((musicMarker, soundMarker), (MarkerShown(_musicButton), MarkerShown(_soundButton)));
        Assert.Equal((music, sound), (Preferences.GetInt("BGMusic"), Preferences.GetInt("RMSound")));
    }

    [Fact]
    public void The_sound_button_silences_current_players_but_not_music_or_later_ones()
    {
        Player();
        _soundButton.Press();
        Assert.Equal(0, Preferences.GetInt("RMSound"));
        Assert.True(MarkerShown(_soundButton));
        Assert.Equal((1f, 0.3f, 0f), (_music.Volume, _jingle.Volume, _hit.Volume));
        // The last debug line holds the value from before the press: "1" while 0 is being stored,
        // and "0" on the way back.
        Assert.Equal("1", _host.Log.Lines(LogLevel.Debug)[^1]);

        var later = Source("coin");
        _host.RunFrame();
        Assert.Equal(0.3f, later.Volume);
        // Switching on sets full volume instead of restoring the earlier one, so the later source
        // goes from 0.3 to 1.
        _soundButton.Press();
        Assert.Equal((1f, 1f), (_hit.Volume, later.Volume));
        Assert.False(MarkerShown(_soundButton));
        Assert.Equal("0", _host.Log.Lines(LogLevel.Debug)[^1]);
    }

    [Fact]
    public void The_music_button_twice_returns_the_music_to_full_volume()
    {
        Player();
        _musicButton.Press();
        Assert.Equal((0f, 0, true), (_music.Volume, Preferences.GetInt("BGMusic"), MarkerShown(_musicButton)));
        Assert.Equal(1f, _hit.Volume);
        _musicButton.Press();
        Assert.Equal((1f, 1, false), (_music.Volume, Preferences.GetInt("BGMusic"), MarkerShown(_musicButton)));
    }

    [Fact]
    public void Missing_buttons_and_music_player_are_skipped()
    {
        var player = new GameObject("bare").AddComponent<NewAudioManager>();
        _host.RunFrame();
        player.SetBGMusic();
        player.SetSound();
        // The frame turns both switches on, so one call each brings them to 0 even with no button
        // or music source assigned.
        Assert.Equal((0, 0), (Preferences.GetInt("BGMusic"), Preferences.GetInt("RMSound")));
        Assert.Equal(0f, _hit.Volume);
        Assert.Empty(_host.Log.Lines(LogLevel.Error));
    }
}
