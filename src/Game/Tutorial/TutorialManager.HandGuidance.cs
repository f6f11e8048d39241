/*
 * Points the tutorial hand at cells, buttons and popups. Cell callbacks resolve a slot list
 * against the current board and end in TapOnWorld or DragBetween; button callbacks claim the hand
 * with OwnHand, then activate it on the control. Where the control appears later, WaitFor holds
 * the action back until a condition is met, and longer walks nest one wait inside another so that
 * each stage starts only after the one before. The remembered cell, _cachedSlot, is set by
 * DropTutorialLoot, so a step that uses it must run after the drop.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

// The callbacks that guide the hand through a step, some over several waits.
public sealed partial class TutorialManager
{
    /// <summary>The card the guided upgrade walks the player to.</summary>
    public const string GuidedUpgradeCardID = "jeep_profits";

    public const float FocusOnBuyDelay = 0.1f;

    private static TutoHand2D? Hand => UIController.Instance?.TutoHand2D;

    /// <summary>A tap on the remembered cell (blank list), a drag between two cells, else a tap on the first one.</summary>
    public void SetTutoHandTargets(string? slotList)
    {
        if (string.IsNullOrWhiteSpace(slotList))
        {
            // A drop onto a full back line leaves _cachedSlot null, and then the hand stays as it
            // was.
            if (_cachedSlot is { } cached && cached) TapOnWorld(cached.transform.position);
            return;
        }

        if (ResolveSlots(slotList) is not { Count: > 0 } cells) return;
        // Cells outside the grid keep their place as null entries, so two cells with one of them
        // outside give neither a drag nor a tap. Three or more cells give a tap on the first.
        if (cells.Count == 2)
        {
            if (cells[0] is { } from && cells[1] is { } to) DragBetween(from, to);
            return;
        }

        if (cells[0] is { } first) TapOnWorld(first.transform.position);
    }

    public void SetTutoHandDragFromCachedSlot(string? slotList)
    {
        if (_cachedSlot is { } cached && cached && FirstSlot(slotList) is { } to) DragBetween(cached, to);
    }

    public void DragFirstUnitToSlot(string? slotList)
    {
        var unit = GameController.Instance?.CurrentBattleField?.GetFirstUnitInBackLine();
        // The drag starts from the unit's first slot, so a unit that holds no slot is passed over.
        if (unit is { Slots.Count: > 0 } && FirstSlot(slotList) is { } to) DragBetween(unit.Slots[0], to);
    }

    public void TrackGrenade(bool track) => _trackGrenadeMovements = track;

    public void SetTutoHandWorldOnly() => Hand?.SetWorldOnly();

    /// <summary>
    /// Hides the hand but leaves HandSetByTuto as it is, so the automatic hints do not get the hand
    /// back through this call.
    /// </summary>
    public void ResetTutoHand()
    {
        Hand?.DeactivateHand();
        _target = NoHint;
    }

    public void FocusOnBuyButton()
    {
        OwnHand();
        Tweens.Delay(FocusOnBuyDelay, () =>
        {
            // The button is looked up when the delay ends, not when the step runs. The false marks
            // a screen point, where TapOnWorld passes true for a world position.
            if (UIController.Instance?.TroopShop?.BuyButtonTransform is { } buy) Hand?.ActivateHand(new Vector3(TutoHand2D.ScreenPointOf(buy), 0f), false);
        }, ignoreTimeScale: true).SetLink(sceneObject);
    }

    public void FocusOnCardsListButton()
    {
        OwnHand();
        Hand?.ActivateHand(UIController.Instance?.CardListTransform);
    }

    public void FocusOnAdvanceFrontButton()
    {
        // The background may not exist yet when the step runs, so the hand waits for it, and it is
        // looked up again once the wait ends.
        WaitFor(() => AdvanceBackground() is not null, () =>
        {
            OwnHand();
            Hand?.ActivateHand(AdvanceBackground()?.transform);
        });
    }

    public void FocusOnDropZone(int idx)
    {
        GameController.Instance?.WaitForEndOfFrameAndDo(() =>
        {
            OwnHand();
            if (DropZoneAt(idx)?.DropZoneButton?.LiberateRootVisual is not { } visual || Hand is not { } hand) return;
            hand.ActivateHand(visual);
            hand.SetWorldOnly();
        });
    }

    public void FocusOnPopUpChestPresentationButton()
    {
        WaitFor(() => UIController.Instance?.PopUpChestPresentation is { IsOpened: true }, () =>
        {
            OwnHand();
            Hand?.ActivateHand(UIController.Instance?.PopUpChestPresentation?.CollectButtonBG?.transform);
            // Registered only after the popup has opened; started earlier, its "not opened"
            // condition would already hold and the hand would go at once.
            WaitFor(() => UIController.Instance?.PopUpChestPresentation is not { IsOpened: true }, () => Hand?.DeactivateHand());
        });
    }

    /// <summary>
    /// Covers one opening: the wait ends with it, and a later chest needs the callback again.
    /// </summary>
    public void ResetTutoHandOnPopUpChestOpening() =>
        WaitFor(() => UIController.Instance?.PopUpChest is { IsOpened: true }, () => Hand?.DeactivateHand());

    /// <summary>A tap on the zone's automate button, then on the automation popup's button until that popup closes.</summary>
    public void GuideToAutomationOfDropZone(int idx)
    {
        GameController.Instance?.WaitForEndOfFrameAndDo(() =>
        {
            OwnHand();
            Hand?.ActivateHand(DropZoneAt(idx)?.DropZoneButton?.AutomateButton?.transform);
        });
        // Starts alongside the frame-end action above, not inside it, so the popup is watched for
        // from the moment the step runs.
        WaitFor(() => UIController.Instance?.PopUpDropZoneAutomation is { IsOpened: true }, () =>
        {
            OwnHand();
            Hand?.ActivateHand(UIController.Instance?.PopUpDropZoneAutomation?.Button);
            WaitFor(() => UIController.Instance?.PopUpDropZoneAutomation is not { IsOpened: true }, () => Hand?.DeactivateHand());
        });
    }

    /// <summary>Walks the player from the card list to the upgrade of the guided card, the card list locked to it meanwhile.</summary>
    public void GuideToUpgradeJeepProfits()
    {
        // Set before any wait, so the list is already locked to this card when the player opens
        // it. GuideThroughCardUpgrade lifts the lock; if the game ends first,
        // ForgetStepStateOfLastGame does so in the next one.
        if (GameController.Instance?.CurrentLevelSave is { } level) level.ForcedCard = GuidedUpgradeCardID;
        WaitFor(() => UIController.Instance?.PopUpCardList is { IsOpened: true }, () =>
            GameController.Instance?.WaitForEndOfFrameAndDo(() =>
            {
                OwnHand();
                Hand?.ActivateHand(UIController.Instance?.PopUpCardList?.GetCardUI(GuidedUpgradeCardID)?.transform);
                // Nested so that the upgrade popup is only watched for once the hand points at the
                // card.
                WaitFor(() => UIController.Instance?.PopUpCardUpgrade is { IsOpened: true }, GuideThroughCardUpgrade);
            }));
    }

    /// <summary>
    /// Last stage of the guided upgrade: the hand stays on the upgrade button until the upgrade
    /// page shows, and the card lock holds until that page is gone again.
    /// </summary>
    private void GuideThroughCardUpgrade()
    {
        OwnHand();
        Hand?.ActivateHand(UIController.Instance?.PopUpCardUpgrade?.Button?.transform);
        WaitFor(() => UIController.Instance?.PopUpCardUpgrade?.UpgradePageRoot is { activeInHierarchy: true }, () =>
        {
            Hand?.DeactivateHand();
            WaitFor(() => UIController.Instance?.PopUpCardUpgrade?.UpgradePageRoot is not { activeInHierarchy: true }, () =>
            {
                // Cleared before the two refreshes below, so that the popups are redrawn with the
                // card no longer forced.
                if (GameController.Instance?.CurrentLevelSave is { } level) level.ForcedCard = null;
                UIController.Instance?.PopUpCardList?.RefreshTutoEvents();
                UIController.Instance?.PopUpCardUpgrade?.RefreshTutoStuff();
            });
        });
    }

    /// <summary>
    /// Without a game controller nothing is watched and the action never runs, which also ends any
    /// walk that depends on it.
    /// </summary>
    private static void WaitFor(Func<bool> condition, Action then) => GameController.Instance?.WaitForConditionAndDo(condition, then);

    // A step's hand: the automatic hints leave it alone until the next step.
    private static void OwnHand()
    {
        if (GameController.Instance?.GetSave() is { } save) save.HandSetByTuto = true;
    }

    private static void TapOnWorld(Vector3 world)
    {
        OwnHand();
        Hand?.ActivateHand(world, true);
    }

    private static void DragBetween(Slot from, Slot to) => Hand?.ActivateHand(from.transform.position, to.transform.position);

    // The cells of a slot list, none for a cell outside the grid; none at all for a text that is not a slot list.
    private static List<Slot?>? ResolveSlots(string? slotList)
    {
        // Unreadable text gives null without a log line, unlike CallbackSlots, so the callers
        // simply do nothing.
        if (slotList is null || TutoArgs.ParseSlotList(slotList) is not { } cells) return null;
        var board = GameController.Instance?.CurrentBattleField;
        return [.. cells.Select(c => board?.GetSlotAtPosition(c.X, c.Z))];
    }

    /// <summary>
    /// Null for unreadable text, an empty list or a first cell outside the grid; later cells are
    /// not tried.
    /// </summary>
    private static Slot? FirstSlot(string? slotList) => ResolveSlots(slotList) is [var first, ..] ? first : null;

    private static DropZone? DropZoneAt(int idx)
    {
        var zones = GameController.Instance?.CurrentBattleField?.CurrentLevel?.DropZones;
        if (zones is not { Count: > 0 }) return null;
        // Wraps any index into the list, negative ones included, since % keeps the sign: with 3
        // zones, -1 gives (-1 + 3) % 3 = 2, the last zone, and 4 gives (1 + 3) % 3 = 1. The count
        // check above keeps the divisor from being zero.
        return zones[(idx % zones.Count + zones.Count) % zones.Count];
    }
}
