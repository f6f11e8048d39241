/*
 * Lets the economy reach the controller through IEconomyHost: the explicit members are callable
 * only through that interface, read the live state on each access, and pass events on to tracking
 * and the tutorial.
 */
namespace Korvessa.Game;

/// <summary>What the economy reads of the running game.</summary>
public sealed partial class GameController : IEconomyHost
{
    CampaignDefinition? IEconomyHost.CurrentCampaign => CurrentCampaignDefinition;

    LevelSave? IEconomyHost.CurrentLevelSave => CurrentLevelSave;

    MetaProgressionSave? IEconomyHost.CurrentProgressionSave => CurrentProgressionSave;

    /// <summary>
    /// Null without an InternetTime instance, so callers must handle an unknown time.
    /// </summary>
    DateTime? IEconomyHost.InternetNow => InternetTime.Instance?.GetInternetTime();

    void IEconomyHost.LogAppEvent(string eventName, IReadOnlyDictionary<string, object> parameters) =>
        TrackingManager.Instance.LogAppEvent(eventName, null, parameters.ToDictionary(p => p.Key, p => (object?)p.Value));

    void IEconomyHost.OnCardUpgraded(string cardId, int newLevel) => TutorialManager.Instance?.OnCardUpgraded(cardId, newLevel);

    void IEconomyHost.OnNewCardGained(string cardId) => TutorialManager.Instance?.OnNewCardGained(cardId);
}
