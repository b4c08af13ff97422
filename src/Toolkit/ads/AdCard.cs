namespace Pavo.Toolkit.Ads;

/// <summary>
/// The root of a shown ad card: closes it once, from its close button or the Escape key, and
/// tells the ad network the ad was closed.
/// </summary>
public sealed class AdCard : Behaviour
{
    [NotSetting] public string Kind = "";
    [NotSetting] public string Placement = "";

    private Action? _closed;

    public bool IsClosed => _closed is null;

    internal void Open(string kind, string placement, Action closed)
    {
        Kind = kind;
        Placement = placement;
        _closed = closed;
    }

    /// <summary>Removes the card and reports the close (only the first call does anything).</summary>
    public void Close()
    {
        var closed = _closed;
        if (closed is null)
            return;
        _closed = null;
        Destroy(GameObject);
        closed();
    }

    protected override void Update()
    {
        if (Pavo.Engine.Input.GetKeyDown(KeyCode.Escape))
            Close();
    }

    protected override void OnDestroy()
    {
        // A card taken away by other means still ends the ad, so the network loads the next one.
        Close();
    }
}
