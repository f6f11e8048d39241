using Korvessa.Services;
using Korvessa.Engine;

namespace FacebookNative;

/// <summary>Hands the ad network of the mediation its data-processing options.</summary>
public static class AudienceNetwork
{
    /// <summary>The desktop has no Java side: the options go to the stand-in of the network's settings class.</summary>
    public static void SetDataProcessingOptions(string[] dataProcessingOptions) =>
        MediationSdk.Current.Network.SetDataProcessingOptions(dataProcessingOptions);

    public static void SetDataProcessingOptions(string[] dataProcessingOptions, int country, int state) =>
        MediationSdk.Current.Network.SetDataProcessingOptions(dataProcessingOptions, country, state);
}

public static class AdSettings
{
    public static void SetAdvertiserTrackingEnabled(bool advertiserTrackingEnabled) =>
        Log.Info("[Ads] Set FAN AdvertiserTrackingEnabled Failed. No flag set up.");
}
