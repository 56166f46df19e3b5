namespace Qorv;

/// <summary>The kind of ad a show, hide or readiness request is about.</summary>
public enum AdType
{
    Interstitial = 0,
    Rewarded = 1,
    CrossPromo = 2,
    Banner = 3,
}
