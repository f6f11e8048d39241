/*
 * Supplies one shared settings object to the ads code, read from a resource or built from the
 * field defaults. Instance and SetInstance both finish by calling SetupConfiguration, which makes
 * sure each format has a loading configuration of exactly its own type. The public fields hold the
 * values, and the properties, which JSON ignores, are the view for callers. Clamping happens only
 * in property setters.
 */
using System.Text.Json.Serialization;
using Korvessa.Engine;

namespace Velgor.Services.Monetization.Ads;

/// <summary>
/// The ads library's tuning ("Ads/AdsConfig"). Screen templates are named by their template
/// name (see <see cref="AdScreenTemplates"/>). Read-only at run time.
/// </summary>
public sealed class AdsConfigProvider
{
    public const string filePath = "Ads";
    public const string fileName = "AdsConfig";

    /// <summary>
    /// Null means not loaded yet: the next read of Instance goes to the resource.
    /// </summary>
    private static AdsConfigProvider? instance;

    public bool rewardedAvailable = true;
    public bool interstitialAvailable = true;
    public bool bannerAvailable = true;
    public float loadingTime = 1f;
    public float displayTime = 3f;
    public string? fullScreenMockup;
    public string? bannerMockup;
    public BannerPosition bannerPosition = BannerPosition.BOTTOM;
    public float delayToRewardUser = 3f;
    public string? rewardWaitingScreenPrefab;
    public int timeBeforeFirstAd = 30;
    public int timeBetweenAds = 30;
    public int gamesCountBetweenAds;
    public int wonGamesCountBetweenAds;
    public int lostGamesCountBetweenAds;
    public bool onlyPrintAfterLoseWhenMaxLoseReached;
    public bool printWhenTimersAndGamesConditionsAreFulfilled = true;
    public string? loadingScreenPrefab;
    public float loadingScreenMaxTime = 3f;
    public float splashScreenAdsLoadingTimeout;
    /// <summary>
    /// These three may be null or hold another template type until SetupConfiguration has run.
    /// </summary>
    public LoadingConfigTemplate? bannerLoadingConfig;
    public LoadingConfigTemplate? interstitialLoadingConfig;
    public LoadingConfigTemplate? rewardedLoadingConfig;
    /// <summary>Seconds the bridge may take to start before the ads service gives up (0: no limit).</summary>
    public float providerStartTimeout = 30f;

    /// <summary>The shared settings, loaded on first use (defaults when the asset is missing).</summary>
    [JsonIgnore]
    public static AdsConfigProvider Instance
    {
        get
        {
            if (instance is not null) return instance;
            // The path is "Ads/AdsConfig". A failed load or a null result gives an object with the
            // defaults above.
            instance = Resources.TryLoad<AdsConfigProvider>(filePath + "/" + fileName, out var loaded) && loaded is not null
                ? loaded
                : new AdsConfigProvider();
            instance.SetupConfiguration();
            return instance;
        }
    }

    /// <summary>Replaces the shared settings (tests, or a reload); null forgets them.</summary>
    public static void SetInstance(AdsConfigProvider? value)
    {
        instance = value;
        // Resolves the loading settings inside the caller's own object, so the object passed in is
        // changed.
        value?.SetupConfiguration();
    }

    [JsonIgnore] public bool RewardedAvailable => rewardedAvailable;
    [JsonIgnore] public bool InterstitialAvailable => interstitialAvailable;
    [JsonIgnore] public bool BannerAvailable => bannerAvailable;
    [JsonIgnore] public float LoadingTime => loadingTime;
    [JsonIgnore] public float DisplayTime => displayTime;
    [JsonIgnore] public string? FullScreenMockup => fullScreenMockup;
    [JsonIgnore] public string? BannerMockup => bannerMockup;
    [JsonIgnore] public BannerPosition BannerPosition => bannerPosition;
    [JsonIgnore] public float DelayToRewardUser => delayToRewardUser;
    [JsonIgnore] public string? RewardWaitingScreenPrefab => rewardWaitingScreenPrefab;
    [JsonIgnore] public string? LoadingScreenPrefab => loadingScreenPrefab;
    /// <summary>
    /// Creates the setting on first read if the field is null. The cast needs exactly this format's
    /// type, which SetupConfiguration ensures; a plain LoadingConfigTemplate in the field would
    /// throw InvalidCastException. The next two properties work the same way.
    /// </summary>
    [JsonIgnore] public BannerLoadingConfig BannerLoadConfig => (BannerLoadingConfig)(bannerLoadingConfig ??= RetrieveLoadingConfFromTypes(typeof(BannerLoadingConfig)));
    [JsonIgnore] public InterstitialLoadingConfig InterstitialLoadConfig => (InterstitialLoadingConfig)(interstitialLoadingConfig ??= RetrieveLoadingConfFromTypes(typeof(InterstitialLoadingConfig)));
    [JsonIgnore] public RewardedLoadingConfig RewardedLoadConfig => (RewardedLoadingConfig)(rewardedLoadingConfig ??= RetrieveLoadingConfFromTypes(typeof(RewardedLoadingConfig)));

