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
    {
        if (string.IsNullOrWhiteSpace(name))
            return false;
        var existing = Get<IntData>(name);
        if (existing is not null && policy == OnExistsPolicy.IgnoreIfExists)
            return false;
        if (existing is not null && policy == OnExistsPolicy.OverrideIfExists)
        {
            SetBounds(existing, enableMin, min, enableMax, max);
            existing.value = existing.Clamp(start);
            existing.InitialValue = start;
            existing.MarkDirty();
            existing.HighestValue = Math.Max(existing.HighestValue, existing.value);
        }
        else
        {
            var created = new IntData { DataName = name, value = start, InitialValue = start, HighestValue = start, id = NextFreeId() };
            SetBounds(created, enableMin, min, enableMax, max);
            created.value = created.Clamp(created.value);
            entries.Add(created);
        }
        return FinishCreate();
    }

    /// <summary>The float form of <see cref="CreateInt"/>.</summary>
    public bool CreateFloat(string name, float start = 0f, bool enableMin = false, float min = 0f, bool enableMax = false, float max = 0f,
        OnExistsPolicy policy = OnExistsPolicy.NoCondition)
    {
        if (string.IsNullOrWhiteSpace(name))
            return false;
        var existing = Get<FloatData>(name);
        if (existing is not null && policy == OnExistsPolicy.IgnoreIfExists)
            return false;
        if (existing is not null && policy == OnExistsPolicy.OverrideIfExists)
        {
            SetBounds(existing, enableMin, min, enableMax, max);
            existing.value = existing.Clamp(start);
            existing.InitialValue = start;
            existing.MarkDirty();
            existing.HighestValue = MathF.Max(existing.HighestValue, existing.value);
        }
        else
        {
            var created = new FloatData { DataName = name, value = start, InitialValue = start, HighestValue = start, id = NextFreeId() };
            SetBounds(created, enableMin, min, enableMax, max);
            created.value = created.Clamp(created.value);
            entries.Add(created);
        }
        return FinishCreate();
    }

    public bool CreateString(string name, string start = "", OnExistsPolicy policy = OnExistsPolicy.NoCondition)
    {
        if (string.IsNullOrWhiteSpace(name))
            return false;
        start ??= "";
        var existing = Get<StringData>(name);
        if (existing is not null && policy == OnExistsPolicy.IgnoreIfExists)
            return false;
        if (existing is not null && policy == OnExistsPolicy.OverrideIfExists)
        {
            existing.InitialValue = start;
            existing.Value = start;
        }
        else
        {
            entries.Add(new StringData { DataName = name, InitialValue = start, value = start, id = NextFreeId() });
        }
        return FinishCreate();
    }

    public bool CreateBool(string name, bool start = false, OnExistsPolicy policy = OnExistsPolicy.NoCondition)
    {
        if (string.IsNullOrWhiteSpace(name))
            return false;
        var existing = Get<BoolData>(name);
        if (existing is not null && policy == OnExistsPolicy.IgnoreIfExists)
            return false;
        if (existing is not null && policy == OnExistsPolicy.OverrideIfExists)
        {
            existing.InitialValue = start;
            existing.Value = start;
        }
        else
        {
            entries.Add(new BoolData { DataName = name, InitialValue = start, value = start, id = NextFreeId() });
        }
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
