namespace Pavo.Toolkit.Data;

/// <summary>A flag entry (a setting, a one-time event seen, an unlock).</summary>
public sealed class BoolData : MData
{
    /// <summary>The current flag; kept by the program and the save file.</summary>
    public bool value;

    public bool InitialValue;

    /// <summary>Writing stores the flag and schedules a save.</summary>
    public bool Value
    {
        get => value;
        set
        {
            this.value = value;
            MarkDirty();
        }
    }

    public void ToggleValue() => Value = !Value;

    public void SetBool(bool b) => Value = b;

    public override object? ValueAsObject
    {
        get => value;
        set
        {
            if (VariantConvert.TryTo<bool>(value, this, out var b))
                Value = b;
        }
    }

    /// <summary>A flag keeps no highest value: this reads and writes the flag itself.</summary>
    public override object? HighestValueAsObject
    {
        get => value;
        set => ValueAsObject = value;
    }
}
