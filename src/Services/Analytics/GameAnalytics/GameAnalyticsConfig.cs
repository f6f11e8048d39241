namespace Velgor.Analytics;

/// <summary>Settings of the game-analytics bridge; the SDK keeps its own settings.</summary>
public sealed class GameAnalyticsConfig : AnalyticsConfigTemplate
{
    public GameAnalyticsConfig()
    {
        name = "GameAnalytics";
        linkToMenu = "Window/GameAnalytics/Select Settings";
    }
}
