using Pavo.Engine;

namespace Pavo.Toolkit.Data;

/// <summary>
/// One named, typed value kept in a <see cref="PAVO_Database"/>. The name is how gameplay
/// finds it; the identifier is how the save file matches it. Changes made through an entry's
/// own operations ask its database to save itself one second later.
/// </summary>
public abstract class MData
{
    /// <summary>The database holding this entry; bound when the database initialises, never stored.</summary>
    internal PAVO_Database? _owner;

    public string DataName = "";

    /// <summary>Unique within one database; a negative value means "not assigned yet".</summary>
    public int id = -1;

    /// <summary>The database holding this entry, or null before the database has bound it.</summary>
    public PAVO_Database? Owner => _owner;

    /// <summary>The current value as an integer, float, boolean or text.</summary>
    public abstract object? ValueAsObject { get; set; }

    /// <summary>The highest value reached (the current value for kinds that keep none).</summary>
    public abstract object? HighestValueAsObject { get; set; }

    /// <summary>Asks the owning database to save one second from now; an unowned entry changes silently.</summary>
    protected internal void MarkDirty()
    {
        var owner = _owner;
        if (owner)
            owner.MarkValuesDirtyDelayed(PAVO_Database.ChangeSaveDelay);
    }

    public override string ToString() => $"{DataName} #{id} ({GetType().Name}) = {ValueAsObject}";
}
