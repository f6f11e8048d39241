using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The button over the board once the section is clear: it blows the broken barricade up and advances
/// the front, or on the last section finishes the level. Until then a hint says what is left to do.
/// </summary>
public sealed class AdvanceFrontButton : Behaviour
{
    public const string AdvanceText = "Advance Front";
    public const string FinishText = "Finish Level";
    public const string ClearEnemiesText = "Clear all the enemies to advance";
    public const string DestroyGateText = "Destroy the gate to progress";
    public const string MissionCompleteText = "Mission Complete!";
    public const float ButtonDrop = 100f;

    public Text? ButtonText;
    public SceneObject? ButtonBG;
    public SceneObject? NotClearedRoot;
    public Text? _notClearedText;
    private bool _used;

    // The level record last looked at for an advance a restart broke off.
    private LevelSave? _checkedSave;

    /// <summary>An advance or a level end is under way: further presses do nothing.</summary>
    public bool Used => _used;

    private static BattleField? Board => BattleField.Current;

    public bool IsLevelFinish => Board is { } board && board.SectionCount == board.CurrentSection + 1;

    public bool IsSectionClear => Board?.SectionClear() ?? false;

    public bool IsBarricadeKilled => Board?.BarricadeKilled() ?? false;

    protected override void LateUpdate()
    {
        if (GameController.Instance is not { Initialized: true } controller || Board is not { CurrentLevel: not null } board)
        {
            SetActive(ButtonBG, false);
            SetActive(NotClearedRoot, false);
            return;
        }

        if (!ReferenceEquals(_checkedSave, board.LevelSave))
        {
            // A new level record (the next level, a restart): an advance of the old one is over for this button.
            _checkedSave = board.LevelSave;
            _used = false;
            if (board.LevelSave.AdvanceUnderWay) ResumeAdvance(board);
        }

        var clear = IsSectionClear;
        var hint = board.NoEnemiesLeft() != IsBarricadeKilled && !controller.IsLevelEndUnderWay;
        SetActive(NotClearedRoot, hint);
        if (hint && _notClearedText is not null) _notClearedText.text = board.NoEnemiesLeft() ? DestroyGateText : ClearEnemiesText;
        if (clear && ButtonText is not null) ButtonText.text = IsLevelFinish ? FinishText : AdvanceText;
        SetActive(ButtonBG, clear && !_used && !controller.IsLevelEndUnderWay);
        Place(board);
    }

    // Over the enemy front's far edge, never higher than the unit counter.
    private void Place(BattleField board)
    {
        var camera = CameraRig.Instance?.Camera ?? Camera.main;
        if (camera is null) return;
        var p = camera.WorldToScreenPoint(new Vector3(3f, 0f, board.EnemyFrontMaxZ + 1f));
        var y0 = UIController.Instance?.UnitCounterTMP is { } counter ? counter.rectTransform.position.Y : float.MaxValue;
        var drop = ButtonDrop * Screen.height / GameUi.ReferenceResolution.Y;
        if (NotClearedRoot is { activeSelf: true } hintRoot) UIObjects.RectTransformOf(hintRoot).position = new Vector3(p.X, MathF.Min(y0, p.Y), p.Z);
        if (ButtonBG is { activeSelf: true } button) UIObjects.RectTransformOf(button).position = new Vector3(p.X, MathF.Min(y0, p.Y - drop), p.Z);
    }

    /// <summary>Starts the advance, or the level end on the last section.</summary>
    public void OnClick()
    {
        if (_used || Board is not { CurrentLevel: not null } board || GameController.Instance is not { } controller) return;
        _used = true;
        var ui = UIController.Instance;
        ui?.BackScreenRoot?.sceneObject.SetActive(false);
        var finish = IsLevelFinish;
        // Written before anything is paid: a restart from here on finishes this advance without paying it again.
        board.LevelSave.AdvanceUnderWay = true;
        controller.RequireSave(true);
        // A level end that failed before is tried again without a second blast, nor a second cleared section.
        var retry = finish && board.IsLevelFinished;
        var delay = retry ? 0f : board.DestroyBrokenSectionBarricade(finish);
        controller.BlockAction(delay);
        controller.TriggerHaptics(HapticFeedbackType.SelectionChange);
        if (finish) ui?.TopGradient?.SetActive(false);
        var save = board.LevelSave;
        Tweens.Delay(delay, () =>
        {
            // The level was replaced meanwhile (the console's restart or level jumps): its advance is not this one.
            if (ReferenceEquals(save, board.LevelSave)) AfterBlast(board, finish, !retry);
        }, ignoreTimeScale: true).SetLink(this);
    }

    // A restart found the advance under way: the barricade is gone already, the rest of it runs.
    private void ResumeAdvance(BattleField board)
    {
        _used = true;
        UIController.Instance?.BackScreenRoot?.sceneObject.SetActive(false);
        var finish = IsLevelFinish;
        var barricade = board.RemoveBlownBarricade(finish);
        if (finish)
        {
            UIController.Instance?.TopGradient?.SetActive(false);
            board.ClearFinalScene(barricade);
        }

        AfterBlast(board, finish, false);
    }

    private void AfterBlast(BattleField board, bool finish, bool track)
    {
        var controller = GameController.Instance;
        if (track) TrackingEvents.SectionCleared(controller?.CurrentProgressionSave?.CurrentLevel ?? 1, board.CurrentSection, board.LevelSave.PlayTime);
        var ui = UIController.Instance;
        if (!finish)
        {
            board.AdvanceFront(() =>
            {
                _used = false;
                UIController.Instance?.BackScreenRoot?.sceneObject.SetActive(true);
                TutorialManager.Instance?.RefreshAutoHighlightForEnemies();
            });
            return;
        }

        if (ui is null)
        {
            _used = false;
            controller?.StartNextLevelFlow();
            return;
        }

        var level = board.LevelSave;
        ui.ShowFinishLevel(MissionCompleteText, success =>
        {
            ui.TopGradient?.SetActive(true);
            if (!ReferenceEquals(level, board.LevelSave)) return;
            // A failed level end leaves the button to try again rather than the player stuck before the gate.
            _used = false;
            if (success) controller?.StartNextLevelFlow();
        });
    }

    private static void SetActive(SceneObject? o, bool active)
    {
        if (o is not null && o.activeSelf != active) o.SetActive(active);
    }
}
