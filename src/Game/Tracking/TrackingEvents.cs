/*
 * Turns gameplay moments into calls to the tracking manager, which sends each one to two analytics
 * providers. A method packs its arguments into a fresh dictionary where it has any to name, and
 * passes it through the private Log helper with an event name and at most one number. The parts
 * after the colons in a name are dictionary keys: their values are appended to the name for one
 * provider, while the other gets the bare name and the whole dictionary. Name and keys must
 * therefore change together.
 */
namespace Korvessa.Game;

/// <summary>
/// The game's analytics events, one method each, so every caller sends the same name, value and
/// parameters. Names carry the parameters whose values go into the game-analytics event name.
/// </summary>
public static class TrackingEvents
{
    /// <summary>
    /// A key in the name that the dictionary lacks is sent as "null" with a warning. A null value
    /// goes out as 1. The manager adds its own entries to the dictionary it is given, so each call
    /// needs a new one.
    /// </summary>
    private static void Log(string name, float? value = null, Dictionary<string, object?>? parameters = null) =>
        TrackingManager.Instance.LogAppEvent(name, value, parameters);

    /// <summary>
    /// LevelStart(3, 120f) becomes "LevelStart:3" with value 120 for the first provider; the second
    /// gets "LevelStart" with both parameters.
    /// </summary>
    public static void LevelStart(int levelIdx, float totalPlayTime) =>
        Log("LevelStart:LevelIdx", totalPlayTime, new() { ["LevelIdx"] = levelIdx, ["PlayTime"] = totalPlayTime });

    /// <summary>
    /// Values follow the order of the keys in the name, so level 2, section 1 gives
    /// "SectionCleared:2:1".
    /// </summary>
    public static void SectionCleared(int levelIdx, int sectionIdx, float levelPlayTime) =>
        Log("SectionCleared:LevelIdx:SectionIdx", levelPlayTime,
            new() { ["LevelIdx"] = levelIdx, ["SectionIdx"] = sectionIdx, ["LevelPlayTime"] = levelPlayTime });

    /// <summary>The level-complete pair: the completion, then the level's play time.</summary>
    public static void LevelComplete(int levelIdx, float totalPlayTime, float levelPlayTime, int unitCount, int unitMaxLevel)
    {
        // The unit figures are not named after a colon, so they reach only the provider that
        // receives the dictionary.
        Log("LevelComplete:LevelIdx", totalPlayTime,
            new() { ["LevelIdx"] = levelIdx, ["UnitCount"] = unitCount, ["UnitMaxLevel"] = unitMaxLevel });
        // An event carries one number, so the level's own time needs a second event beside the
        // total.
        Log("LevelPlayTime:LevelIdx", levelPlayTime, new() { ["LevelIdx"] = levelIdx });
    }

    /// <summary>
    /// With no dictionary the name goes out whole, and the merge level travels only as the value.
    /// </summary>
    public static void UnitBuy(int mergeLevel) => Log("UnitBuy", mergeLevel);

    public static void UnitMerge(int newMergeLevel) => Log("UnitMerge", newMergeLevel);

    /// <summary>Source "HQ" for the passive income, else "Dropzone" + the zone's index.</summary>
    public static void UpgradeCurrencySource(int levelIdx, string source, int step, string cardToAutomate) =>
        Log("UpgradeCurrencySource:LevelIdx:Source:Step", step,
            new() { ["LevelIdx"] = levelIdx, ["Source"] = source, ["Step"] = step, ["CardToAutomate"] = cardToAutomate });

    /// <summary>
    /// "Source" is filled in by DropZoneParameters: level 4, zone 2 gives
    /// "DropZoneLiberate:4:Dropzone2".
    /// </summary>
    public static void DropZoneLiberate(int levelIdx, int zoneIndex, string cardId, float levelPlayTime) =>
        Log("DropZoneLiberate:LevelIdx:Source", levelPlayTime, DropZoneParameters(levelIdx, zoneIndex, cardId, levelPlayTime));

