/*
 * Stands in for the game behind IEconomyHost: a test sets the saves, campaign and clock it needs,
 * runs economy code, then reads the recorded calls from the lists. The constructor publishes the
 * instance through the static EconomyHost.Current and Dispose withdraws it.
 */
namespace Korvessa.Game.Tests;

/// <summary>A running game as the economy sees it; installed for one test and removed after.</summary>
public sealed class FakeEconomyHost : IEconomyHost, IDisposable
{
    public FakeEconomyHost(CampaignDefinition? campaign = null)
    {
        CurrentCampaign = campaign;
        EconomyHost.Current = this;
    }

    public CampaignDefinition? CurrentCampaign { get; set; }

    public LevelSave? CurrentLevelSave { get; set; } = new();

    public MetaProgressionSave? CurrentProgressionSave { get; set; } = new();

    /// <summary>
    /// Stays null until a test supplies a time.
    /// </summary>
    public DateTime? InternetNow { get; set; }

    /// <summary>
    /// One entry per request, holding its importance flag, so the count is the number of saves
    /// asked for.
    /// </summary>
    public List<bool> SaveRequests { get; } = [];

    public List<(string Name, IReadOnlyDictionary<string, object> Parameters)> Events { get; } = [];

    public List<(string CardId, int Level)> TutorialUpgrades { get; } = [];

    public void RequireSave(bool important) => SaveRequests.Add(important);

    public void LogAppEvent(string eventName, IReadOnlyDictionary<string, object> parameters) => Events.Add((eventName, parameters));

    public List<string> TutorialNewCards { get; } = [];

    public void OnCardUpgraded(string cardId, int newLevel) => TutorialUpgrades.Add((cardId, newLevel));

    public void OnNewCardGained(string cardId) => TutorialNewCards.Add(cardId);

    public void Dispose()
    {
        // Clears the slot only while this instance still holds it, so disposing an older host does
        // not remove a newer one.
        if (EconomyHost.Current == this) EconomyHost.Current = null;
    }
}
