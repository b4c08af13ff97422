using Pavo.Engine;

namespace Pavo.Game.Hud;

/// <summary>
/// The keyboard's way through the menus: Space or Enter presses the first of
/// <see cref="Buttons"/> that is on screen (start, continue, retry), as a click would, sound
/// included; Escape opens and closes <see cref="Settings"/>. While the settings are open,
/// Space and Enter leave the buttons behind them alone.
/// </summary>
public sealed class KeyShortcuts : Behaviour
{
    public List<Button?> Buttons = new();
    public GameObject? Settings;
    /// <summary>Played when Escape opens or closes the settings.</summary>
    public UiSound? ToggleSound;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && Settings)
        {
            Settings.SetActive(!Settings.ActiveSelf);
            if (ToggleSound)
                ToggleSound.Play();
            return;
        }
        if (!Input.GetKeyDown(KeyCode.Space) && !Input.GetKeyDown(KeyCode.Return))
            return;
        if (Settings && Settings.ActiveInHierarchy)
            return;
        foreach (var button in Buttons)
        {
            if (button && button.GameObject.ActiveInHierarchy && button.IsInteractable)
            {
                button.Press();
                return;
            }
        }
    }
}
