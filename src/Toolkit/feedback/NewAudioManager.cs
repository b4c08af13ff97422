using System.Globalization;

namespace Pavo.Toolkit.Feedback;

/// <summary>
/// Two on/off buttons: background music, and every other sound. Both switches live in the
/// preferences ("BGMusic", "RMSound"; 1 on, 0 off) and are applied by setting sound players'
/// volumes to full or silent. Each button's first child is its "off" marker. A sound player
/// on an object named "BGAudio" counts as music and is left alone by the sound switch.
/// Works apart from the mixer settings.
/// </summary>
public sealed class NewAudioManager : Behaviour
{
    public const string MusicPreference = "BGMusic";
    public const string SoundPreference = "RMSound";
    public const string MusicObjectName = "BGAudio";

    public AudioSource? BgmAudioSource;
    public Button? BGMusicBtn;
    public Button? SoundBtn;

    private Button? _musicListened;
    private Button? _soundListened;

    protected override void Start()
    {
        // A fresh install starts with both on.
        if (!Preferences.HasKey(MusicPreference))
            Preferences.SetInt(MusicPreference, 1);
        if (!Preferences.HasKey(SoundPreference))
            Preferences.SetInt(SoundPreference, 1);
        if (BGMusicBtn)
        {
            BGMusicBtn.OnClick.AddListener(SetBGMusic);
            _musicListened = BGMusicBtn;
        }
        if (SoundBtn)
        {
            SoundBtn.OnClick.AddListener(SetSound);
            _soundListened = SoundBtn;
        }
        PlayBGMusic();
        PlaySound();
        InitBGMusic();
        InitSound();
    }

    protected override void OnDestroy()
    {
        // Buttons that outlive this player (another scene's) stop calling it.
        if (_musicListened)
            _musicListened.OnClick.RemoveListener(SetBGMusic);
        if (_soundListened)
            _soundListened.OnClick.RemoveListener(SetSound);
    }

    public void PlayBGMusic()
    {
        if (BgmAudioSource)
            BgmAudioSource.Volume = Preferences.GetInt(MusicPreference) == 1 ? 1f : 0f;
    }

    /// <summary>Every active sound player but the music: full or silent by the sound switch.</summary>
    public void PlaySound()
    {
        float volume = Preferences.GetInt(SoundPreference) == 1 ? 1f : 0f;
        foreach (var source in GameObject.FindObjectsOfType<AudioSource>())
        {
            if (source.GameObject.Name != MusicObjectName)
                source.Volume = volume;
        }
    }

    public void InitBGMusic() => ShowMarker(BGMusicBtn, Preferences.GetInt(MusicPreference) != 1);

    public void InitSound() => ShowMarker(SoundBtn, Preferences.GetInt(SoundPreference) != 1);

    /// <summary>The music button's click: flips the music switch.</summary>
    public void SetBGMusic()
    {
        Flip(MusicPreference, BGMusicBtn);
        PlayBGMusic();
    }

    /// <summary>The sound button's click: flips the sound switch.</summary>
    public void SetSound()
    {
        Flip(SoundPreference, SoundBtn);
        PlaySound();
    }

    private static void Flip(string preference, Button? button)
    {
        int stored = Preferences.GetInt(preference);
        Log.Debug(stored.ToString(CultureInfo.InvariantCulture));
        bool turnOff = stored == 1;
        Preferences.SetInt(preference, turnOff ? 0 : 1);
        ShowMarker(button, turnOff);
    }

    private static void ShowMarker(Button? button, bool show)
    {
        if (button && button.Transform.ChildCount > 0)
            button.Transform.GetChild(0).GameObject.SetActive(show);
    }
}
