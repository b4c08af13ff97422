using Pavo.Engine;
using Pavo.Toolkit.Flow;

namespace Pavo.Game.Autoplay;

/// <summary>What the autoplayers read of a level manager's panels: which one is up, and which button ends a level's panel.</summary>
internal static class MenuPanels
{
    /// <summary>The panel of the manager's menu named <paramref name="name"/> when it is showing, else null.</summary>
    public static GameObject? Shown(UniversalGameManager manager, string name)
    {
        foreach (var menu in manager.Menus)
        {
            if (menu is not null && menu.Name == name && menu.TargetObject && menu.TargetObject.ActiveInHierarchy)
                return menu.TargetObject;
        }
        return null;
    }

    /// <summary>The win panel's continue button (when <paramref name="pressContinue"/>) or the lose panel's retry button (when <paramref name="pressRetry"/>) that is up, else null.</summary>
    public static GameObject? EndButton(UniversalGameManager manager, bool pressContinue, bool pressRetry)
    {
        if (pressContinue && Shown(manager, manager.OnWinMenuName) is not null)
        {
            GameObject? button = null;
            foreach (var counter in GameObject.FindObjectsOfType<EndGameUIHandler>())
            {
                if (counter.ContinueButton && counter.ContinueButton.ActiveInHierarchy)
                    button = counter.ContinueButton;
            }
            return button;
        }
        if (pressRetry && Shown(manager, manager.OnLoseMenuName) is { } lose && lose.GetComponentInChildren<Button>() is { } retry)
            return retry.GameObject;
        return null;
    }
}