    [JsonIgnore] public float ProviderStartTimeout => providerStartTimeout;
    /// <summary>
    /// The setters from here to SplashScreenAdsLoadingTimeout turn negative values into zero, so
    /// assigning -5 stores 0. A getter returns the field as it stands, so a value written straight
    /// to the field is not clamped.
    /// </summary>
    [JsonIgnore] public int TimeBeforeFirstAd { get => timeBeforeFirstAd; set => timeBeforeFirstAd = Math.Max(value, 0); }
    [JsonIgnore] public int TimeBetweenAds { get => timeBetweenAds; set => timeBetweenAds = Math.Max(value, 0); }
    [JsonIgnore] public int GamesCountBetweenAds { get => gamesCountBetweenAds; set => gamesCountBetweenAds = Math.Max(value, 0); }
    [JsonIgnore] public int WonGamesCountBetweenAds { get => wonGamesCountBetweenAds; set => wonGamesCountBetweenAds = Math.Max(value, 0); }
    [JsonIgnore] public int LostGamesCountBetweenAds { get => lostGamesCountBetweenAds; set => lostGamesCountBetweenAds = Math.Max(value, 0); }
    [JsonIgnore] public float LoadingScreenMaxTime { get => loadingScreenMaxTime; set => loadingScreenMaxTime = Math.Max(value, 0f); }
    [JsonIgnore] public float SplashScreenAdsLoadingTimeout { get => splashScreenAdsLoadingTimeout; set => splashScreenAdsLoadingTimeout = Math.Max(value, 0f); }
    [JsonIgnore] public bool OnlyPrintAfterLoseWhenMaxLoseReached { get => onlyPrintAfterLoseWhenMaxLoseReached; set => onlyPrintAfterLoseWhenMaxLoseReached = value; }
    [JsonIgnore] public bool PrintWhenTimersAndGamesConditionsAreFulfilled { get => printWhenTimersAndGamesConditionsAreFulfilled; set => printWhenTimersAndGamesConditionsAreFulfilled = value; }

    /// <summary>Resolves the three loading settings into this object, banner first.</summary>
    public void SetupConfiguration()
    {
        // Running this again is harmless to a field that already has the right type: the same
        // object is kept, along with any changes made to it.
        bannerLoadingConfig = RetrieveLoadingConfFromTypes(typeof(BannerLoadingConfig));
        interstitialLoadingConfig = RetrieveLoadingConfFromTypes(typeof(InterstitialLoadingConfig));
        rewardedLoadingConfig = RetrieveLoadingConfFromTypes(typeof(RewardedLoadingConfig));
    }

    /// <summary>The field for the type when it holds exactly that type, else the resource named
    /// after the type, else a new object with the type's defaults.</summary>
    public LoadingConfigTemplate RetrieveLoadingConfFromTypes(Type loadingType)
    {
        // A type other than these three has no field, so it goes on to the resource lookup and
        // then to its own defaults.
        LoadingConfigTemplate? field =
            loadingType == typeof(BannerLoadingConfig) ? bannerLoadingConfig
            : loadingType == typeof(InterstitialLoadingConfig) ? interstitialLoadingConfig
            : loadingType == typeof(RewardedLoadingConfig) ? rewardedLoadingConfig
            : null;
        // The exact type is compared because a plain LoadingConfigTemplate, which is what JSON
        // without a "type" entry produces, would pass as a template but fail the casts in the
        // typed properties.
        if (field is not null && field.GetType() == loadingType) return field;

        // Keeps what follows the last dot: for BannerLoadingConfig the path becomes
        // "Ads/BannerLoadingConfig". Renaming the class therefore also changes which resource is
        // looked up.
        var shortName = loadingType.FullName!.Split('.')[^1];
        var path = filePath + "/" + shortName;
        if (Resources.Exists(path))
        {
            var loaded = Resources.Load<LoadingConfigTemplate>(path);
            // A resource of a different template type is ignored in favour of the defaults.
            if (loaded.GetType() == loadingType) return loaded;
        }
        // Needs a public parameterless constructor and a type derived from LoadingConfigTemplate;
        // otherwise this throws.
        return (LoadingConfigTemplate)Activator.CreateInstance(loadingType)!;
    }
}
