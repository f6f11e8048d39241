namespace Korvessa.Services;

/// <summary>Scripted behaviour of one ad format in the stand-in SDK.</summary>
public sealed class AdFormatScript
{
    public AdLoadOutcome outcome = AdLoadOutcome.Fill;
    public float fillDelaySeconds = 1f;
    public float lateDelaySeconds = 40f;
    public float expireAfterSeconds = 5f;
    /// <summary>A show fails with a display error instead of opening the ad.</summary>
    public bool failDisplay;

    public AdFormatScript Clone() => (AdFormatScript)MemberwiseClone();
}

/// <summary>
/// Settings of the desktop stand-in of the ad-mediation SDK ("Ads/MediationSdkStandIn").
/// Console commands change a live copy; the asset itself is never written.
/// </summary>
public sealed class MediationSdkSettings
{
    public const string ResourcePath = "Ads/MediationSdkStandIn";

    /// <summary>Seconds from the start call to the started callback; negative: never starts.</summary>
    public float startDelaySeconds = 0.5f;
    public ConsentDialogState consentDialogState = ConsentDialogState.Unknown;
    public AdFormatScript interstitial = new();
    public AdFormatScript rewarded = new();
    public AdFormatScript banner = new() { fillDelaySeconds = 0.5f };
    /// <summary>Seconds a rewarded ad must be watched before it pays.</summary>
    public float rewardedCountdownSeconds = 5f;
    public string rewardLabel = "reward";
    public int rewardAmount = 1;
    /// <summary>Negative: the reward comes at the end of the countdown. Else it comes this many
    /// seconds after the ad is closed, whatever the countdown (late rewards of real networks).</summary>
    public float lateRewardSeconds = -1f;
    /// <summary>Revenue reported for each shown ad, in dollars.</summary>
    public double revenuePerAd = 0.01;
    /// <summary>Signal focus loss while a full-screen ad covers the game, as a phone would.</summary>
    public bool signalFocusLoss;
    public CallbackThread callbackThread = CallbackThread.Main;

    public AdFormatScript Script(AdFormat format) => format switch
    {
        AdFormat.Interstitial => interstitial,
        AdFormat.Rewarded => rewarded,
        _ => banner,
    };

    public MediationSdkSettings Clone()
    {
        var copy = (MediationSdkSettings)MemberwiseClone();
        copy.interstitial = interstitial.Clone();
        copy.rewarded = rewarded.Clone();
        copy.banner = banner.Clone();
        return copy;
    }

    public static MediationSdkSettings LoadOrDefault()
    {
        if (!Korvessa.Engine.Resources.TryLoad<MediationSdkSettings>(ResourcePath, out var loaded) || loaded is null)
            return new MediationSdkSettings();
        loaded.Validate();
        return loaded;
    }

    public void Validate()
    {
        foreach (var (name, script) in new[] { ("interstitial", interstitial), ("rewarded", rewarded), ("banner", banner) })
        {
            if (script is null)
                throw new InvalidDataException($"Resource \"{ResourcePath}\": field \"{name}\" is missing");
            if (script.fillDelaySeconds < 0 || script.lateDelaySeconds < 0 || script.expireAfterSeconds < 0)
                throw new InvalidDataException($"Resource \"{ResourcePath}\": field \"{name}\" has a negative delay");
        }
        if (rewardedCountdownSeconds < 0)
            throw new InvalidDataException($"Resource \"{ResourcePath}\": field \"rewardedCountdownSeconds\" is negative");
    }
}
