using Engine.Core;

namespace Qorv;

/// <summary>
/// The publisher layer in front of the ad network: its core readiness, the ad facade and its own
/// analytics. <see cref="Initialize"/> (the boot scene asks it) makes one instance of every class of
/// the game that implements <see cref="IAdProvider"/> and reports the core ready. One per running
/// game (<see cref="Current"/>); main thread only.
/// </summary>
public sealed class PublisherSdk
{
    public PublisherSdk()
    {
        Analytics = new PublisherAnalytics(AnalyticsService.Current.Recorder);
        Ads = new PublisherAds();
    }

    public static PublisherSdk Current => Runtime.Current.Service<PublisherSdk>();

    public bool IsCoreInitialized { get; private set; }

    public PublisherAnalytics Analytics { get; }

    public PublisherAds Ads { get; }

    public void Initialize()
    {
        if (IsCoreInitialized)
        {
            return;
        }

        foreach (var (_, make) in Providers())
        {
            Ads.Add(make());
        }

        IsCoreInitialized = true;
    }

    /// <summary>
    /// Every class of the game that implements <see cref="IAdProvider"/>, in the order of their full
    /// names. Listed rather than found by walking all of the game's types at start, which would load
    /// each of them (and the assemblies they use) before the first frame; a test holds the list to
    /// what such a walk finds. Each comes with its maker, so making one needs no reflection.
    /// </summary>
    internal static IReadOnlyList<(Type Type, Func<IAdProvider> Make)> Providers() =>
        [(typeof(DefaultAdProvider), static () => new DefaultAdProvider())];
}
