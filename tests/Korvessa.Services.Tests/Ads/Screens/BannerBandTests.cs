/*
 * Checks the height of the strip kept free for the banner and how the safe area and the
 * placeholder follow from it. Container sets a 1080 by 2000 phone screen and starts the services,
 * and the tests then compare rectangles worked out from a band of 168.
 */
using System.Numerics;
using Korvessa.Engine;
using Velgor.NoAds;
using Velgor.Services.Monetization.Ads;
using Velgor.Utils;

namespace Korvessa.Services.Tests;

public class BannerBandTests
{
    /// <summary>
    /// The result is cut to a whole number: 1080 * 50 / 320 = 168.75 gives 168, and 1536 * 90 / 728
    /// = 189.9 gives 189. An unknown device keeps the current height, here 7.
    /// </summary>
    [Theory]
    [InlineData(1080, DeviceDetector.DEVICE_TYPE.PHONE, 168)]
    [InlineData(1536, DeviceDetector.DEVICE_TYPE.TABLET, 189)]
    [InlineData(1080, DeviceDetector.DEVICE_TYPE.UNKNOWN, 7)]
    public void The_band_is_50_per_320_on_a_phone_and_90_per_728_on_a_tablet(int width, DeviceDetector.DEVICE_TYPE device, int expected) =>
        Assert.Equal(expected, BannerSafeAreaContainer.BandHeight(width, device, current: 7));

    private static (AdsServicesFixture, BannerSafeAreaContainer) Container(BannerPosition side)
    {
        var f = new AdsServicesFixture(config: c => c.bannerPosition = side);
        // Size and device are set before the services start, so the band is worked out from these
        // values.
        Screen.SetSize(1080, 2000);
        DeviceDetector.active_device = DeviceDetector.DEVICE_TYPE.PHONE;
        var locator = f.StartServices();
        f.RunUntil(() => locator.IsInitialized, 5);
        var canvas = UIObjects.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var holder = UIObjects.Create("SafeArea", canvas.transform);
        return (f, holder.AddComponent<BannerSafeAreaContainer>());
    }

    [Theory]
    [InlineData(BannerPosition.BOTTOM, 168f)]
    [InlineData(BannerPosition.TOP, 0f)]
    public void The_safe_area_loses_the_band_on_the_banner_side(BannerPosition side, float bottom)
    {
        var (f, container) = Container(side);
        using (f)
        {
            Assert.Equal(168, BannerSafeAreaContainer.BannerHeight);
            // 2000 - 168 leaves 1832 in height. A bottom banner also moves the lower edge up to
            // 168, while a top one leaves it at 0.
            Assert.Equal(new Rect(0, bottom, 1080, 1832), container.CurrentSafeArea());
        }
    }

    [Fact]
    public void Switching_no_ads_on_frees_the_band()
    {
        var (f, container) = Container(BannerPosition.BOTTOM);
        using (f)
        {
            NoAdsManager.SetNoAds(true);
            Assert.Equal(new Rect(0, 0, 1080, 2000), container.CurrentSafeArea());
        }
    }

    [Fact]
    public void The_placeholder_stretches_over_the_band_at_95_percent_width()
    {
        var (f, _) = Container(BannerPosition.BOTTOM);
        using (f)
        {
            var placeholder = UIObjects.Create("Banner").AddComponent<BannerAutoPosition>();
            var rect = UIObjects.RectTransformOf(placeholder.sceneObject);
            Assert.Equal(Vector2.Zero, rect.anchorMin);
            Assert.Equal(1f, rect.anchorMax.X);
            // The band's share of the screen height: 168 / 2000 = 0.084.
            Assert.Equal(0.084f, rect.anchorMax.Y, 3);
            Assert.Equal(new Vector3(0.95f, 1f, 1f), rect.localScale);
        }
    }
}
