namespace Pavo.Toolkit.Data;

/// <summary>A text entry (a player name, the last chosen skin).</summary>
public sealed class StringData : MData
{
    /// <summary>The current text; kept by the program and the save file.</summary>
    public string value = "";

    public string InitialValue = "";

    /// <summary>Writing stores the text (null as the empty text) and schedules a save.</summary>
    public string Value
    {
        get => value;
        set
        {
            this.value = value ?? "";
            MarkDirty();
        }
    }

    /// <summary>Reads the text; writing stores the variant's text form without scheduling a save.</summary>
    public override object? ValueAsObject
    {
        get => value;
        set => this.value = VariantConvert.ToText(value);
    }

    /// <summary>A text keeps no highest value: this reads the text and writes it through <see cref="Value"/>.</summary>
    public override object? HighestValueAsObject
    {
        get => value;
        set => Value = VariantConvert.ToText(value);
    }
}
