/*
 * Holds the ad unit ids and switches that the mediation bridge starts with, in public fields that
 * stay empty or false until they are filled in. The read-only properties repeat some of those
 * fields and are kept out of JSON, so a value is stored under one name only. ApplovinProvider
 * reads the Android ids and the debugger switch straight from the fields.
 */
using System.Text.Json.Serialization;
using Velgor.Services.Monetization.Ads;

namespace Velgor.ApplovinMax;

/// <summary>Ad unit ids and options of the mediation bridge ("Ads/ApplovinMAXConfig").</summary>
public sealed class ApplovinMAXConfig : MediationConfigTemplate
{
    private static ApplovinMAXConfig? instance;

    public string androidRewardedVideoId = "";
    public string androidInterstitialVideoId = "";
    public string androidBannerId = "";
    public string iosRewardedVideoId = "";
    public string iosInterstitialVideoId = "";
    public string iosBannerId = "";
    public string androidChinaRewardedVideoId = "";
    public string androidChinaInterstitialVideoId = "";
    public string androidChinaBannerId = "";
    public string iosChinaRewardedVideoId = "";
    public string iosChinaInterstitialVideoId = "";
    public string iosChinaBannerId = "";
    public bool displayIntegrationHelper;
    public string adMobIOSId = "";
    public string adMobAndroidId = "";
    public string adMobChinaId = "";

    public ApplovinMAXConfig() => name = "AppLovinMAX";

    /// <summary>
    /// Loads the configuration on first use and keeps it for later reads. A null result is not
    /// kept, so the next read tries to load again.
    /// </summary>
    [JsonIgnore] public static ApplovinMAXConfig? Instance => instance ??= GetInstance<ApplovinMAXConfig>();

    [JsonIgnore] public string AndroidRewardedVideoId => androidRewardedVideoId;
    [JsonIgnore] public string AndroidInterstitialVideoId => androidInterstitialVideoId;
    [JsonIgnore] public string AndroidBannerId => androidBannerId;
    [JsonIgnore] public string IosRewardedVideoId => iosRewardedVideoId;
    [JsonIgnore] public string IosInterstitialVideoId => iosInterstitialVideoId;
    [JsonIgnore] public string IosBannerId => iosBannerId;
    [JsonIgnore] public bool DisplayIntegrationHelper => displayIntegrationHelper;
    [JsonIgnore] public string AdMobIOSId => adMobIOSId;
    [JsonIgnore] public string AdMobAndroidId => adMobAndroidId;
    [JsonIgnore] public string AdMobChinaId => adMobChinaId;
}
