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

        foreach (var type in ProviderTypes())
        {
            Ads.Add((IAdProvider)Activator.CreateInstance(type)!);
        }

        IsCoreInitialized = true;
    }

    private static IEnumerable<Type> ProviderTypes() =>
        typeof(PublisherSdk).Assembly.GetTypes()
            .Where(t => typeof(IAdProvider).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false } && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
}
