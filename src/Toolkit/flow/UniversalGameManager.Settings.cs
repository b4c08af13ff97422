using Pavo.Toolkit.Feedback;
using Channel = Pavo.Toolkit.Feedback.PAVO_AudioManager.Channel;

namespace Pavo.Toolkit.Flow;

/// <summary>
/// The settings panel: volume sliders and channel toggles go straight to the audio settings
/// asset (and, by default, its file), the vibration toggle to the haptics switch. Every
/// control is optional. Showing the stored values raises no change, so opening the panel
/// saves nothing.
/// </summary>
public sealed partial class UniversalGameManager
{
    private Toggle? _hapticListened;

    public void UpdateMasterSlider(float v) => SetVolume(Channel.Master, v);

    public void UpdateMusicSlider(float v) => SetVolume(Channel.Music, v);

    public void UpdateSFXSlider(float v) => SetVolume(Channel.SFX, v);

    public void UpdateUISlider(float v) => SetVolume(Channel.UI, v);

    public void UpdateMasterToggle(bool on) => SetEnabled(Channel.Master, on);

    public void UpdateMusicToggle(bool on) => SetEnabled(Channel.Music, on);

    public void UpdateSFXToggle(bool on) => SetEnabled(Channel.SFX, on);

    public void UpdateUIToggle(bool on) => SetEnabled(Channel.UI, on);

    /// <summary>Stores the vibration switch, then shows what was stored.</summary>
    public void UpdateHapticToggle(bool on)
    {
        PAVO_HapticFeedback.HapticsEnabled = on;
        if (HapticToggle)
            HapticToggle.IsOn = PAVO_HapticFeedback.HapticsEnabled;
    }

    // Runs on the manager's first frame, after the menu buttons are bound and before the load event.
    private void InitSettingsPanel()
    {
        if (AudioManager)
            InitAudio();
        if (HapticToggle)
        {
            // Shown with its notification, before this manager listens to it.
            HapticToggle.IsOn = PAVO_HapticFeedback.HapticsEnabled;
            HapticToggle.OnValueChanged.AddListener(UpdateHapticToggle);
            _hapticListened = HapticToggle;
        }
    }

    private void InitAudio()
    {
        var audio = AudioManager!;
        if (LoadOnStart)
        {
            bool loaded = audio.LoadFromFile("", applyNow: false);
            audio.ApplyAll();
            // The first launch writes the asset's values, so the file exists from then on.
            if (!loaded)
                audio.SaveToFile();
        }
        SyncUIFromAudioManager();
        WireAudioListeners();
    }

    private void SyncUIFromAudioManager()
    {
        var audio = AudioManager!;
        if (MasterSlider)
            MasterSlider.SetValueWithoutNotify(audio.MasterVolume);
        if (MusicSlider)
            MusicSlider.SetValueWithoutNotify(audio.MusicVolume);
        if (SFXSlider)
            SFXSlider.SetValueWithoutNotify(audio.SFXVolume);
        if (UISlider)
            UISlider.SetValueWithoutNotify(audio.UIVolume);
        if (SFXToggle)
            SFXToggle.SetIsOnWithoutNotify(audio.SFX_IsOn);
        if (UIToggle)
            UIToggle.SetIsOnWithoutNotify(audio.UI_IsOn);
    }

    private void WireAudioListeners()
    {
        if (_wired)
            return;
        _wired = true;
        if (MasterSlider)
            MasterSlider.OnValueChanged.AddListener(UpdateMasterSlider);
        if (MusicSlider)
            MusicSlider.OnValueChanged.AddListener(UpdateMusicSlider);
        if (SFXSlider)
            SFXSlider.OnValueChanged.AddListener(UpdateSFXSlider);
        if (UISlider)
            UISlider.OnValueChanged.AddListener(UpdateUISlider);
        if (SFXToggle)
            SFXToggle.OnValueChanged.AddListener(UpdateSFXToggle);
        if (UIToggle)
            UIToggle.OnValueChanged.AddListener(UpdateUIToggle);
    }

    private void UnwireAudioListeners()
    {
        if (!_wired)
            return;
        _wired = false;
        if (MasterSlider)
            MasterSlider.OnValueChanged.RemoveListener(UpdateMasterSlider);
        if (MusicSlider)
            MusicSlider.OnValueChanged.RemoveListener(UpdateMusicSlider);
        if (SFXSlider)
            SFXSlider.OnValueChanged.RemoveListener(UpdateSFXSlider);
        if (UISlider)
            UISlider.OnValueChanged.RemoveListener(UpdateUISlider);
        if (SFXToggle)
            SFXToggle.OnValueChanged.RemoveListener(UpdateSFXToggle);
        if (UIToggle)
            UIToggle.OnValueChanged.RemoveListener(UpdateUIToggle);
    }

    // Called when the manager is destroyed: a panel that outlives it no longer calls it.
    private void UnwireSettingsPanel()
    {
        UnwireAudioListeners();
        if (_hapticListened)
            _hapticListened.OnValueChanged.RemoveListener(UpdateHapticToggle);
        _hapticListened = null;
    }

    private void SetVolume(Channel channel, float v)
    {
        if (!AudioManager)
            return;
        AudioManager.SetVolume(channel, v);
        if (SaveOnUIChange)
            AudioManager.SaveToFile();
    }

    private void SetEnabled(Channel channel, bool on)
    {
        if (!AudioManager)
            return;
        AudioManager.SetEnabled(channel, on);
        if (SaveOnUIChange)
            AudioManager.SaveToFile();
    }
}
