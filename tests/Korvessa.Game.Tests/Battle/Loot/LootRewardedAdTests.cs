/*
 * Follows one rewarded box from tap to payment through the real popup and ads service, with the
 * fixture's clock driving both. The services come up first and an ad has to be ready before the
 * box is tapped. The popup then closes long before the ad does, and the box must wait for the ad,
 * not for the popup.
 */
using Korvessa.Engine;
using Velgor.ServicesManagerNS;

namespace Korvessa.Game.Tests;

/// <summary>A rewarded-video box with the real offer popup and the ads service over the scripted stand-in SDK.</summary>
public sealed class LootRewardedAdTests
{
    [Fact]
    public void An_ad_that_runs_for_seconds_after_the_popup_closed_still_pays_the_box_once_and_frees_the_taps()
    {
        var f = new AdsGameFixture(inEurope: false);
        using (f)
        {
            var holder = new SceneObject("Services");
            // The holder stays inactive until Settings is assigned, so the manager is activated
            // with its settings in place.
            holder.SetActive(false);
            holder.AddComponent<ServicesManager>().Settings = new ServicesManagerSettings(false, AdsGameFixture.Services);
            holder.SetActive(true);
            new SceneObject("Ads").AddComponent<AdManager>();
            var popup = GameUi.Build().PopUpRvLoot!;
            // Waits at most 200 steps of 0.05, or 10 seconds; the assertion below tells a ready ad
            // from a wait that ran out.
            for (var i = 0; i < 200 && !AdManager.IsRewardedReady; i++) f.Run(0.05);
            Assert.True(AdManager.IsRewardedReady);

            var paid = new List<RewardDefinition>();
            Loot.Paid += paid.Add;
            var level = new LevelSave();
            var loot = Loot.Create(new SceneObject("Board").transform);
            var reward = new RewardDefinition(RewardDefinition.RewardType.SoftCurrency, new HugeNumber(40));
            MainThread.Post(() =>
            {
                loot.Init(level.CreateLoot(2, 3, reward, Loot.BoxType.RV), true);
                loot.OnClick(null);
            });
            f.Run(0.5);
            Assert.True(popup.IsOpened);

            // The player reads the offer for a while, then takes the ad: the popup closes and the ad plays on.
            f.Run(3);
            MainThread.Post(popup.OnClick);
            f.Run(0.1);
            Assert.False(popup.IsOpened);
            f.Run(5.5);
            // The popup closed over 5 seconds ago, yet the block on loot taps must hold while the
            // ad is open.
            Assert.True(Loot.IsRVLootClicked);
            Assert.Empty(paid);

            f.Sdk.CloseFullscreenAd();
            f.Run(3);

            Assert.Same(reward, Assert.Single(paid));
            Assert.False(Loot.IsRVLootClicked);
            Assert.False(loot);
        }
    }
}
