namespace Korvessa.Game;

public sealed partial class Balancing
{
    // A chest per section, and the share of the shop's free and ad chests a player collects over the level's time.
    private void AddLevelChestExpectations(LevelInstance level, float timeGoalMinutes)
    {
        for (var section = 0; section < level.SectionCount; section++) level.AddChestExpectations(ChestIdAt(level.ChestIndexBySection(section), level), 1);
        var supply = RunCampaign!.ChestsSupply;
        var collected = timeGoalMinutes / 60.0 * (supply.FreePerHours + supply.RVPerHours) * ShopChestPercentCollect / 100.0;
        var silver = RunCampaign.SilverChestProbability * collected / 100.0;
        level.AddChestExpectations(ChestIdAt(0, level), (int)Math.Round(collected - silver, MidpointRounding.ToEven));
        level.AddChestExpectations(ChestIdAt(1, level), (int)Math.Round(silver, MidpointRounding.ToEven));
    }
}
