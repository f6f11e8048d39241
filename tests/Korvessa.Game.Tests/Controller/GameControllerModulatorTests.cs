/*
 * Checks that the controller's modulators follow the cards: a gain or an upgrade changes what
 * GetModulator returns and raises OnModulatorsRefresh once, and a destroyed controller stops
 * reacting. Both tests subscribe after StartGame, so refreshes during start-up are not counted.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class GameControllerModulatorTests : GameSceneFixture
{
    [Fact]
    public void A_card_gained_or_upgraded_changes_the_modulators_at_once_refreshed_once_per_change()
    {
        StartGame();
        var refreshes = 0;
        Controller.OnModulatorsRefresh += () => refreshes++;
        var deck = Controller.CurrentDeck!;
        var kevlar = deck.GetCardByID("kevlar_vests")!;

        Controller.GainCard(kevlar.ID, 3);
        var gained = Controller.GetModulator(kevlar.ModulatorID, -1);
        CardUtility.UpgradeCard(kevlar, Controller.CurrentProgressionSave!.GetCardUpgrade(kevlar.ID)!, "Test");
        var upgraded = Controller.GetModulator(kevlar.ModulatorID, -1);

        // The expected values come from the card itself, its neutral modulator applied at 1 after
        // the gain and at 2 after the upgrade.
        Assert.Equal(kevlar.ApplyModulator(kevlar.NeutralModulator, 1), gained);
        Assert.Equal(kevlar.ApplyModulator(kevlar.NeutralModulator, 2), upgraded);
        Assert.Equal(2, refreshes);
    }

    [Fact]
    public void A_destroyed_controller_no_longer_listens_to_card_changes()
    {
        StartGame();
        var controller = Controller;
        var refreshes = 0;
        controller.OnModulatorsRefresh += () => refreshes++;
        EngineObject.Destroy(controller.sceneObject);
        // The step lets the destruction take effect before the card update is raised.
        EngineLoop.Step(Frame);

        CardUtility.CallForUpdate("kevlar_vests");

        Assert.Equal(0, refreshes);
    }
}
