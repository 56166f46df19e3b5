namespace Qorv;

/// <summary>The kind of ad an analytics ad event is about.</summary>
public enum AdEventKind
{
    Interstitial,
    Reward,
    Banner,
}
