/*
 * Keeps one canvas per SDK instance in step with that SDK's state. EnsureFor finds or creates the
 * view, and Build makes the widgets once and hides them. From then on Update reads Showing and
 * VisibleBanner and passes them to the two update methods, which only switch, recolour, retext and
 * resize what Build made. Input goes the other way through the X button, which calls
 * CloseFullscreenAd; the next Update then picks up the changed state.
 */
using Korvessa.Engine;

namespace Korvessa.Services;

/// <summary>
/// Draws what the stand-in SDK shows: a full-screen placeholder ad (an interstitial with a close
/// button, a rewarded video with its countdown) and the banner strip. It polls the SDK each frame.
/// </summary>
public sealed class StandInAdView : Behaviour
{
    private static readonly Color _backdrop = new(0.05f, 0.06f, 0.09f, 1f);
    private static readonly Color _interstitialColor = new(0.16f, 0.45f, 0.85f, 1f);
    private static readonly Color _rewardedColor = new(0.55f, 0.25f, 0.80f, 1f);
    private static readonly Color _bannerColor = new(1f, 1f, 1f, 1f);
    private static readonly Color _ink = new(0.12f, 0.12f, 0.14f, 1f);

    private MediationSdk? _sdk;
    private SceneObject? _fullscreen;
    private Image? _art;
    private Text? _kind;
    private Text? _countdown;
    private SceneObject? _banner;
    /// <summary>
    /// The ad the full-screen panel was last set up for; compared by reference to notice a change.
    /// </summary>
    private ShownAd? _shown;

    /// <summary>The view of an SDK, made once on the main thread.</summary>
    public static StandInAdView EnsureFor(MediationSdk sdk)
    {
        // Matches on the SDK instance, so a repeated call returns the same view and does not
        // subscribe to the focus event twice, while another SDK instance gets its own view.
        foreach (var view in FindObjectsOfType<StandInAdView>())
            if (ReferenceEquals(view._sdk, sdk)) return view;
        var root = StandInUi.CreateCanvas("StandInAds", 1000);
        var created = root.AddComponent<StandInAdView>();
        created.Build(sdk);
        // A phone loses focus while a full-screen ad covers the game; the stand-in says so when asked to.
        sdk.ApplicationFocusChanged += focused => MainThread.Post(() => Application.SetFocus(focused));
        return created;
    }

    /// <summary>
    /// Must run right after AddComponent: it fills the fields that the update methods use without
    /// null checks.
    /// </summary>
    private void Build(MediationSdk sdk)
    {
        _sdk = sdk;
        _fullscreen = StandInUi.Panel("FullscreenAd", transform, _backdrop);
        var art = StandInUi.Place(StandInUi.Panel("Art", _fullscreen.transform, _interstitialColor, "RoundedRect"), 0.08f, 0.25f, 0.92f, 0.78f);
        _art = art.GetComponent<Image>();
        StandInUi.Label("Sponsor", art.transform, "<b>Your game here</b>\nPlaceholder advertisement", 64f, Color.white);
        // The header ends at 0.75 of the width and the close button starts at 0.8, so the two do
        // not overlap.
        var header = StandInUi.Place(UIObjects.Create("Header", _fullscreen.transform), 0.05f, 0.85f, 0.75f, 0.95f);
        _kind = StandInUi.Label("Kind", header.transform, "", 46f, Color.white, TextAnchor.MiddleLeft);
        var footer = StandInUi.Place(UIObjects.Create("Footer", _fullscreen.transform), 0.05f, 0.08f, 0.95f, 0.2f);
        _countdown = StandInUi.Label("Countdown", footer.transform, "", 54f, Color.white);
        var close = StandInUi.Place(UIObjects.Create("CloseHolder", _fullscreen.transform), 0.8f, 0.86f, 0.95f, 0.94f);
        StandInUi.Button("Close", close.transform, "<b>X</b>", new Color(1f, 1f, 1f, 0.9f), _ink, () => _sdk?.CloseFullscreenAd(), 64f);
        // Needed at the start: while no ad has been shown, both the ad and _shown are null, so
        // UpdateFullscreen sees no change and would never hide the panel.
        _fullscreen.SetActive(false);

        _banner = UIObjects.Create("Banner", transform);
        StandInUi.Panel("Fill", _banner.transform, _bannerColor);
        StandInUi.Label("Text", _banner.transform, "<b>Stand-in banner</b>  ·  placeholder ad", 34f, _ink);
        _banner.SetActive(false);
    }

    protected override void Update()
    {
        // The component exists before Build has set the SDK and the widgets; this check covers
        // both.
        if (_sdk is null) return;
        UpdateFullscreen(_sdk.Showing);
        UpdateBanner(_sdk.VisibleBanner);
    }

    private void UpdateFullscreen(ShownAd? ad)
    {
        // Comparing references also catches one ad replacing another with no empty frame between
        // them, even if both have the same format and unit id.
        if (!ReferenceEquals(ad, _shown))
        {
            _shown = ad;
            _fullscreen!.SetActive(ad is not null);
            if (ad is not null)
            {
                var rewarded = ad.Format == AdFormat.Rewarded;
                _art!.color = rewarded ? _rewardedColor : _interstitialColor;
                _kind!.text = rewarded ? "Rewarded video · advertisement" : "Interstitial · advertisement";
            }
        }
        if (ad is null) return;
        if (ad.Format != AdFormat.Rewarded)
        {
            _countdown!.text = "Tap X to go back to the game";
            return;
        }
        // Read each frame, as the countdown text changes while the ad stays the same.
        var left = _sdk!.RewardSecondsLeft;
        // Either condition is enough: with a late reward the countdown can reach zero while
        // RewardPaid is still false. Rounding up shows 4.2 s left as 5 and 0.3 s as 1, so the text
        // never says 0.
        _countdown!.text = ad.RewardPaid || left <= 0
            ? "<color=#7CFC8A>Reward earned</color> · tap X to collect"
            : $"Reward in {Math.Ceiling(left):0} s · closing now gives no reward";
    }

    private void UpdateBanner((string AdUnitId, BannerSide Side)? banner)
    {
        _banner!.SetActive(banner is not null);
        if (banner is not { } b) return;
        var canvas = GetComponent<Canvas>();
        // Converts pixels to canvas units: 150 pixels at a scale factor of 1.5 become 100 units.
        // Without a canvas or a positive factor, 1 is used, which avoids dividing by zero.
        var scale = canvas is { scaleFactor: > 0 } ? canvas.scaleFactor : 1f;
        var tablet = Velgor.Utils.DeviceDetector.GetDeviceType() == Velgor.Utils.DeviceDetector.DEVICE_TYPE.TABLET;
        var height = MediationSdk.BannerHeightPixels(Screen.width, tablet) / scale;
        var r = StandInUi.Rect(_banner);
        var top = b.Side == BannerSide.TopCenter;
        // Both vertical anchors lie on the same screen edge, so sizeDelta.Y is the strip's height,
        // and the pivot on that edge makes it grow inwards. The horizontal anchors run from 0 to
        // 1, so a width delta of 0 means full width.
        r.anchorMin = new System.Numerics.Vector2(0f, top ? 1f : 0f);
        r.anchorMax = new System.Numerics.Vector2(1f, top ? 1f : 0f);
        r.pivot = new System.Numerics.Vector2(0.5f, top ? 1f : 0f);
        r.sizeDelta = new System.Numerics.Vector2(0f, height);
        r.anchoredPosition = System.Numerics.Vector2.Zero;
    }
}
