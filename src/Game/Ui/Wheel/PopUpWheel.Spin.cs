using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

// The spin: how it is paid, the draw, the grant, the two-stage rotation and the prize step.
public sealed partial class PopUpWheel
{
    public const string Placement = "wheel";
    public const string Title = "Prize Wheel", RefusalAccept = "Ok";
    public const float FirstStageSeconds = 0.5f, SecondStageSeconds = 3.5f, PrizeStepSeconds = 3.7f, FastForwardDelaySeconds = 1f;
    public const float MaxLanding = 0.8f;

    private Tween _spinSequence;
    private int _pendingAd, _adRequests;

    /// <summary>The random share of its segment past which the last spin stopped (0 to 0.8).</summary>
    public float LastLanding { get; private set; }

    public void OnButtonClicked()
    {
        if (_spinnning || _fastForwarding || _pendingAd != 0 || Supply() is not { } save) return;
        var ad = save.FreeRemaining < 1;
        if (ad && (save.RVRemaining < 1 || !AdManager.IsRewardedReady)) return;
        // Refused before anything is spent: a soldier won now would have nowhere to land.
        if (RefuseForSoldier()) return;

        GameController.Instance?.TriggerHaptics(HapticFeedbackType.SelectionChange);
        if (!ad)
        {
            save.FreeRemaining -= 1;
            Spin(false);
            Refresh();
            return;
        }

        if (AdManager.Instance is not { } ads) return;
        var request = ++_adRequests;
        _pendingAd = request;
        _ = ads.ShowRewarded(Placement, success => OnAdAnswered(request, success));
    }

    // Only the answer to the show this opening asked for may spin; a failed one spends nothing.
    private void OnAdAnswered(int request, bool success)
    {
        if (request != _pendingAd) return;
        _pendingAd = 0;
        if (!success || !Exists(this) || !IsOpened || _spinnning || Supply() is not { RVRemaining: >= 1 } save) return;
        // The board may have filled while the ad played: the stock is kept rather than a soldier lost.
        if (RefuseForSoldier()) return;
        save.RVRemaining -= 1;
        Spin(true);
        Refresh();
    }

    private bool RefuseForSoldier()
    {
        if (SoldierRefusal() is not { } refusal) return false;
        // A message popup, not the board's banner: that one sits behind the wheel's shade and title.
        UIController.Instance?.ShowMessage(Title, refusal, RefusalAccept);
        return true;
    }

    /// <summary>Why a soldier prize could not be placed now, or null when it could.</summary>
    public string? SoldierRefusal()
    {
        if (!selectedPrizes.Exists(p => p.Type == Prize.PrizeType.Unit)) return null;
        if (GameController.Instance?.CurrentBattleField is not { } board) return TroopShop.NoRoomMessage;
        if (board.IsMaxUnitCountReached()) return TroopShop.MaxUnitsMessage;
        return board.GetFirstAvailableSlotInBackLine() is null ? TroopShop.NoRoomMessage : null;
    }

    public void Spin(bool fromRV)
    {
        _spinnning = true;
        var from = Wheel is null ? 0f : Normalise(Wheel.zRotation);
        var result = Draw(prevResult);
        prevResult = result;
        _mockCurrencyHeader?.SetAutoRefresh(Currency.SC | Currency.UC);
        var prize = result < selectedPrizes.Count ? selectedPrizes[result] : new Prize(1, Prize.PrizeType.HC);
        Log.Info("Wheel " + (fromRV ? "ad" : "free") + " spin: segment " + result + ", " + prize);
        Grant(prize);
        TrackingEvents.Wheel(fromRV ? "RV" : "Free");
        GameController.Instance?.RequireSave(true);

        LastLanding = SharedRandom.Range(0f, MaxLanding);
        var target = EndAngle(from, result, LastLanding);
        _spinSequence.Kill();
        var sequence = Tweens.Sequence().SetLink(this).SetUpdate(true);
        sequence.Append(Tweens.Float(from, from + 360f, FirstStageSeconds, SetWheelAngle).SetEase(Ease.InBack));
        sequence.Append(Tweens.Float(from + 360f, target, SecondStageSeconds, SetWheelAngle).SetEase(Ease.OutQuad));
        sequence.InsertCallback(PrizeStepSeconds, () => PrizeStep(result, prize));
        _spinSequence = sequence;
    }

    /// <summary>A segment other than the last one won; the first spin may land anywhere.</summary>
    public static int Draw(int previous)
    {
        int result;
        do result = SharedRandom.Range(0, NBSEGMENTS);
        while (result == previous);
        return result;
    }

    /// <summary>
    /// Where the wheel stops: at least 900 degrees past one more turn, then inside the won segment, the
    /// cursor <paramref name="r"/> of the way past its first sixth.
    /// </summary>
    public static float EndAngle(float from, int result, float r) =>
        MathF.Ceiling((from + 360f + 900f) / 360f) * 360f + (result - 0.5f + 0.23f + 0.1f + r) * segRange;

    // Soldiers land while the wheel still turns (their parachute waits for the popup to close); gems at once.
    private void Grant(Prize prize)
    {
        if (GameController.Instance is not { } controller) return;
        switch (prize.Type)
        {
            case Prize.PrizeType.Unit:
                var campaign = controller.CurrentCampaignDefinition;
                var soldier = campaign?.SoldierToBuy?.Prefab ?? controller.CurrentBattleField?.SoldierType;
                controller.SpawnPlayerUnit(soldier, controller.CurrentBattleField?.GetFirstAvailableSlotInBackLine(), prize.Amount, true);
                break;
            case Prize.PrizeType.HC:
                controller.AddHardCurrency(prize.Amount);
                break;
            case Prize.PrizeType.FastForward:
                // Owed from now: a quit before its cut-scene skips the time still pays it.
                controller.OweFastForward(prize.Amount * 60f);
                break;
        }
    }

