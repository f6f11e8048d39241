/*
 * Checks the ad settings and the loading objects inside them. The tests cover how
 * AdsConfigProvider replaces a loading object of the wrong type, how setters raise negative values
 * to zero, how time-outs become milliseconds and which defaults a loading object gets. One test
 * instead loads the shipped settings and checks that the screens and ad ids they name are there.
 */
using Korvessa.Engine;
using Velgor.Services.Monetization.Ads;

namespace Korvessa.Services.Tests;

public class AdsSettingsTests
{
    [Fact]
    public void A_loading_field_of_the_wrong_type_is_replaced_by_the_resource_or_a_default_of_the_right_type()
    {
        // 99 marks the misplaced object: if it turned up later, the old values would have been
        // carried over.
        var config = new AdsConfigProvider { interstitialLoadingConfig = new RewardedLoadingConfig { maximumRepetition = 99 } };
        config.SetupConfiguration();
        Assert.IsType<InterstitialLoadingConfig>(config.InterstitialLoadConfig);
        Assert.NotEqual(99, config.InterstitialLoadConfig.MaximumRepetition);
        Assert.Equal("Interstitial", config.InterstitialLoadConfig.Name);
    }

    [Fact]
    public void Setters_keep_times_and_counts_at_zero_or_above()
    {
        var config = new AdsConfigProvider { TimeBetweenAds = -5, LoadingScreenMaxTime = -1, SplashScreenAdsLoadingTimeout = -2 };
        Assert.Equal(0, config.TimeBetweenAds);
        Assert.Equal(0f, config.LoadingScreenMaxTime);
        Assert.Equal(0f, config.SplashScreenAdsLoadingTimeout);
        Assert.Equal(0f, new RewardedLoadingConfig { TimeoutDelay = -3 }.TimeoutDelay);
    }

    /// <summary>
    /// The fraction is dropped before the conversion: 30.9 becomes 30 and then 30000, not 30900,
    /// and 0.8 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(30f, 30000)]
    [InlineData(30.9f, 30000)]
    [InlineData(0.8f, 0)]
    public void An_attempt_time_out_counts_whole_seconds_only(float seconds, int milliseconds) =>
        Assert.Equal(milliseconds, new BannerLoadingConfig { timeoutDelay = seconds }.AttemptTimeoutMs);

    [Fact]
    public void The_shipped_settings_load_and_name_registered_screens()
    {
        var config = Resources.Load<AdsConfigProvider>("Ads/AdsConfig");
        // Comes before the Exists checks, which expect the screens to be registered.
        AdScreens.RegisterDefaults();
        Assert.True(AdScreenTemplates.Exists(config.LoadingScreenPrefab));
        Assert.True(AdScreenTemplates.Exists(config.RewardWaitingScreenPrefab));
        var bridge = MediationConfigTemplate.GetInstance<Velgor.ApplovinMax.ApplovinMAXConfig>()!;
        Assert.NotEmpty(bridge.AndroidRewardedVideoId);
        Assert.NotEmpty(bridge.AndroidInterstitialVideoId);
        Assert.NotEmpty(bridge.AndroidBannerId);
        // Nothing is asserted on the result; this step fails the test only by throwing.
        Korvessa.Services.MediationSdkSettings.LoadOrDefault().Validate();
    }

    // A designer object may name only its type, and settings without a loading object fall back to
    // a new one: both come to these defaults through the real loading paths.
    [Theory]
    [InlineData(nameof(BannerLoadingConfig), "Banner")]
    [InlineData(nameof(InterstitialLoadingConfig), "Interstitial")]
    [InlineData(nameof(RewardedLoadingConfig), "Rewarded")]
    public void A_loading_object_without_fields_waits_half_a_second_doubling_over_six_attempts(string type, string name)
    {
        var fromDesigner = System.Text.Json.JsonSerializer.Deserialize<LoadingConfigTemplate>($$"""{ "type": "{{type}}" }""", Resources.JsonOptions)!;
        // The second path starts from the type alone, on a provider that was given no loading
        // object.
        var resolved = new AdsConfigProvider().RetrieveLoadingConfFromTypes(fromDesigner.GetType());

        foreach (var loading in new[] { fromDesigner, resolved })
        {
            // The JSON is read as LoadingConfigTemplate, so this shows that its "type" value chose
            // the subclass.
            Assert.Equal(type, loading.GetType().Name);
            Assert.Equal((name, 30f, 0.5f, 2f, 6), (loading.Name, loading.TimeoutDelay, loading.InitialTimeToWait, loading.Multiplier, loading.MaximumRepetition));
        }
    }
}
