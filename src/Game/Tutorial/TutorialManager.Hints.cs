using Korvessa.Engine;

namespace Korvessa.Game;

// The automatic hints: between steps, the hand points at the most useful action of the moment.
public sealed partial class TutorialManager
{
    public const int NoHint = 0, AdvanceHint = 1, LiberateHint = 2, CrateHint = 3, BuyHint = 4;

    private bool _hintsOff;
    private AdvanceFrontButton? _advanceButton;

    /// <summary>Called every frame by the manager's update.</summary>
    private void UpdateHints()
    {
        if (_hintsOff) return;
        if (GameController.Instance is not { Initialized: true } controller || PlaysEventCampaign(controller)) return;
        if (controller.CurrentProgressionSave is { } progression && progression.CurrentLevel <= HintUntilLevel) RefreshTutoHandPos();
    }

    /// <summary>Puts the hand on the most useful action: advance the front, free a zone, collect a crate, buy a soldier.</summary>
    public void RefreshTutoHandPos()
    {
        var controller = GameController.Instance;
        if (controller?.GetSave() is not { } save || UIController.Instance is not { TutoHand2D: { } hand } ui) return;
        if (save.HandSetByTuto)
        {
            // The step's hand is not a hint: once the step lets go, the hint is placed afresh.
            _target = NoHint;
            return;
        }

        var board = controller.CurrentBattleField;
        if (ui.IsPopupOpened || board is { IsLevelFinished: true })
        {
            HideHint(hand);
            return;
        }

        if (AdvanceBackground() is { } advance)
        {
            if (PointAt(AdvanceHint))
            {
                hand.ActivateHand(advance.transform);
                hand.SetWorldOnly();
            }

            return;
        }

        var zones = board?.CurrentLevel?.DropZones ?? [];
        if (zones.Find(z => z && z.Cleared && !z.Liberated && z.DropZoneButton?.LiberateRootVisual is not null) is { } toFree)
        {
            if (PointAt(LiberateHint)) hand.ActivateHand(toFree.DropZoneButton!.LiberateRootVisual);
            return;
        }

        if (zones.Find(z => z && z.Liberated && !z.Automated && !z.IsLevelCleared && z.ReadyToCollect && z.CrateHolder is not null) is { } crate)
        {
            if (PointAt(CrateHint)) hand.ActivateHand(crate.CrateHolder!.position, true);
            return;
        }

        if (ui.TroopShop is { IsAvailable: true, BuyButtonTransform: { } buy })
        {
            if (PointAt(BuyHint)) hand.ActivateHand(buy);
            return;
        }

        HideHint(hand);
    }

    /// <summary>Stops the automatic hints for good; the hand on screen goes too, as nothing would ever move or hide it again.</summary>
    private void SwitchHintsOff()
    {
        _hintsOff = true;
        _target = NoHint;
        if (UIController.Instance?.TutoHand2D is { IsActive: true } hand) hand.DeactivateHand();
    }

    // True when the target changes: only then is the hand placed again.
    private bool PointAt(int target)
    {
        if (_target == target) return false;
        _target = target;
        return true;
    }

    private void HideHint(TutoHand2D hand)
    {
        if (hand.IsActive) hand.DeactivateHand();
        _target = NoHint;
    }

    private SceneObject? AdvanceBackground()
    {
        if (!Exists(_advanceButton)) _advanceButton = FindObjectOfType<AdvanceFrontButton>();
        return _advanceButton?.ButtonBG is { activeInHierarchy: true } background ? background : null;
    }

    private static bool PlaysEventCampaign(GameController controller) =>
        controller.CurrentCampaignDefinition is { } campaign && !ReferenceEquals(campaign, controller.MainCampaignDefinition);
}
