/*
 * Starts a game with a rewarded ad ready, leaves one notification pending, opens the ad and then
 * reports that the application is quitting. It passes when the refresh event stayed silent and the
 * earlier notification is still the only one pending.
 */
using Korvessa.Engine;
using Velgor.ServicesManagerNS;

namespace Korvessa.Game.Tests;

/// <summary>Quitting the game while a rewarded ad is on screen, with the ads service over the scripted stand-in SDK.</summary>
public sealed class NotificationsDuringAdTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("korvessa-notif-ad-").FullName;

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

    [Fact]
    public void Quitting_while_a_rewarded_ad_is_showing_plans_nothing_and_cancels_nothing()
    {
        using var f = AdsGameFixture.StartGameWithRewardedReady(_folder);
        var asked = false;
        NotificationManager.Instance!.OnRefreshPushNotification += () => asked = true;
        NotificationManager.ScheduleNotification("Still pending", DateTime.Now.AddHours(2), false);
        MainThread.Post(() => _ = AdManager.Instance!.ShowRewarded("rv_loot", _ => { }));
        f.Run(0.1);
        // Guards the setup: if the posted call had not opened the ad during Run, the checks below
        // would say nothing about quitting in mid-ad.
        Assert.True(AdManager.IsInAd);

        Application.NotifyQuitting();

        Assert.False(asked);
        Assert.Equal(["Still pending"], DesktopNotifications.Pending.Select(n => n.Text));
    }
}
