using System.Numerics;

namespace Pavo.Toolkit.Data;

// Entries created or redefined while the game runs. Each one that changes the list writes the
// values and the schema at once, so the entry comes back on the next start.
public sealed partial class PAVO_Database
{
    /// <summary>
    /// Creates an integer entry named <paramref name="name"/>, or, by <paramref name="policy"/>,
    /// leaves or redefines an existing one. False for a blank name or an ignored existing entry.
    /// </summary>
    public bool CreateInt(string name, int start = 0, bool enableMin = false, int min = 0, bool enableMax = false, int max = 0,
        OnExistsPolicy policy = OnExistsPolicy.NoCondition)
        => CreateNumber<IntData, int>(name, start, enableMin, min, enableMax, max, policy);

    /// <summary>The float form of <see cref="CreateInt"/>.</summary>
    public bool CreateFloat(string name, float start = 0f, bool enableMin = false, float min = 0f, bool enableMax = false, float max = 0f,
        OnExistsPolicy policy = OnExistsPolicy.NoCondition)
        => CreateNumber<FloatData, float>(name, start, enableMin, min, enableMax, max, policy);

    public bool CreateString(string name, string start = "", OnExistsPolicy policy = OnExistsPolicy.NoCondition)
    {
        start ??= "";
        return Create<StringData>(name, policy,
            redefine: existing =>
            {
                existing.InitialValue = start;
                existing.Value = start;
            },
            make: id => new StringData { DataName = name, InitialValue = start, value = start, id = id });
    }

    public bool CreateBool(string name, bool start = false, OnExistsPolicy policy = OnExistsPolicy.NoCondition)
        => Create<BoolData>(name, policy,
            redefine: existing =>
            {
                existing.InitialValue = start;
                existing.Value = start;
            },
            make: id => new BoolData { DataName = name, InitialValue = start, value = start, id = id });

    // A redefined number takes the new bounds and start, its value clamped to them; its highest never falls.
    private bool CreateNumber<TEntry, T>(string name, T start, bool enableMin, T min, bool enableMax, T max, OnExistsPolicy policy)
        where TEntry : NumberData<T>, new()
        where T : struct, INumber<T>
        => Create<TEntry>(name, policy,
            redefine: existing =>
            {
                existing.SetBounds(enableMin, min, enableMax, max);
                existing.value = existing.Clamp(start);
                existing.InitialValue = start;
                existing.MarkDirty();
                existing.HighestValue = T.Max(existing.HighestValue, existing.value);
            },
            make: id => NumberData<T>.Define<TEntry>(name, id, start, enableMin, min, enableMax, max));

    // The policy, shared by every kind: a blank name or an ignored existing entry changes nothing.
    private bool Create<TEntry>(string name, OnExistsPolicy policy, Action<TEntry> redefine, Func<int, TEntry> make) where TEntry : MData
    {
        if (string.IsNullOrWhiteSpace(name))
            return false;
        var existing = Get<TEntry>(name);
        if (existing is not null && policy == OnExistsPolicy.IgnoreIfExists)
            return false;
        if (existing is not null && policy == OnExistsPolicy.OverrideIfExists)
            redefine(existing);
        else
            entries.Add(make(NextFreeId()));
        return FinishCreate();
    }

    private bool FinishCreate()
    {
        _schemaUsed = true;
        BindOwnership();
        Save();
        return true;
    }
}