    public static void DropZoneAutomate(int levelIdx, int zoneIndex, string cardId, float levelPlayTime) =>
        Log("DropZoneAutomate:LevelIdx:Source", levelPlayTime, DropZoneParameters(levelIdx, zoneIndex, cardId, levelPlayTime));

    public static void CardUnlock(string cardId) => Log("CardUnlock:ID", null, new() { ["ID"] = cardId });

    /// <summary>From "PopUpUpgrade" or "DropZone".</summary>
    public static void CardUpgrade(string cardId, int newLevel, string from, int campaignLevel, float levelPlayTime) =>
        Log("CardUpgrade:ID:Level:From", null, new()
        {
            ["ID"] = cardId, ["Level"] = newLevel, ["From"] = from, ["CampaignLevel"] = campaignLevel, ["GlobalPlaytime"] = levelPlayTime,
        });

    /// <summary>Type "HC" or "Dropzone".</summary>
    public static void ChestOpen(string chestId, string type) => Log("ChestOpen:ID:Type", null, new() { ["ID"] = chestId, ["Type"] = type });

    /// <summary>Type "Free" or "RV".</summary>
    public static void ChestChestOpen(string chestId, string type) =>
        Log("ChestChestOpen:ID:Type", null, new() { ["ID"] = chestId, ["Type"] = type });

    /// <summary>
    /// The reward is stored as an enumeration value and written by its name when folded into the
    /// event name.
    /// </summary>
    public static void BoxClicked(bool rewarded, RewardDefinition.RewardType reward, float trackingAmount) =>
        Log("BoxClicked:Type:ID", trackingAmount, new() { ["Type"] = rewarded ? "RV" : "Classic", ["ID"] = reward });

    /// <summary>
    /// Type is fixed to "RV" here, unlike BoxClicked, which also has "Classic".
    /// </summary>
    public static void BoxTaken(RewardDefinition.RewardType reward, float trackingAmount) =>
        Log("BoxTaken:Type:ID", trackingAmount, new() { ["Type"] = "RV", ["ID"] = reward });

    /// <summary>Type "RV" or "Free".</summary>
    public static void Wheel(string type) => Log("Wheel:Type", null, new() { ["Type"] = type });

    public static void HCShopClicked() => Log("HCShopClicked");

    public static void TutoStepReached(string stepId, float time) => Log("TutoStepReached:StepID", time, new() { ["StepID"] = stepId });

    public static void TutoFinished(float time) => Log("TutoFinished", time);

    public static void RefreshPanel() => Log("RefreshPanel");

    public static void JoinPanel() => Log("JoinPanel");

    public static void AcceptedRating() => Log("AcceptedRating");

    public static void DeclinedRating() => Log("DeclinedRating");

    /// <summary>Attempt counts from 1; state and status are the names of the reachability and the result.</summary>
    public static void FetchTimeFailed(string internetState, string provider, int attempt, string status) =>
        Log("FetchTimeFailed:Provider:Attempt", null, new()
        {
            ["InternetState"] = internetState, ["Provider"] = provider, ["Attempt"] = attempt, ["Status"] = status,
        });

    public static void FirstTimeSync(float gameTime) => Log("FirstTimeSync", gameTime);

    /// <summary>
    /// The time sync popup sends this after hiding its blocker, once the game is initialised, so it
    /// follows FirstTimeSync.
    /// </summary>
    public static void InitComplete(float gameTime) => Log("InitComplete", gameTime);

    /// <summary>
    /// The name has no colon, but the manager appends the value of a lone parameter anyway; a
    /// second parameter here would stop that.
    /// </summary>
    public static void NotificationClicked(string notificationData) => Log("AND_NotifClicked", null, new() { ["ID"] = notificationData });

    /// <summary>
    /// Its keys must keep matching the names used by both drop zone events.
    /// </summary>
    private static Dictionary<string, object?> DropZoneParameters(int levelIdx, int zoneIndex, string cardId, float levelPlayTime) => new()
    {
        ["LevelIdx"] = levelIdx, ["Source"] = "Dropzone" + zoneIndex, ["CardToAutomate"] = cardId, ["LevelPlayTime"] = levelPlayTime,
    };
}
