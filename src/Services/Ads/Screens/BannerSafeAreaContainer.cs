/*
 * Shrinks the safe area by the height of the banner while a banner can appear. Each container
 * waits for the services, then reads the banner position, whether a banner id is set up and the
 * no-ads option, and works out the band height, which is static and shared with
 * BannerAutoPosition. GetSafeArea combines these values on each call, and the no-ads events keep
 * the option current in between.
 */
using Korvessa.Engine;
using Velgor.NoAds;
using Velgor.SafeArea;
using Velgor.ServicesManagerNS;
using Velgor.Utils;

namespace Velgor.Services.Monetization.Ads;

/// <summary>Removes the banner's band from the safe area, at the top or the bottom of the screen.</summary>
public sealed class BannerSafeAreaContainer : ASafeAreaContainer
{
    private static int _bannerHeight;

    private bool _canDisplayBanner;
    private int _yMax;
    private int _yMin;
    private AdsConfigProvider? _adsConfigProvider;
    private bool _hasValidAdsManager;
    private bool _noAdsEnabled;

    static BannerSafeAreaContainer()
    {
        // The height is static and would otherwise carry over an engine reset.
        EngineLoop.AddResetHandler(() => _bannerHeight = 0);
    }

    /// <summary>The band height in pixels, shared by every container and the banner placeholder.</summary>
    public static int BannerHeight => _bannerHeight;

    public override string GetContainerName() => "BannerSafeAreaContainer";

    /// <summary>50 px per 320 of width on a phone, 90 per 728 on a tablet; other devices leave it as it is.</summary>
    public static int BandHeight(int screenWidth, DeviceDetector.DEVICE_TYPE device, int current) => device switch
    {
        DeviceDetector.DEVICE_TYPE.PHONE => 50 * screenWidth / 320,
        DeviceDetector.DEVICE_TYPE.TABLET => 90 * screenWidth / 728,
        _ => current,
    };

    protected override void Awake()
    {
        base.Awake();
        // The ads service can be asked only once the services are up, so a container that wakes
        // earlier waits for the event.
        if (ServicesManager.Instance is { IsInitialized: true }) OnServicesInit();
        else ServicesManagerEvents.OnServicesInitialized += OnServicesInit;
    }

    protected override void OnDestroy()
    {
        // These events are static and would keep calling a destroyed container. Removing a handler
        // that was never added does nothing, so this also suits a container whose services never
        // started.
        NoAdsManager.OnNoAdsEnabled -= OnNoAdsEnabled;
        NoAdsManager.OnNoAdsDisabled -= OnNoAdsDisabled;
        ServicesManagerEvents.OnServicesInitialized -= OnServicesInit;
    }

    protected override void UpdateRectTracker()
    {
        Driven = DrivenProperties.None;
        Driven = DrivenProperties.AnchorMin | DrivenProperties.AnchorMax | DrivenProperties.SizeDelta | DrivenProperties.Pivot;
    }

    private void OnServicesInit()
    {
        var locator = ServicesManager.Instance;
        if (locator is null)
        {
            Log.Error("ServiceManager failed to initialize");
            return;
        }
        var manager = locator.GetService<AdsManager>();
        if (manager?.AdsConfigProvider is { } config && manager.AdsProvider is { } provider)
        {
            _hasValidAdsManager = true;
            _adsConfigProvider = config;
            // Read once here, so the provider's mechanisms must exist by now for the answer to be
            // true.
            _canDisplayBanner = provider.IsBannerIdSetup();
            _noAdsEnabled = NoAdsManager.IsNoAdsEnabled();
            NoAdsManager.OnNoAdsEnabled += OnNoAdsEnabled;
            NoAdsManager.OnNoAdsDisabled += OnNoAdsDisabled;
            // A phone 1080 wide gives 50 * 1080 / 320 = 168, as integer division drops the
            // fraction. The current height is passed in so that other device types keep it.
            _bannerHeight = BandHeight(Screen.width, DeviceDetector.GetDeviceTypeWithoutEditor(), _bannerHeight);
        }
        else
        {
            _hasValidAdsManager = false;
        }
    }

    private void OnNoAdsEnabled() => _noAdsEnabled = true;

    private void OnNoAdsDisabled() => _noAdsEnabled = false;

    protected override Rect GetSafeArea()
    {
        var safe = Screen.safeArea;
        // The full safe area is returned until a valid ads manager is found, and whenever ads are
        // off or no banner id is set up.
        if (!_hasValidAdsManager || _noAdsEnabled || !_canDisplayBanner) return safe;
        var top = _adsConfigProvider?.BannerPosition == BannerPosition.TOP;
        _yMax = top ? _bannerHeight : 0;
        _yMin = top ? 0 : _bannerHeight;
        // With y 100, height 2200 and a band of 168, a bottom banner gives y 268 and height 2032;
        // a top banner keeps y at 100 and gives the same height.
        return new Rect(safe.x, safe.y + _yMin, safe.width, safe.height - _yMin - _yMax);
    }

    /// <summary>The safe rectangle as it would be now (for the game's layout and for tests).</summary>
    public Rect CurrentSafeArea() => GetSafeArea();
}
