/*
 * Pins the crate and loot numbers that GameControllerSettings.Load returns, and checks that
 * DesignerData.Parse refuses out-of-range values with an error naming both the source and the
 * field. No scene is needed, as the settings are parsed on their own.
 */
namespace Korvessa.Game.Tests;

public sealed class GameControllerSettingsTests
{
    [Fact]
    public void The_crate_odds_come_from_the_designer_settings()
    {
        var game = GameControllerSettings.Load();

        Assert.Equal((0.2f, 0.1f, 0.5f), (game.CrateSCProba, game.CrateUCProba, game.CrateUnitProba));
        Assert.Equal([5, 5, 5, 10, 10, 15], game.CrateUCDrops);
        Assert.Equal([100, 100, 150, 200, 250], game.CrateRVUCDrops);
        Assert.Equal((0.5f, 0.75f), (game.LootUnitLevelPercentageRV.Min, game.LootUnitLevelPercentageRV.Max));
        Assert.Equal((5f, 10f), (game.LootSCGPSMinutesRV.Min, game.LootSCGPSMinutesRV.Max));
    }

    [Theory]
    [InlineData("\"CrateUnitProba\":0.9", "CrateUnitProba")]
    [InlineData("\"CrateSCProba\":-0.1", "CrateSCProba")]
    [InlineData("\"CrateUCDrops\":[]", "CrateUCDrops")]
    [InlineData("\"CrateRVUCDrops\":[100,0]", "CrateRVUCDrops")]
    [InlineData("\"GrenadeLevelPercentage\":{\"Min\":0.5,\"Max\":0.25}", "GrenadeLevelPercentage")]
    [InlineData("\"LootUnitLevelPercentageRV\":{\"Min\":0.5,\"Max\":1.5}", "LootUnitLevelPercentageRV")]
    [InlineData("\"LootSCGPSMinutes\":{\"Min\":0,\"Max\":2}", "LootSCGPSMinutes")]
    public void Bad_crate_odds_are_refused_naming_the_file_and_the_field(string field, string name)
    {
        // Each row's fragment is spliced in after a campaign entry, so the bad field is the one
        // under test. The rows cover a probability above 1 or below 0, an empty list, a zero drop,
        // Min above Max (0.5 over 0.25), a percentage above 1 and a zero minimum.
        var error = Assert.Throws<DesignerDataException>(() => DesignerData.Parse<GameControllerSettings>(
            "{\"MainCampaignDefinition\":\"Campaigns/MainCampaign\"," + field + "}", "Game/BadSettings"));
        Assert.Contains("Game/BadSettings", error.Message);
        Assert.Contains(name, error.Message);
    }
}
