namespace Qorv;

/// <summary>What a load request asks for. Providers act on the exact values only; a combination such as 3 loads nothing.</summary>
public enum AdTypeFlag
{
    All = -1,
    Interstitial = 1,
    Rewarded = 2,
    CrossPromo = 4,
    Banner = 8,
}
