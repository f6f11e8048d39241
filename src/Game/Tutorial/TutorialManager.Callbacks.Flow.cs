using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Game;

// Step callbacks that chain events, save, bring the van in and give items.
public sealed partial class TutorialManager
{
    public const float HQArrivalDelay = 0.6f;

    private static GameController? CallbackController => GameController.Instance;

    private static LevelSave? CallbackLevelSave => GameController.Instance?.CurrentLevelSave;

    private static BattleField? CallbackBoard => GameController.Instance?.CurrentBattleField;

    private bool _staleStepStateForgotten;

    partial void ForgetStaleStepState() => ForgetStepStateOfLastGame();

    /// <summary>
    /// A step's waits die with the game: a card the guided upgrade forced must not lock the card list afterwards
    /// (the hand's flag is already dropped when the save loads). Done once, before the first callback of this
    /// game: a level-start step runs before the game counts as started.
    /// </summary>
    internal void ForgetStepStateOfLastGame()
    {
        if (_staleStepStateForgotten || GameController.Instance?.GetSave() is not { } save) return;
        _staleStepStateForgotten = true;
        save.CampaignLevel.ForcedCard = null;
        save.EventLevel?.ForcedCard = null;
    }

    public void TriggerEventAfterXSeconds(string eventAndDelay)
    {
        if (TutoArgs.ParseEventAndDelay(eventAndDelay) is not { } parsed)
        {
            LogUnreadArgument(nameof(TriggerEventAfterXSeconds), eventAndDelay, TutoArgs.EventAndDelayFormat);
            return;
        }

        Tweens.Delay(parsed.Delay, () => TriggerEvent(parsed.EventID, false), ignoreTimeScale: true).SetLink(sceneObject);
    }

    // Callbacks already run once the step's dialogue has closed.
    public void TriggerEventAfterDialogue(string eventID) => TriggerEvent(eventID, false);

    public void CloseAllPopUps() => UIController.Instance?.CloseAllPopUps();

    /// <summary>Writes the whole save now, also while the tutorial holds back the automatic saves.</summary>
    public void Save() => CallbackController?.SaveImmediate();

    /// <summary>The van drives in, then drops the level's start gifts.</summary>
    public void HQArrival()
    {
        // Tied to the level the step belongs to: a level left within the delay must not bring in the next one's van and gifts.
        if (CallbackBoard?.CurrentLevel is not { } level || !level) return;
        Tweens.Delay(HQArrivalDelay, () =>
        {
            if (level.Van is { } van && van) van.VanArrival(level.SpawnStarLevelGifts);
            else level.SpawnStarLevelGifts();
        }, ignoreTimeScale: true).SetLink(level.sceneObject);
    }

    public void GiveItems(string itemAndCount)
    {
        if (TutoArgs.ParseItemAndCount(itemAndCount) is not { } parsed)
        {
            LogUnreadArgument(nameof(GiveItems), itemAndCount, TutoArgs.ItemAndCountFormat);
            return;
        }

        if (CallbackController?.GetSave() is not { } save) return;
        for (var i = 0; i < parsed.Count; i++) save.Inventory.Add(parsed.ItemID);
    }

    private static void LogUnreadArgument(string callback, string text, string format) =>
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Tutorial callback {0}: \"{1}\" is not {2}: nothing done", callback, text, format));
}
