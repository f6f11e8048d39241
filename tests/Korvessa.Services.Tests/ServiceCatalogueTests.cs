using Velgor.Analytics;
using Velgor.Services.Monetization.Ads;

namespace Korvessa.Services.Tests;

public sealed class ServiceCatalogueTests
{
    [Fact]
    public void Registering_again_adds_no_second_provider_or_bridge()
    {
        // The counts are taken before Register is called here, so the expected 3 providers must
        // already come from an earlier registration.
        var providers = AnalyticsProviderRegistry.Providers.Count;
        var templates = AnalyticsProviderRegistry.ConfigTemplates.Count;

        ServiceCatalogue.Register();

        Assert.Equal(3, providers);
        Assert.Equal((providers, templates), (AnalyticsProviderRegistry.Providers.Count, AnalyticsProviderRegistry.ConfigTemplates.Count));
        AdsProviders.Restore();
        // Assert.Single fails on a second bridge; the factory it returns is then called to check
        // the type it builds.
        Assert.IsType<ApplovinProvider>(Assert.Single(AdsProviders.All)());
    }

    [Fact]
    public void The_advertising_id_stand_in_answers_under_the_name_the_bridge_calls() =>
        Assert.Equal(Velgor.IDFA.IdfaAndroidBridge.NativeClassName, AdvertisingIdRetriever.NativeClassName);
}
