/*
 * Holds the loading settings shared by the three formats, with defaults in the base class and only
 * a name set by each subclass. The subclasses exist for their type: AdsConfigProvider picks and
 * checks settings by it, and JSON stores the class name in "type".
 */
using System.Text.Json.Serialization;

namespace Velgor.Services.Monetization.Ads;

/// <summary>Back-off settings of one ad format's loading.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "type")]
[JsonDerivedType(typeof(BannerLoadingConfig), nameof(BannerLoadingConfig))]
[JsonDerivedType(typeof(InterstitialLoadingConfig), nameof(InterstitialLoadingConfig))]
[JsonDerivedType(typeof(RewardedLoadingConfig), nameof(RewardedLoadingConfig))]
public class LoadingConfigTemplate
{
    public string? name;
    public float timeoutDelay = 30f;
    public float initialTimeToWait = 0.5f;
    public float multiplier = 2f;
    public int maximumRepetition = 6;

    [JsonIgnore] public string? Name => name;

    [JsonIgnore]
    public float TimeoutDelay
    {
        get => timeoutDelay;
        // A negative delay is stored as 0, so -1 gives an AttemptTimeoutMs of 0; writing the field
        // directly skips this.
        set => timeoutDelay = Math.Max(value, 0f);
    }

    [JsonIgnore] public float InitialTimeToWait => initialTimeToWait;
    [JsonIgnore] public float Multiplier => multiplier;
    [JsonIgnore] public int MaximumRepetition => maximumRepetition;

    /// <summary>One attempt's time-out: whole seconds only, so 30.9 gives 30000 ms.</summary>
    [JsonIgnore] public int AttemptTimeoutMs => (int)timeoutDelay * 1000;
}

/// <summary>
/// Renaming this class changes both its JSON discriminator and its resource name, so stored
/// settings must be renamed with it.
/// </summary>
public sealed class BannerLoadingConfig : LoadingConfigTemplate
{
    public BannerLoadingConfig() => name = "Banner";
}

public sealed class InterstitialLoadingConfig : LoadingConfigTemplate
{
    public InterstitialLoadingConfig() => name = "Interstitial";
}

public sealed class RewardedLoadingConfig : LoadingConfigTemplate
{
    public RewardedLoadingConfig() => name = "Rewarded";
}
