using System.Numerics;
using Korvessa.Engine;
using Velgor.ServicesManagerNS;

namespace Korvessa.Game.Tests;

/// <summary>
/// A rewarded-video box tapped on the board of the game scene, its offer and the ads service over the
/// scripted stand-in SDK: the whole way from the tap to the payment, the failure message or the loss.
/// </summary>
public sealed class PopUpRVLootFlowTests : IDisposable
{
    private readonly List<RewardDefinition> _paid = [];
    private readonly string _folder = Directory.CreateTempSubdirectory("korvessa-rv-flow-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private AdsGameFixture StartGame() => AdsGameFixture.StartGameWithRewardedReady(_folder);

    private static Loot BoxOnTheBackLine(AdsGameFixture f)
    {
        var controller = GameController.Instance!;
        var board = controller.CurrentBattleField!;
        Loot? loot = null;
        MainThread.Post(() =>
        {
            var slot = board.GetFirstAvailableSlotInBackLine()!;
            loot = Loot.Create(board.transform);
            loot.Init(controller.CurrentLevelSave!.CreateLoot(slot.X, slot.Z, new RewardDefinition(RewardDefinition.RewardType.SoftCurrency, 500), Loot.BoxType.RV), true);
            loot.BindToGrid();
        });
        f.Run(0.1);
        return loot!;
    }

    // A finger tap on the box, through the board's input.
    private static void Tap(AdsGameFixture f, Loot loot)
    {
        var screen = Camera.main!.WorldToScreenPoint(loot.transform.position);
        var at = new Vector2(screen.X, screen.Y);
        Input.SetPointer(at, true);
        f.Run(0.05);
        Input.SetPointer(at, false);
        f.Run(0.5);
    }

    public static TheoryData<string> Ends => new() { "watched", "skipped", "failed to show", "closed" };

    [Theory]
    [MemberData(nameof(Ends))]
    public void A_rewarded_box_pays_once_only_for_a_watched_ad_and_every_other_end_loses_it_and_frees_the_taps(string end)
    {
        using var f = StartGame();
        Loot.Paid += _paid.Add;
        var ui = UIController.Instance!;
        var box = BoxOnTheBackLine(f);
        Tap(f, box);
        Assert.True(ui.PopUpRvLoot!.IsOpened);
        Assert.True(Loot.IsRVLootClicked);

        if (end == "closed")
        {
            MainThread.Post(ui.PopUpRvLoot.OnCloseButtonClicked);
        }
        else
        {
            if (end == "failed to show")
            {
                Korvessa.Services.MediationSdkCommands.Register();
                Assert.True(DebugConsole.Run("ads_fail_display rewarded on").Success);
            }

            MainThread.Post(ui.PopUpRvLoot.OnClick);
            f.Run(end == "watched" ? 5.5 : 1);
            f.Sdk.CloseFullscreenAd();
        }

        f.Run(4); // a skipped ad reports after its waiting screen
        Assert.False(box);
        Assert.False(Loot.IsRVLootClicked);
        Assert.Equal(end == "watched" ? 1 : 0, _paid.Count);
        var failed = end is "skipped" or "failed to show";
        Assert.Equal(failed, ui.OpenedPopUps.Any(p => p is PopUpInfo));

        // Once the player has read the message, the next box can be tapped.
        if (failed) MainThread.Post(ui.CloseAllPopUps);
        f.Run(0.2);
        var next = BoxOnTheBackLine(f);
        Tap(f, next);
        Assert.True(next.Clicked);
    }

    [Fact]
    public void A_reward_arriving_after_the_offer_was_opened_again_pays_the_box_whose_ad_it_was()
    {
        using var f = StartGame();
        Loot.Paid += _paid.Add;
        var ui = UIController.Instance!;
        var box = BoxOnTheBackLine(f);
        Tap(f, box);
        MainThread.Post(ui.PopUpRvLoot!.OnClick);
        f.Run(1);

        var later = new List<bool>();
        MainThread.Post(() => ui.PopUpRvLoot.Open(new RewardDefinition(RewardDefinition.RewardType.UpgradeCurrency, 9), later.Add));
        f.Run(4.5);
        f.Sdk.CloseFullscreenAd();
        f.Run(2);

        Assert.Equal(500, Assert.Single(_paid).Amount.ToLossyInt());
        Assert.Empty(later); // the later offer is still open and unanswered
        MainThread.Post(ui.PopUpRvLoot.OnCloseButtonClicked);
        f.Run(0.1);
        Assert.Equal([false], later);
    }
}
