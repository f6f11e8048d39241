/*
 * Anchors its rectangle over the strip reserved for the banner, at the top or bottom as the ads
 * settings say. The height comes from BannerSafeAreaContainer and is read when the object is
 * enabled or a position method is called, so a later change needs another call.
 */
using System.Numerics;
using Korvessa.Engine;
using Velgor.ServicesManagerNS;

namespace Velgor.Services.Monetization.Ads;

/// <summary>Stretches its UI rectangle over the banner's band.</summary>
public sealed class BannerAutoPosition : Behaviour
{
    protected override void OnEnable()
    {
        var manager = ServicesManager.Instance?.GetService<AdsManager>();
        if (manager?.AdsConfigProvider?.BannerPosition == BannerPosition.TOP) SetBannerPositionToTop();
        else SetBannerPositionToBottom();
    }

    private float BandFraction()
    {
        // A band of 150 in a safe area 2000 high gives 0.075; a height of zero gives 0 instead of
        // a division by zero.
        var height = Screen.safeArea.height;
        return height > 0 ? BannerSafeAreaContainer.BannerHeight / height : 0f;
    }

    public void SetBannerPositionToBottom()
    {
        var r = UIObjects.RectTransformOf(sceneObject);
        r.anchorMin = new Vector2(0f, 0f);
        r.anchorMax = new Vector2(1f, BandFraction());
        r.localScale = new Vector3(0.95f, 1f, 1f);
    }

    public void SetBannerPositionToTop()
    {
        var r = UIObjects.RectTransformOf(sceneObject);
        r.anchorMin = new Vector2(0f, 1f - BandFraction());
        r.anchorMax = new Vector2(1f, 1f);
        r.localScale = new Vector3(0.95f, 1f, 1f);
    }
}
