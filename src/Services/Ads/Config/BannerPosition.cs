/*
 * Names the banner's screen edge; BannerMechanism treats anything but TOP as bottom.
 */
namespace Velgor.Services.Monetization.Ads;

public enum BannerPosition
{
    BOTTOM = 0,
    TOP = 1,
}
