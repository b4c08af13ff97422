namespace Pavo.Toolkit.Flow;

public sealed partial class UniversalGameManager
{
    /// <summary>
    /// Connects each menu button to its panel. Running it again replaces the handlers this
    /// manager added instead of adding more; records without a button or a panel are skipped.
    /// </summary>
    public void BindObjectJumpListeners()
    {
        if (Menus is null)
            return;
        for (int i = 0; i < Menus.Count; i++)
        {
            var record = Menus[i];
            if (record is null || !record.Listener || !record.TargetObject)
                continue;
            var button = record.Listener;
            if (_installed.Remove(button, out var old))
                button.OnClick.RemoveListener(old);
            var panel = record.TargetObject;
            int position = i;
            // The flag is read at click time, so a designer's later change is honoured.
            Action handler = () => ShowOnly(panel, position < Menus.Count && Menus[position] is { } r && r.DeactivateAllOnEnable);
            button.OnClick.AddListener(handler);
            _installed[button] = handler;
        }
    }

    /// <summary>Shows <paramref name="target"/>; with <paramref name="deactivateAll"/> every other panel of the list is hidden.</summary>
    // Room in the drawing of the interface for every panel, shown or not, so that the win or
    // lose panel shows without growing its lists.
    private void ReserveMenus()
    {
        if (Menus is null)
            return;
        int canvases = 0, graphics = 0;
        foreach (var record in Menus)
        {
            if (record is null || !record.TargetObject)
                continue;
            canvases += record.TargetObject.GetComponentsInChildren<Canvas>(true).Count;
            graphics += record.TargetObject.GetComponentsInChildren<Graphic>(true).Count;
        }
        UiRegistry.Of(GameObject.World).Reserve(canvases, graphics);
    }

    private void ShowOnly(GameObject? target, bool deactivateAll)
    {
        if (Menus is null)
            return;
        if (!deactivateAll)
        {
            if (target)
                target.SetActive(true);
            return;
        }
        foreach (var record in Menus)
        {
            if (record is null || !record.TargetObject)
                continue;
            bool show = record.TargetObject == target;
            if (record.TargetObject.ActiveSelf != show)
                record.TargetObject.SetActive(show);
        }
    }

    /// <summary>Shows the first panel named <paramref name="name"/>; false (with an error) when there is none.</summary>
    private bool ShowMenuNamed(string name, string which)
    {
        ObjectsJump? found = null;
        if (Menus is not null)
        {
            foreach (var record in Menus)
            {
                if (record is not null && string.Equals(record.Name, name, StringComparison.Ordinal))
                {
                    found = record;
                    break;
                }
            }
        }
        if (found is null)
        {
            Log.Error("[UniversalGameManager] No menu named '" + name + "' for the " + which + " panel.");
            return false;
        }
        ShowOnly(found.TargetObject, found.DeactivateAllOnEnable);
        return true;
    }
}
