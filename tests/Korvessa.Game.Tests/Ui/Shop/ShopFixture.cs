using Korvessa.Engine;
using Microsoft.Extensions.Time.Testing;
using Velgor.Utils;

namespace Korvessa.Game.Tests;

/// <summary>
/// The game scene with its shop, on a fake device clock taken as the trusted time, a network, and ads that
/// answer only when a test says so.
/// </summary>
public abstract class ShopFixture : UiSceneFixture, IDisposable
{
    protected static readonly DateTime Now = new(2026, 6, 1, 8, 0, 0, DateTimeKind.Utc);
    protected readonly FakeTimeProvider Clock = new(Now);
    protected readonly List<(string Placement, AdManager.AdDelegate Answer)> Shows = [];
    protected bool AdReady = true;

    protected ShopFixture() => DeviceClock.Provider = Clock;

    protected PopUpShop Shop => Ui.PopUpShop!;

    protected LimitedSupplyFreeStuffSave ChestSupply => Controller.CurrentProgressionSave!.ChestSupply;

    protected CampaignDefinition Campaign => Controller.CurrentCampaignDefinition!;

    /// <summary>Starts the game with the shop's ads replaced; the chest supply holds the given stock.</summary>
    protected void StartShop(float free = 0f, float ad = 0f)
    {
        StartUi();
        InternetTime.Instance!.UseMachineTime = true;
        Reachability.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        Shop.ShowRewarded = (placement, answer) => Shows.Add((placement, answer));
        Shop.IsRewardedReady = () => AdReady;
        SetStock(free, ad);
    }

    protected void SetStock(float free, float ad)
    {
        ChestSupply.LastSyncTime = Clock.GetUtcNow().UtcDateTime;
        ChestSupply.FreeRemaining = free;
        ChestSupply.RVRemaining = ad;
    }

    protected void OpenShop(string? focus = null)
    {
        Ui.OpenShopPopup(focus);
        EngineLoop.Step(Frame);
    }

    protected ShopItem Tile(string id) => Shop.ShopItems.First(t => EngineObject.Exists(t) && t.Item.ID == id);

    protected static string PriceOf(ShopItem tile) => tile._price!.text;

    /// <summary>Steps enough frames for the tiles' periodic refresh to run.</summary>
    protected static void StepRefresh()
    {
        for (var i = 0; i < 16; i++) EngineLoop.Step(Frame);
    }

    public new void Dispose()
    {
        DeviceClock.Provider = TimeProvider.System;
        base.Dispose();
    }
}
