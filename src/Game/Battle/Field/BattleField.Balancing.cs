namespace Korvessa.Game;

public sealed partial class BattleField
{
    // A board standing alone (tests, benchmarks) has no balancing and keeps its template's levels.
    partial void RunBalancing(LevelInstance? level, MetaExpectation? expectations)
    {
        if (Balancing.Instance is not { } balancing || level is null || !ReferenceEquals(level, CurrentLevel)) return;
        var controller = Controller ?? GameController.Instance;
        var campaignLevel = controller?.CurrentProgressionSave?.CurrentLevel ?? 1;
        var goal = controller?.CurrentCampaignDefinition?.GetCurrentTimeGoalForLevel(campaignLevel) ?? 0f;
        balancing.BalanceLevel(this, goal, expectations);
    }
}
