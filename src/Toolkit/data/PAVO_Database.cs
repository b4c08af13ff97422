using Pavo.Engine;

namespace Pavo.Toolkit.Data;

/// <summary>
/// A designer-made list of typed entries that keeps itself on the device. Gameplay holds a
/// reference to the asset and finds entries by name (<see cref="Get{T}(string)"/>); the save
/// file matches them by identifier. When loaded while the game runs it initialises once:
/// unique identifiers, the stored schema merged, the stored values loaded (or seeded and
/// written), every entry bound to it, and the database listed among the loaded ones.
/// </summary>
public sealed partial class PAVO_Database : DataAsset
{
    public const string DefaultKey = "database-Keys";

    /// <summary>File names and preference keys are formed from this; blank means the asset's name.</summary>
    public string databaseKey = DefaultKey;

    /// <summary>Keep values and schema in the preferences store instead of files.</summary>
    public bool UseInternalStorage;

    /// <summary>True after a successful load or any values save; false when none was stored or a load failed.</summary>
    [Setting] private bool initialized;

    /// <summary>The entries in order; a slot may be empty and every walk skips empty slots.</summary>
    public List<MData?> entries = new();

    private bool _runtimeInitDone;
    private int _skipNextSaves;
    private bool _schemaUsed;
    private bool _saveScheduled;
    private float _saveAtTime;

    public bool Initialized => initialized;

    public IReadOnlyList<MData?> Entries => entries;

    /// <summary><see cref="databaseKey"/>, or the asset's name when the key is blank.</summary>
    public string Key => string.IsNullOrWhiteSpace(databaseKey) ? Name : databaseKey;

    /// <summary>Value saves still to be skipped; nothing in the game sets it.</summary>
    public int SkipNextSaves
    {
        get => _skipNextSaves;
        set => _skipNextSaves = Math.Max(0, value);
    }

    /// <summary>True while a delayed save is pending.</summary>
    public bool SaveScheduled => _saveScheduled;

    /// <summary>Seconds of unscaled time at which the pending save is due.</summary>
    public float SaveAtTime => _saveAtTime;

    // Lookups: the first match in list order.

    public MData? GetById(int id)
    {
        foreach (var e in entries)
        {
            if (e is not null && e.id == id)
                return e;
        }
        return null;
    }

    /// <summary>The first entry named exactly <paramref name="name"/> (ordinal, case-sensitive), of any kind.</summary>
    public MData? GetByName(string name)
    {
        foreach (var e in entries)
        {
            if (e is not null && string.Equals(e.DataName, name, StringComparison.Ordinal))
                return e;
        }
        return null;
    }

    public T? Get<T>(int id) where T : MData
    {
        foreach (var e in entries)
        {
            if (e is T t && t.id == id)
                return t;
        }
        return null;
    }

    /// <summary>The first entry of kind <typeparamref name="T"/> named exactly <paramref name="name"/>; other kinds of that name are skipped.</summary>
    public T? Get<T>(string name) where T : MData
    {
        foreach (var e in entries)
        {
            if (e is T t && string.Equals(t.DataName, name, StringComparison.Ordinal))
                return t;
        }
        return null;
    }

    public bool TryGet<T>(int id, out T? entry) where T : MData
    {
        entry = Get<T>(id);
        return entry is not null;
    }

    /// <summary>
    /// A key safe to use in a file name: letters and decimal digits of any script stay, every
    /// other character becomes "_"; a blank key gives "default".
    /// </summary>
    public static string SanitizeKey(string? raw)
    {
        if (string.IsNullOrWhiteSpace(raw))
            return "default";
        return string.Create(raw.Length, raw, static (span, text) =>
        {
            for (int i = 0; i < text.Length; i++)
            {
                // A letter outside the basic plane is a surrogate pair: test the whole code point, keep both halves.
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    bool keep = char.IsLetterOrDigit(text, i);
                    span[i] = keep ? text[i] : '_';
                    span[i + 1] = keep ? text[i + 1] : '_';
                    i++;
                    continue;
                }
                span[i] = char.IsLetterOrDigit(text[i]) ? text[i] : '_';
            }
        });
    }

    // Identifiers key the save file, so the order of this repair is part of the file format.

    /// <summary>
    /// Gives every entry with a negative or repeated identifier a fresh one above every
    /// identifier seen before it in list order; valid, unique identifiers stay as they are.
    /// </summary>
    public void EnsureUniqueIds()
    {
        var used = UsedIds();
        long next = 0;
        foreach (var e in entries)
        {
            if (e is null)
                continue;
            if (e.id < 0 || used.Contains(e.id))
            {
                while (next <= int.MaxValue && used.Contains((int)next))
                    next++;
                // Above the largest identifier there is no room left: take the lowest free one instead.
                int fresh = next <= int.MaxValue ? (int)next : LowestFree(used);
                e.id = fresh;
                used.Add(fresh);
                next = (long)fresh + 1;
            }
            else
            {
                used.Add(e.id);
                if (e.id >= next)
                    next = (long)e.id + 1;
            }
        }
    }

    /// <summary>The smallest non-negative identifier no entry uses (gaps are filled).</summary>
    public int NextFreeId()
    {
        var used = UsedIds();
        foreach (var e in entries)
        {
            if (e is not null)
                used.Add(e.id);
        }
        return LowestFree(used);
    }

    // Kept between calls: every save checks the identifiers, and a new set each time is garbage.
    private HashSet<int>? _usedIds;

    private HashSet<int> UsedIds()
    {
        var used = _usedIds ??= new HashSet<int>();
        used.Clear();
        return used;
    }

    private static int LowestFree(HashSet<int> used)
    {
        int candidate = 0;
        while (used.Contains(candidate))
            candidate++;
        return candidate;
    }

    public void BindOwnership()
    {
        foreach (var e in entries)
        {
            if (e is not null)
                e._owner = this;
        }
    }

    /// <summary>Puts every entry back to its initial value (clamped for numbers), the highest value with it.</summary>
    public void SeedFromInitialValues()
    {
        foreach (var e in entries)
        {
            switch (e)
            {
                case IntData i:
                    i.HighestValue = i.value = i.Clamp(i.InitialValue);
                    i.MarkDirty();
                    break;
                case FloatData f:
                    f.HighestValue = f.value = f.Clamp(f.InitialValue);
                    f.MarkDirty();
                    break;
                case StringData s:
                    s.Value = s.InitialValue;
                    break;
                case BoolData b:
                    b.Value = b.InitialValue;
                    break;
            }
        }
    }
}
