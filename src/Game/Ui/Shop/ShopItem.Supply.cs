using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Game;

// The free-supply overlay and the chest render a chest tile holds while it is shown.
public sealed partial class ShopItem
{
    public const string NextInText = "Next in:", InternetNeededText = "<color=red>Internet Needed</color>";
    public const string FreePriceText = "FREE";
    public const int ChestResolution = 256;

    public void BindLimitedSupply(LimitedSupplyFreeStuff supply, LimitedSupplyFreeStuffSave supplySave)
    {
        _limitedSupplyTupple = (supply, supplySave);
        if (_lsrTitle is not null) _lsrTitle.text = _item.DisplayName;
        ShowRenderInOverlay();
        RefreshLimitedSupplyRoot();
    }

    public void RefreshLimitedSupplyRoot()
    {
        if (_limitedSupplyTupple is not { } bound) return;
        var free = (int)MathF.Floor(bound.Save.FreeRemaining);
        var ad = (int)MathF.Floor(bound.Save.RVRemaining);
        _availableInFree = free > 0;
        _limitedSupplyRoot?.SetActive(free > 0);
        _ownedRoot?.SetActive(free > 0);
        _foregroundRoot?.sceneObject.SetActive(free <= 0);
        if (_ownedText is not null) _ownedText.text = string.Format(CultureInfo.InvariantCulture, CountFormat, free);
        // Each area is set once: hiding and showing it again would rebuild its layout at every refresh.
        var adPrice = free <= 0 && ad > 0;
        _adPriceRoot?.SetActive(adPrice);
        _priceRoot?.SetActive(!adPrice);
        if (free <= 0)
        {
            var ready = ad > 0 && AdReady();
            SetColour(_adButton, ready ? ButtonColor.Orange : ButtonColor.Grey, ready);
            _availableInAd = ad > 0;
        }
        else
        {
            _availableInAd = false;
            // A free chest costs nothing: its catalogue price would say otherwise.
            SetPrice(FreePriceText, ButtonColor.Green);
        }

        SetNextIn(RefillLabel(bound.Supply, bound.Save, free));
    }

    /// <summary>When the next item comes, "Internet Needed" without a network or a trusted time, nothing when full.</summary>
    public static string RefillLabel(LimitedSupplyFreeStuff supply, LimitedSupplyFreeStuffSave save, int free)
    {
        if (Reachability.InternetReachability == NetworkReachability.NotReachable) return InternetNeededText;
        if (free >= supply.MaxAmountFree) return "";
        var next = supply.GetNextSupply(save, false);
        if (next == TimeSpan.MaxValue) return free == 0 ? InternetNeededText : "";
        return NextInText + "\n" + FormatRefill(next);
    }

    /// <summary>Hours and minutes from an hour on, else minutes and seconds; whole days are not shown.</summary>
    public static string FormatRefill(TimeSpan next) => next.Hours >= 1
        ? string.Format(CultureInfo.InvariantCulture, "{0}h {1: 00}m", next.Hours, next.Minutes)
        : string.Format(CultureInfo.InvariantCulture, "{0}m {1: 00}s", next.Minutes, next.Seconds);

    private void TakeChestRender()
    {
        ReleaseChestRender();
        if (!_item.IsChest || GameController.Instance?.CurrentDeck is not { } deck || BoothManager.Instance is not { } booths) return;
        _chestBoothTupple = booths.GetBoothAndTexture(deck.GetChestByID(_item.OptionalID), ChestResolution);
        if (_rawPicto is not null)
        {
            _rawPicto.texture = ChestTexture;
            _rawPicto.enabled = ChestTexture is not null;
        }

        ShowRenderInOverlay();
    }

    private void ShowRenderInOverlay()
    {
        if (_lsrPicto is null) return;
        _lsrPicto.texture = _item.IsChest ? ChestTexture : null;
        _lsrPicto.enabled = _lsrPicto.texture is not null;
    }

    private void ReleaseChestRender()
    {
        if (_chestBoothTupple is not { } held) return;
        BoothManager.Instance?.ReleaseBooth(held.Texture);
        _chestBoothTupple = null;
        if (_rawPicto is not null) _rawPicto.texture = null;
        if (_lsrPicto is not null) _lsrPicto.texture = null;
    }

    // A hidden tile holds no booth: the booths are few and render every frame.
    protected override void OnEnable()
    {
        if (_item.IsChest && _chestBoothTupple is null) TakeChestRender();
    }

    protected override void OnDisable() => ReleaseChestRender();

    protected override void OnDestroy() => ReleaseChestRender();
}
