namespace Pavo.Engine;

/// <summary>
/// A designer-made data object loaded from a content file, shared by every reference to it.
/// It is enabled when first loaded while the game runs and disabled when the game quits.
/// </summary>
public abstract class DataAsset : EngineObject
{
    private string _name = "";

    public override string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>The content path the asset was loaded from.</summary>
    public string AssetPath { get; set; } = "";

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnDisable()
    {
    }

    internal void CallOnEnable() => OnEnable();

    internal void CallOnDisable() => OnDisable();
}