    private void SetWheelAngle(float angle)
    {
        if (Wheel is not null) Wheel.zRotation = angle;
    }

    private void PrizeStep(int result, Prize prize)
    {
        FlashSegment(result);
        var ui = UIController.Instance;
        switch (prize.Type)
        {
            case Prize.PrizeType.FastForward:
                _fastForwarding = true;
                Tweens.Delay(FastForwardDelaySeconds, () => PlayFastForward(prize.Amount), ignoreTimeScale: true).SetLink(this);
                break;
            case Prize.PrizeType.HC:
                if (ui is not null) ui.FlyHardCurrency(WheelScreenPosition(), false, () => { if (Exists(this)) _mockCurrencyHeader?.SetAutoRefresh(Currency.All); });
                else _mockCurrencyHeader?.SetAutoRefresh(Currency.All);
                break;
        }

        // Only gems in flight hold the header back; otherwise it would stay blind to gems spent from it.
        if (prize.Type != Prize.PrizeType.HC) _mockCurrencyHeader?.SetAutoRefresh(Currency.All);

        Tweens.Delay(SecondsBetweenResetWheel, () =>
        {
            _spinnning = false;
            Refresh();
        }, ignoreTimeScale: true).SetLink(this);
    }

    private void FlashSegment(int result)
    {
        if (result >= Segments.Length || Segments[result].Slice is not { } slice) return;
        var colour = slice.color;
        Tweens.Kill(slice);
        var flash = Tweens.Sequence().SetTarget(slice).SetLink(this);
        flash.AppendInterval(0.25f);
        flash.Append(Tweens.Colour(() => slice.color, c => slice.color = c, Color.white, 0.25f));
        flash.AppendInterval(0.5f);
        flash.Append(Tweens.Colour(() => slice.color, c => slice.color = c, colour, 0.5f));
    }

    private void PlayFastForward(int minutes)
    {
        // Already paid (the game was quitting): the time is not skipped twice. Otherwise the cut-scene owes it from here.
        if (GameController.Instance is not { } controller || !controller.SettleFastForward(minutes * 60f))
        {
            _fastForwarding = false;
            return;
        }

        var wasOpen = IsOpened;
        sceneObject.SetActive(false);
        if (UIController.Instance is not { } ui)
        {
            controller.AddSoftCurrency(controller.FastForward(minutes * 60f));
            _fastForwarding = false;
            return;
        }

        ui.FastForwardCinematic(minutes, null, () =>
        {
            if (!Exists(this)) return;
            _fastForwarding = false;
            if (wasOpen) sceneObject.SetActive(true);
        });
    }

    private Vector3 WheelScreenPosition()
    {
        if (Wheel is null) return Vector3.Zero;
        var p = Wheel.position;
        return new Vector3(p.X, p.Y, 0f);
    }

    private static void KillSegmentTweens(WocSegment segment)
    {
        Tweens.Kill(segment);
        if (segment.Slice is not null) Tweens.Kill(segment.Slice);
        if (segment.Picto is not null) Tweens.Kill(segment.Picto.transform);
        if (segment.Text is not null) Tweens.Kill(segment.Text.transform);
    }

    /// <summary>Draws the prizes again with a flash of every slice (nothing in the game calls it).</summary>
    public void ResetCurrentWheel()
    {
        for (var i = 0; i < Segments.Length; i++)
        {
            var segment = Segments[i];
            KillSegmentTweens(segment);
            var index = i;
            var shrink = Tweens.Sequence().SetTarget(segment).SetLink(this);
            shrink.AppendInterval(_flashTime * index);
            if (segment.Slice is { } slice) shrink.Append(Tweens.Colour(() => slice.color, c => slice.color = c, Color.white, _flashTime));
            shrink.AppendCallback(() => ShrinkContent(segment));
        }

        Tweens.Delay(_flashTime * NBSEGMENTS, () =>
        {
            ChosePrizes();
            PrepareSegments();
            for (var i = 0; i < Segments.Length; i++) FlashBack(Segments[i], i);
        }).SetTarget(this).SetLink(this);
    }

    private void ShrinkContent(WocSegment segment)
    {
        if (segment.Picto is not null) Tweens.Scale(segment.Picto.transform, 0f, _flashTime);
        if (segment.Text is not null) Tweens.Scale(segment.Text.transform, 0f, _flashTime);
    }

    private void FlashBack(WocSegment segment, int i)
    {
        if (segment.Slice is not { } slice) return;
        slice.color = Color.white;
        var colour = i < WheelSegmentsColors.Length ? WheelSegmentsColors[i] : Color.white;
        var back = Tweens.Sequence().SetTarget(segment).SetLink(this);
        back.AppendInterval(_flashTime * i);
        back.Append(Tweens.Colour(() => slice.color, c => slice.color = c, colour, _flashTime));
        if (segment.Picto is not null) back.Join(Tweens.Scale(segment.Picto.transform, 1f, _flashTime));
        if (segment.Text is not null) back.Join(Tweens.Scale(segment.Text.transform, 1f, _flashTime));
    }
}
