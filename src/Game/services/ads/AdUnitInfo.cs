namespace Qorv;

/// <summary>The ad unit ids of one platform; an empty id leaves that kind of ad unconfigured.</summary>
public struct AdUnitInfo
{
    public string bannerAdId;
    public string interstitialAdId;
    public string rewardedAdId;

    public AdUnitInfo(string bannerAdId, string interstitialAdId, string rewardedAdId)
    {
        this.bannerAdId = bannerAdId;
        this.interstitialAdId = interstitialAdId;
        this.rewardedAdId = rewardedAdId;
    }
}
