/*
 * Starts the real game scene from a save file and looks at the level that results. A save has to
 * be written before StartGame, which reads it and builds the level the campaign points to. The
 * tests cover a normal start, a level file that cannot be built and the gifts a new level drops.
 * Save and scene are compared at the end, since a start also writes to the save.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class LevelLoadingTests : GameSceneFixture
{
    [Fact]
    public void The_saved_level_is_built_bound_and_fighting_once_the_game_has_started()
    {
        var save = new KVSave();
        save.CampaignLevel.CreatePlayerUnit("Rifleman", 3, 3, 7);
        WriteSave(save);

        var controller = StartGame();

        var board = controller.CurrentBattleField!;
        Assert.Equal("Onboarding01", controller.CurrentLevel!.Name);
        // The save began without enemy records, so equal counts mean that binding made one for
        // each enemy of the level.
        Assert.Equal(controller.CurrentLevel.Enemies.Count, Save.CampaignLevel.EnemyUnits.Count);
        var soldier = Assert.Single(board.Allies);
        Assert.NotEmpty(soldier.Targeting);
        Assert.True(Save.CampaignLevel.NotANewLevel);
        Assert.Equal(board.EnemyFrontMaxZ - 0.5f, board.FloorMat!.GetFloat("_FrontLinePosZ"));
        EngineLoop.StepSeconds(2f);
        Assert.Contains(Save.CampaignLevel.EnemyUnits, r => r.DamageTaken > 0);
    }

    [Fact]
    public void A_level_file_that_fails_to_load_is_logged_and_leaves_an_empty_board()
    {
        using var copy = new DesignerDataTests.ResourcesCopy();
        // The edit goes into a copy of the resources and makes one enemy's section index invalid,
        // which stops the build before any part of the level reaches the board.
        copy.EditPath("Levels/Onboarding01", "Enemies[0].SectionIndex", "4");
        var save = new KVSave();
        save.CampaignLevel.CreatePlayerUnit("Rifleman", 1, 3, 7);
        WriteSave(save);
        using var log = Log.Capture();

        var controller = StartGame();

        Assert.Contains(log.At(LogLevel.Error), m => m.StartsWith("Level \"Levels/Onboarding01\" could not be built: Designer data \"Levels/Onboarding01\": Enemies[0].SectionIndex", StringComparison.Ordinal));
        var board = controller.CurrentBattleField!;
        Assert.Null(board.CurrentLevel);
        Assert.Null(controller.CurrentLevel);
        Assert.Empty(board.Allies);
        Assert.Equal(0, board.LevelTotalZ);
        Assert.Empty(EngineObject.FindObjectsOfType<LevelInstance>(true));
        // The records wait in the save for a level that loads.
        Assert.Single(Save.CampaignLevel.PlayerUnits);
        EngineLoop.StepFrames(10);
        Assert.Empty(log.At(LogLevel.Exception));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 3)]
    public void A_new_level_from_the_third_on_drops_its_start_gifts_as_boxes_on_the_back_line(int campaignLevel, int gifts)
    {
        var save = new KVSave();
        save.CampaignProgression.CurrentLevel = campaignLevel;
        WriteSave(save);

        var controller = StartGame();

        Assert.Equal(gifts, Save.CampaignLevel.Loots.Count);
        Assert.All(Save.CampaignLevel.Loots, l => Assert.Equal(Loot.BoxType.Classic, l.BoxType));
        // (2, 3) and (3, 3) are the two rows the van keeps clear ahead of it while the HUD is shown.
        Assert.Equal(new[] { (0, 3), (1, 3), (4, 3) }.Take(gifts), Save.CampaignLevel.Loots.Select(l => (l.X, l.Z)));
        Assert.Equal(controller.CurrentLevel!.StartLevelGifts.Take(gifts).Select(g => g.Type), Save.CampaignLevel.Loots.Select(l => l.Reward!.Type));

        // Started once: a second start gives nothing more.
        controller.SaveImmediate();
        EngineLoop.Reset();
        SceneManager.Register(MainScene.BuildIndex, MainScene.SceneName, s => MainScene.Build(s, Settings));
        DataFolder.Set(Folder);
        StartGame();
        Assert.Equal(gifts, Save.CampaignLevel.Loots.Count);
    }
}
