namespace Pavo.Toolkit.Ads;

/// <summary>
/// What scene content connects its ad buttons to. The ads manager lives across scene loads
/// and a second one destroys itself, so a panel cannot point at a manager of its own; this
/// link passes the calls to the one live manager (creating it early, so ads are loading by
/// the time a player reaches the button).
/// </summary>
public sealed class AdsManagerLink : Behaviour
{
    protected override void Start() => _ = AdsManager.Instance;

    public void ShowInterstitialAd() => AdsManager.Instance.ShowInterstitialAd();

    public void ShowAutoRewardAd() => AdsManager.Instance.ShowAutoRewardAd();
}
