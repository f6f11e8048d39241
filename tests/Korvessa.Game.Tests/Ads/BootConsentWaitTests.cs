/*
 * Checks what lets the game scene load after the boot while the ads SDK never starts
 * (startDelaySeconds is -1). Each test loads the boot scene through AdsGameFixture, runs the clock
 * and reads GameSceneLoaded. In Europe the load waits for the popup's answer; elsewhere the GDPR
 * service has already reported. Both end with IsInitialized still false, so the load cannot have
 * come from finished services.
 */
using Velgor.ServicesManagerNS;
using Velgor.Services.ExternalServices.GDPR;
using static Velgor.Services.ExternalServices.GDPR.HeadlessGDPRViewFactory;
using STATE = Velgor.Services.ExternalServices.GDPR.VelgorGDPRProvider.STATE;

namespace Korvessa.Game.Tests;

public class BootConsentWaitTests
{
    [Fact]
    public void In_Europe_with_nothing_stored_the_boot_waits_for_the_popup_then_loads_without_waiting_for_the_ads()
    {
        // The SDK never starts: only the consent answer can let the game in.
        using var f = new AdsGameFixture(inEurope: true, sdk: s => s.startDelaySeconds = -1);
        f.LoadBootScene();
        f.Run(2);
        Assert.False(f.GameSceneLoaded);

        var gdpr = ServicesManager.Instance!.GetService<GDPRManager>(true)!;
        var page = ((VelgorGDPRProvider)gdpr.Provider!).PopUp!.PageDictionary[STATE.FIRST_OPEN];
        ((PlainToggle)page.Views.Toggles["YearOld"]).Click();
        ((PlainToggle)page.Views.Toggles["Agree"]).Click();
        ((PlainButton)page.Views.MainButton!).Click();

        f.Run(0.2);
        Assert.True(f.GameSceneLoaded);
        Assert.False(ServicesManager.Instance.IsInitialized);
    }

    [Fact]
    public void A_consent_service_that_reported_before_the_boot_listened_still_lets_the_game_load()
    {
        using var f = new AdsGameFixture(inEurope: false, sdk: s => s.startDelaySeconds = -1);
        f.LoadBootScene();
        // Read before f.Run: the report is already made, so a boot that only waited for a later
        // one would hang here.
        Assert.True(ServicesManager.Instance!.GetService<GDPRManager>(true)!.HasReported);

        f.Run(0.2);
        Assert.True(f.GameSceneLoaded);
        Assert.False(ServicesManager.Instance.IsInitialized);
    }
}
