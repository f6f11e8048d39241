namespace Korvessa.Services;

/// <summary>The full-screen ad on screen now.</summary>
public sealed class ShownAd
{
    internal ShownAd(AdFormat format, string adUnitId, AdInfo info, DateTimeOffset shownAt, DateTimeOffset? rewardAt)
    {
        Format = format;
        AdUnitId = adUnitId;
        Info = info;
        ShownAt = shownAt;
        RewardAt = rewardAt;
    }

    public AdFormat Format { get; }
    public string AdUnitId { get; }
    public AdInfo Info { get; }
    public DateTimeOffset ShownAt { get; }
    /// <summary>When the countdown of a rewarded ad reaches zero; null for an interstitial.</summary>
    public DateTimeOffset? RewardAt { get; }
    public bool RewardPaid { get; internal set; }
    internal ITimer? RewardTimer { get; set; }
}
