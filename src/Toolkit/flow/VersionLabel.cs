namespace Pavo.Toolkit.Flow;

/// <summary>Writes the game's version into the label on its object, e.g. "v0.12.0".</summary>
public sealed class VersionLabel : Behaviour
{
    /// <summary>The label's text; "{0}" stands for the version.</summary>
    public string Format = "v{0}";

    protected override void Start()
    {
        var label = GetComponent<Text>();
        if (!label)
        {
            Log.Warning("[VersionLabel] No label on '" + Name + "'; the version is not shown.");
            return;
        }
        try
        {
            label.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, Format, Application.Version);
        }
        catch (FormatException)
        {
            Log.Warning("[VersionLabel] The format '" + Format + "' on '" + Name + "' is not a text with {0}; the bare version is shown.");
            label.Value = Application.Version;
        }
    }
}
