using Qorv;

namespace Game.Tests.Services.Ads;

/// <summary>The ad facade's providers are every class of the game that can be one.</summary>
public sealed class PublisherSdkTests
{
    [Fact]
    public void The_listed_providers_are_every_ad_provider_class_of_the_game()
    {
        var found = typeof(PublisherSdk).Assembly.GetTypes()
            .Where(t => typeof(IAdProvider).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false } && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal);

        Assert.Equal(found, PublisherSdk.Providers().Select(p => p.Type));
    }
}
