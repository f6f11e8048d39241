/*
 * Keeps the state of each banner ad unit and decides when its strip expands. CreateBanner sends a
 * load through the shared StartLoad and ShowBanner notes the wish to show; whichever of the two
 * completes last expands the banner, and HideBanner withdraws the wish. State changes under _gate,
 * and the events follow once the lock is released.
 */
namespace Korvessa.Services;

public sealed partial class MediationSdk
{
    private readonly Dictionary<string, BannerState> _banners = [];

    private sealed class BannerState
    {
        public BannerSide Side;
        public bool Loaded;
        /// <summary>
        /// Kept apart from Expanded so that a show asked for before the load ends is not lost.
        /// </summary>
        public bool WantsShow;
        public bool Expanded;
        public string? BackgroundColor;
    }

    /// <summary>The banner strip on screen, if any: its ad unit and side.</summary>
    public (string AdUnitId, BannerSide Side)? VisibleBanner
    {
        get
        {
            lock (_gate)
            {
                foreach (var (id, b) in _banners)
                    if (b.Expanded) return (id, b.Side);
                return null;
            }
        }
    }

    /// <summary>Band height of a banner in pixels for a screen width (50 per 320 on a phone, 90 per 728 on a tablet).</summary>
    public static int BannerHeightPixels(int screenWidth, bool tablet) =>
        tablet ? 90 * screenWidth / 728 : 50 * screenWidth / 320;

    public void CreateBanner(string adUnitId, BannerSide side)
    {
        Record(nameof(CreateBanner), adUnitId, side);
        lock (_gate)
        {
            // Creating a known ad unit again reuses its state: the side is replaced and Loaded
            // cleared, but the wish to show, the expansion and the colour stay.
            if (!_banners.TryGetValue(adUnitId, out var state)) _banners[adUnitId] = state = new BannerState();
            state.Side = side;
            state.Loaded = false;
        }
        var info = new AdInfo(adUnitId, "StandInNetwork", Settings.revenuePerAd);
        StartLoad(AdFormat.Banner, adUnitId, _ =>
        {
            bool expandNow;
            lock (_gate)
            {
                var state = _banners[adUnitId];
                state.Loaded = true;
                // Reloading a banner that is already expanded raises Loaded but no second
                // Expanded.
                expandNow = state.WantsShow && !state.Expanded;
                if (expandNow) state.Expanded = true;
            }
            Banner.Loaded(adUnitId, info);
            if (expandNow) Banner.Expanded(adUnitId, info);
        }, error => Banner.LoadFailed(adUnitId, error));
    }

    public void SetBannerBackgroundColor(string adUnitId, string color)
    {
        Record(nameof(SetBannerBackgroundColor), adUnitId, color);
        // The colour is kept only for an ad unit that CreateBanner has made; otherwise the call is
        // just recorded.
        lock (_gate)
            if (_banners.TryGetValue(adUnitId, out var state)) state.BackgroundColor = color;
    }

    public string? BannerBackgroundColor(string adUnitId)
    {
        lock (_gate) return _banners.TryGetValue(adUnitId, out var state) ? state.BackgroundColor : null;
    }

    /// <summary>Shows the banner; it expands at once when loaded, else as soon as it loads.</summary>
    public void ShowBanner(string adUnitId)
    {
        Record(nameof(ShowBanner), adUnitId);
        bool expand;
        lock (_gate)
        {
            if (!_banners.TryGetValue(adUnitId, out var state)) return;
            state.WantsShow = true;
            expand = state.Loaded && !state.Expanded;
            // Set under the same lock as the test, so when a load and a show race, only one of
            // them raises Expanded.
            if (expand) state.Expanded = true;
        }
        if (!expand) return;
        var info = new AdInfo(adUnitId, "StandInNetwork", Settings.revenuePerAd);
        Dispatch(() =>
        {
            Banner.Expanded(adUnitId, info);
            Banner.RevenuePaid(adUnitId, info);
        });
    }

    /// <summary>
    /// Leaves Loaded as it is, so a later ShowBanner can expand the banner without a new load.
    /// </summary>
    public void HideBanner(string adUnitId)
    {
        Record(nameof(HideBanner), adUnitId);
        lock (_gate)
        {
            if (!_banners.TryGetValue(adUnitId, out var state)) return;
            state.WantsShow = false;
            state.Expanded = false;
        }
        var info = new AdInfo(adUnitId, "StandInNetwork", Settings.revenuePerAd);
        Dispatch(() => Banner.Collapsed(adUnitId, info));
    }
}
