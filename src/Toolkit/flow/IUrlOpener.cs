namespace Pavo.Toolkit.Flow;

/// <summary>
/// Opens a web address in the player's browser. Callers pass only addresses that
/// <see cref="WebAddress.TryParse"/> accepted. The world's opener is its <see cref="IUrlOpener"/>
/// service; without one the desktop opener is used.
/// </summary>
public interface IUrlOpener
{
    void Open(Uri address);
}
