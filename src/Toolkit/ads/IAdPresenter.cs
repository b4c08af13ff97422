namespace Pavo.Toolkit.Ads;

/// <summary>Shows a simulated ad to the player and reports when they close it.</summary>
public interface IAdPresenter
{
    void Present(string kind, string placement, Action closed);
}
