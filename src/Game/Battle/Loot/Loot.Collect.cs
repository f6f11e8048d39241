using System.Collections;
using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Game;

// Collecting: the tap, the box opening, the rewarded offer and the payment.
public partial class Loot
{
    public const string RewardedPlacement = "rv_loot";
    public const float OfferDelay = 0.2f;

    // How long an offer may take to come on screen before it counts as never shown.
    public const float OfferOpenTimeout = 1f;

    private static bool _isRVLootClicked;
    private bool _paymentInFlight;
    private bool _waitingForOffer;
    private bool _offerAnswered;

    static Loot() => EngineLoop.AddResetHandler(() =>
    {
        _isRVLootClicked = false;
        RewardedOffer = null;
        Paid = null;
    });

    /// <summary>A rewarded-video box is waiting for its ad: every loot tap is ignored meanwhile.</summary>
    public static bool IsRVLootClicked
    {
        get => _isRVLootClicked;
        set => _isRVLootClicked = value;
    }

    /// <summary>
    /// Who offers the ad of a rewarded-video box; the rewarded-loot popup when not set. Demos and tests
    /// script the offer here; the answer must come once, through the callback.
    /// </summary>
    public static Action<RewardDefinition, PopUpResultDelegate>? RewardedOffer { get; set; }

    /// <summary>A reward was paid: its record has left the level save and the controller was given it.</summary>
    public static event Action<RewardDefinition>? Paid;

    public void OnClick(Action? chestCallback)
    {
        if (IsTapBlocked() || Save?.Reward is not { } reward) return;
        Controller?.TriggerHaptics(HapticFeedbackType.SelectionChange);
        _clicked = true;
        if (Save.BoxType == BoxType.RV)
        {
            IsRVLootClicked = true;
            _waitingForOffer = true;
        }

        ChestFX?.Play();
        if (Boxed)
        {
            Unbox();
            TutorialManager.Instance?.OnBoxCollected(this);
            return;
        }

        if (IsChest)
        {
            OpenChest(reward, chestCallback);
        }
        else
        {
            CollectCurrency();
            SpawnGameplayVersion();
            Destroy();
        }

        TutorialManager.Instance?.OnLootCollected(this);
    }

    private bool IsTapBlocked() =>
        _clicked || IsRVLootClicked || AdManager.IsInAd || UIController.IsPointerOverUIObject() || UIController.Instance is { IsPopupOpened: true };

    // The chest popup pays the chest: it is handed over collected.
    private void OpenChest(RewardDefinition reward, Action? chestCallback)
    {
        var deck = Controller?.CurrentDeck;
        var ui = UIController.Instance;
        MarkCollected();
        void Closed()
        {
            chestCallback?.Invoke();
            if (this) Destroy();
        }

        if (ui is null || deck is not { Chests.Count: > 0 }) Closed();
        else ui.OpenChestPopup(deck.GetChestByID(reward.ID ?? ""), Closed);
    }

    public void Unbox()
    {
        if (Save?.Reward is not { } reward) return;
        PlayOpen();
        Controller?.TriggerHaptics(HapticFeedbackType.SelectionChange);
        var rewarded = Save.BoxType == BoxType.RV;
        TrackingEvents.BoxClicked(rewarded, reward.Type, reward.TrackingAmount);
        if (rewarded)
        {
            // The box stays a rewarded one in the save until the ad has paid: a restart meanwhile offers the ad again.
            Tweens.Delay(OfferDelay, () => OfferAd(reward)).SetLink(this);
            return;
        }

        Save.BoxType = BoxType.None;
        Controller?.RequireSave(false);
        var spawns = IsUnit || IsPowerUp;
        SpawnGameplayVersion();
        CollectCurrency();
        ShrinkAway(spawns ? 0.3f : 1f);
    }

    private void PlayOpen()
    {
        if (Anim is { } anim && anim.HasState(0, "Open"))
        {
            anim.Play("Open", 0);
            return;
        }

        if (LidPivot is { } lid) Tweens.LocalRotate(lid, new System.Numerics.Vector3(-110f, 0f, 0f), 0.25f).SetEase(Ease.OutBack).SetLink(this);
    }

    private void OfferAd(RewardDefinition reward)
    {
        _offerAnswered = false;
        if (RewardedOffer is { } offer) offer(reward, OnOfferAnswered);
        else if (UIController.Instance?.PopUpRvLoot is { } popup) popup.Open(reward, OnOfferAnswered);
        else OnOfferAnswered(false);
        if (!_offerAnswered) StartRoutine(WatchOffer());
    }

    // The popup answers when it closes by its buttons; a close by any other way (or a popup that never
    // opens) gives no answer, so once neither the popup nor an ad is on screen it counts as declined.
    private IEnumerator WatchOffer()
    {
        var giveUp = Time.unscaledTime + OfferOpenTimeout;
        while (!_offerAnswered && !IsOfferOnScreen() && !AdManager.IsInAd && Time.unscaledTime < giveUp) yield return null;
        while (!_offerAnswered && (IsOfferOnScreen() || AdManager.IsInAd)) yield return null;
        if (!_offerAnswered) OnOfferAnswered(false);
    }

