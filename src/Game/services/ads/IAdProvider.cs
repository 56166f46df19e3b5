namespace Qorv;

/// <summary>
/// A source of ads that the publisher's ad facade (<see cref="PublisherAds"/>) drives: loads go to
/// every provider, shows and hides to the provider of the class they name.
/// </summary>
public interface IAdProvider
{
    bool IsAdReady(AdType adType);

    void LoadAds(AdTypeFlag adTypeFlag);

    void ShowAd(AdType adType, string placement, int? level, IReadOnlyDictionary<string, object>? additionalData);

    void HideAd(AdType adType, string placement, int? level, IReadOnlyDictionary<string, object>? additionalData);
}
