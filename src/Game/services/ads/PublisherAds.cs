namespace Qorv;

/// <summary>
/// The publisher's ad facade: a load request goes to every provider; a show or hide request goes to
/// the first provider of exactly the class it names, which is made and added when missing.
/// Main thread only.
/// </summary>
public sealed class PublisherAds
{
    private readonly List<IAdProvider> _providers = [];

    public IReadOnlyList<IAdProvider> Providers => _providers;

    public void LoadInterstitial() => Load(AdTypeFlag.Interstitial);

    public void LoadRewarded() => Load(AdTypeFlag.Rewarded);

    public void LoadBanner() => Load(AdTypeFlag.Banner);

    public void ShowInterstitial<T>(string placement, int? level, IReadOnlyDictionary<string, object>? additionalData)
        where T : class, IAdProvider, new() => Provider<T>().ShowAd(AdType.Interstitial, placement, level, additionalData);

    public void ShowRewarded<T>(string placement, int? level, IReadOnlyDictionary<string, object>? additionalData)
        where T : class, IAdProvider, new() => Provider<T>().ShowAd(AdType.Rewarded, placement, level, additionalData);

    public void ShowBanner<T>(string placement)
        where T : class, IAdProvider, new() => Provider<T>().ShowAd(AdType.Banner, placement, null, null);

    public void HideBanner<T>(string placement)
        where T : class, IAdProvider, new() => Provider<T>().HideAd(AdType.Banner, placement, null, null);

    /// <summary>The first provider of exactly <typeparamref name="T"/>, made when there is none.</summary>
    public T Provider<T>()
        where T : class, IAdProvider, new()
    {
        foreach (var p in _providers)
        {
            if (p.GetType() == typeof(T))
            {
                return (T)p;
            }
        }

        var made = new T();
        _providers.Add(made);
        return made;
    }

    internal void Add(IAdProvider provider) => _providers.Add(provider);

    private void Load(AdTypeFlag flag)
    {
        foreach (var p in _providers)
        {
            p.LoadAds(flag);
        }
    }
}
