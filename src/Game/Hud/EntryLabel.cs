using System.Globalization;
using Pavo.Engine;
using Pavo.Toolkit.Data;

namespace Pavo.Game.Hud;

/// <summary>
/// Shows an integer entry of a database (the coins, the score) in a label, rewritten only
/// when the value changes.
/// </summary>
public sealed class EntryLabel : Behaviour
{
    public PAVO_Database? Database;
    public string EntryName = "Coins";
    public Text? Label;

    private IntData? _entry;
    private int _shown = int.MinValue;

    protected override void Start()
    {
        _entry = Database ? Database.Get<IntData>(EntryName) : null;
        if (_entry is null)
            Log.Warning($"The label '{Name}' has no integer entry '{EntryName}' to show.");
    }

    protected override void Update()
    {
        if (_entry is null || !Label || _entry.Value == _shown)
            return;
        _shown = _entry.Value;
        Label.Value = _shown.ToString(CultureInfo.InvariantCulture);
    }
}
