using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// What the economy asks of the running game: the campaign and saves being played, internet time,
/// saving, tracking and the tutorial. The game controller implements it and installs itself in
/// <see cref="EconomyHost.Current"/> when it binds a campaign; tests install a fake.
/// </summary>
public interface IEconomyHost
{
    CampaignDefinition? CurrentCampaign { get; }

    LevelSave? CurrentLevelSave { get; }

    MetaProgressionSave? CurrentProgressionSave { get; }

    /// <summary>The trusted current time, or none while internet time is out of sync.</summary>
    DateTime? InternetNow { get; }

    void RequireSave(bool important);

    void LogAppEvent(string eventName, IReadOnlyDictionary<string, object> parameters);

    /// <summary>Tells the tutorial that a card reached a new level.</summary>
    void OnCardUpgraded(string cardId, int newLevel);

    /// <summary>Tells the tutorial that a card was gained for the first time.</summary>
    void OnNewCardGained(string cardId);
}

public static class EconomyHost
{
    // An engine reset drops the running game, and with it the host.
    static EconomyHost() => EngineLoop.AddResetHandler(() => Current = null);

    public static IEconomyHost? Current { get; set; }

    public static CardsDeck? CurrentDeck => Current?.CurrentCampaign?.Deck;
}