    private static bool IsOfferOnScreen() => UIController.Instance?.PopUpRvLoot is { IsOpened: true };

    private void OnOfferAnswered(bool success)
    {
        if (_offerAnswered) return;
        _offerAnswered = true;
        ReleaseRewardedBlock();
        if (!this || Save?.Reward is not { } reward) return;
        if (success)
        {
            TrackingEvents.BoxTaken(reward.Type, reward.TrackingAmount);
            Save.BoxType = BoxType.None;
            Controller?.RequireSave(false);
            SpawnGameplayVersion();
            CollectCurrency();
        }

        // A declined ad loses the reward.
        ShrinkAway(0.5f);
    }

    private void ReleaseRewardedBlock()
    {
        if (!_waitingForOffer) return;
        _waitingForOffer = false;
        IsRVLootClicked = false;
    }

    private void ShrinkAway(float delay) =>
        Tweens.Scale(transform, 0.1f, 0.3f).SetEase(Ease.InBack).SetDelay(delay).SetLink(this).OnComplete(() => Destroy());

    /// <summary>Flies a currency to the header; the amount is paid when the last icon arrives.</summary>
    public void CollectCurrency()
    {
        if (!IsCurrency || Save?.Reward is not { } reward) return;
        var ui = UIController.Instance;
        var at = transform.position;
        _paymentInFlight = true;
        void Arrived() => PayCurrency(reward);
        switch (reward.Type)
        {
            case RewardDefinition.RewardType.SoftCurrency when ui is not null: ui.FlySoftCurrency(at, true, Arrived); break;
            case RewardDefinition.RewardType.HardCurrency when ui is not null: ui.FlyHardCurrency(at, true, Arrived); break;
            case RewardDefinition.RewardType.UpgradeCurrency when ui is not null: ui.FlyUpgradeCurrency(at, true, Arrived); break;
            default: Arrived(); break;
        }

        ui?.ShowPoppingText(string.Format(CultureInfo.CurrentCulture, "+{0}", reward.Amount.ToString()), Color.white, at, 0.8f, true);
    }

    // The record leaves the save in the same step as the balance grows: no save can hold both the paid
    // balance and the loot, nor a paid loot twice.
    private void PayCurrency(RewardDefinition reward)
    {
        if (!_paymentInFlight) return;
        _paymentInFlight = false;
        MarkCollected();
        var controller = GameController.Instance;
        switch (reward.Type)
        {
            case RewardDefinition.RewardType.SoftCurrency: controller?.AddSoftCurrency(reward.Amount); break;
            case RewardDefinition.RewardType.HardCurrency: controller?.AddHardCurrency(reward.Amount.ToLossyInt()); break;
            case RewardDefinition.RewardType.UpgradeCurrency: controller?.AddUpgradeCurrency(reward.Amount.ToLossyInt()); break;
        }

        Paid?.Invoke(reward);
    }

    /// <summary>A soldier parachutes onto the cell, or a power-up rises from it; nothing when the cell is gone.</summary>
    public void SpawnGameplayVersion()
    {
        if (!(IsUnit || IsPowerUp) || Save?.Reward is not { } reward) return;
        if (Board?.GetSlotAtPosition(Save.X, Save.Z) is not { } slot) return;
        var controller = Controller;
        var level = Math.Max(1, reward.Amount.ToLossyInt());
        MarkCollected();
        if (IsPowerUp)
        {
            UnbindFromGrid(this);
            var powerUp = controller?.SpawnPowerUp(reward.ID ?? "", slot, level);
            if (powerUp && powerUp!.VisualRoot is { } rising)
            {
                Tweens.Sequence()
                    .Append(Tweens.LocalMoveY(rising, 1.6f, 0.4f).SetEase(Ease.OutQuad))
                    .Append(Tweens.LocalMoveY(rising, 0.3f, 0.2f).SetEase(Ease.InQuad))
                    .AppendCallback(() =>
                    {
                        if (this) DustFX?.Play();
                    })
                    .SetLink(powerUp);
            }
        }
        else
        {
            UnitShadow?.Show();
            UnbindFromGrid(this);
            controller?.SpawnPlayerUnit(Board.SoldierType, slot, level, true);
        }

        Paid?.Invoke(reward);
    }

    private void MarkCollected()
    {
        if (Save is null || _levelSave is not { } level || !level.Loots.Exists(l => ReferenceEquals(l, Save))) return;
        level.RemoveLoot(Save);
        Controller?.RequireSave(false);
    }

    protected override void OnDestroy()
    {
        // A box destroyed while its ad is awaited must not keep every other loot blocked.
        ReleaseRewardedBlock();
        base.OnDestroy();
    }
}
