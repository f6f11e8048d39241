namespace Velgor.Services.Monetization.AdType
{
    /// <summary>An ad format. CROSS_PROMO has no mechanism and is refused like any unknown value.</summary>
    public enum AD_TYPE
    {
        REWARDED = 0,
        INTERSTITIAL = 1,
        BANNER = 2,
        CROSS_PROMO = 3,
    }
}

namespace Velgor.Services.Monetization.Ads
{
    /// <summary>Result of every ad load, show and hide. Bit 0 is the success bit.</summary>
    public enum AD_STATUS
    {
        SUCCESS = 1,
        FAILURE_DEFINITE = 2,
        SUCCESS_REWARD = 5,
        FAILURE_RETRYABLE = 6,
    }

    public static class AdStatusExtensions
    {
        public static bool IsSuccess(this AD_STATUS status) => ((int)status & 1) == 1;
    }

    public static class AdsManagerVersion
    {
        public const string Version = "5.1.0";
    }
}
