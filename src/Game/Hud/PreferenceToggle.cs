using Pavo.Engine;

namespace Pavo.Game.Hud;

/// <summary>
/// A switch of the settings panel kept in the preferences (1 on, 0 off): the stored choice is
/// shown and applied when the scene starts, and every change is stored and applied. What it
/// switches is connected in content to <see cref="OnApplied"/>.
/// </summary>
public sealed class PreferenceToggle : Behaviour
{
    public Toggle? Toggle;
    /// <summary>The preference key, e.g. "Controls_Joystick".</summary>
    public string Key = "";
    public bool DefaultOn;
    /// <summary>Raised with the switch's state at start and at every change.</summary>
    public GameEvent<bool> OnApplied = new();

    protected override void Start()
    {
        if (Key.Length == 0)
        {
            Log.Warning($"[PreferenceToggle] '{Name}' has no preference key; its choice is not kept.");
            return;
        }
        bool on = Preferences.GetInt(Key, DefaultOn ? 1 : 0) != 0;
        if (Toggle)
        {
            Toggle!.SetIsOnWithoutNotify(on);
            Toggle.OnValueChanged.AddListener(Change);
        }
        OnApplied.Invoke(on);
    }

    protected override void OnDestroy()
    {
        if (Toggle)
            Toggle!.OnValueChanged.RemoveListener(Change);
    }

    private void Change(bool on)
    {
        Preferences.SetInt(Key, on ? 1 : 0);
        Preferences.Save();
        OnApplied.Invoke(on);
    }
}
