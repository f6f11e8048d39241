/*
 * Starts the whole game from a written save holding one upgraded card and one grenade, to check
 * that the card's modulator reaches the grenade's damage.
 */
namespace Korvessa.Game.Tests;

public sealed class GrenadeInGameTests : GameSceneFixture
{
    [Fact]
    public void A_grenade_deals_its_damages_times_the_grenade_modulator_of_the_upgraded_cards()
    {
        var save = new KVSave();
        save.CampaignProgression.CardsUpgrades.Add(new CardUpgrade("frag_grenades", 1));
        save.CampaignLevel.CreatePowerUp(0, 4, 2, "GrenadePU");
        // Has to be written before StartGame, which loads it.
        WriteSave(save);
        var controller = StartGame();
        var modulator = controller.GetModulator(Consts.GRENADE_MODULATOR, 1);
        // With a modulator of 1 the damage check below would pass even if the upgrade were
        // ignored.
        Assert.NotEqual(1d, modulator);
        var grenade = Assert.IsType<PowerUpGrenade>(Assert.Single(controller.PowerUps));
        var target = controller.CurrentBattleField!.CurrentLevel!.Enemies[0];
        var before = target.Save!.DamageTaken;

        grenade.Explode(target);

        Assert.Equal(3600d * modulator, target.Save.DamageTaken - before);
        Assert.Empty(controller.CurrentLevelSave!.PowerUps);
    }
}
