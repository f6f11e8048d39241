/*
 * Runs the consent service inside the ads fixture and follows an answer from the popup to the
 * cache, the analytics events and the ads SDK. Outside Europe the service accepts every target by
 * itself; in Europe it stays in progress until the first page is confirmed, and that holds back
 * the ads service behind it. The small helpers reach the live popup through the provider and click
 * its headless widgets. Most checks therefore start the services first, then tick and confirm,
 * then run the clock until the locator is done.
 */
using Korvessa.Engine;
using Velgor.Analytics;
using Velgor.ServicesManagerNS;
using Velgor.Services.ExternalServices.GDPR;
using Velgor.Services.Monetization.Ads;
using static Velgor.Services.ExternalServices.Analytics.GDPREvents;
using static Velgor.Services.ExternalServices.GDPR.GDPRManager;
using static Velgor.Services.ExternalServices.GDPR.HeadlessGDPRViewFactory;
using STATE = Velgor.Services.ExternalServices.GDPR.VelgorGDPRProvider.STATE;

namespace Korvessa.Services.Tests;

public class ConsentServiceTests
{
    /// <summary>
    /// Use this only where a popup was built, as in the European cases here: outside Europe the
    /// provider's PopUp is null.
    /// </summary>
    private static VelgorGDPRPopUp PopUp(AdsServicesFixture f) => ((VelgorGDPRProvider)f.Gdpr.Provider!).PopUp!;

    private static GDPRPopUpPage Page(AdsServicesFixture f, STATE state) => PopUp(f).PageDictionary[state];

    /// <summary>
    /// A click flips the toggle, so ticking the same role twice clears it again.
    /// </summary>
    private static void Tick(GDPRPopUpPage page, string role) => ((PlainToggle)page.Views.Toggles[role]).Click();

    private static PlainButton MainButton(GDPRPopUpPage page) => (PlainButton)page.Views.MainButton!;

    [Fact]
    public void Outside_Europe_every_target_is_accepted_stored_and_reported_without_a_popup()
    {
        using var f = new AdsServicesFixture(inEurope: false);
        var locator = f.StartServices();

        Assert.Equal(ServiceStatus.SUCCESS, locator.GetServiceStatus<GDPRManager>());
        var stored = f.Cache.GetObject<UserData>(CONSENT_CACHE_KEY)!;
        Assert.Equal(["ADS", "COPPA", "ANALYTICS", "ALREADY_READ"], stored.Consents.Select(c => c.ServiceId));
        Assert.All(stored.Consents, c => Assert.Equal(CONSENT_TYPE.ACCEPTED, c.ConsentType));
        // Pins the raw saved text, in which ACCEPTED is written as 1. A renamed field or a
        // renumbered enum shows up here before it can make saved answers unreadable.
        Assert.Equal("""{"value":{"_consents":[{"_serviceId":"ADS","_consentType":1},{"_serviceId":"COPPA","_consentType":1},"""
            + """{"_serviceId":"ANALYTICS","_consentType":1},{"_serviceId":"ALREADY_READ","_consentType":1}]}}""",
            PreferenceStore.GetString(CONSENT_CACHE_KEY));
        Assert.Equal(["set consent GDPR ADS", "set consent GDPR COPPA", "set consent GDPR ANALYTICS", "set consent GDPR ALREADY_READ"],
            f.Analytics.EventNames.Where(n => n.StartsWith("set consent")));
        Assert.Contains(("gdpr consent ADS", (object?)"ACCEPTED"), f.Analytics.Properties);
        Assert.Null(((VelgorGDPRProvider)f.Gdpr.Provider!).PopUp);
        Assert.True(AnalyticsConsent.Allows());
    }

    [Fact]
    public void Outside_Europe_a_stored_refusal_still_reads_as_accepted_and_nothing_is_sent_again()
    {
        using var f = new AdsServicesFixture(inEurope: false);
        var data = new UserData();
        data.SetConsent("ADS", CONSENT_TYPE.DENIED);
        foreach (var t in new[] { "COPPA", "ANALYTICS", "ALREADY_READ" }) data.SetConsent(t, CONSENT_TYPE.ACCEPTED);
        // Only the executor and the cache start here, so the refusal can be written before any
        // consent service reads it.
        var locator = f.StartServices("Velgor.MainThreadExecutor, MainThreadExecutor", "Velgor.DataCacheLocalNS.DataCacheLocal, DataCacheLocal");
        f.Cache.SetObject(CONSENT_CACHE_KEY, data);
        var gdpr = new GDPRManager();
        gdpr.Init();

        Assert.Equal(CONSENT_TYPE.ACCEPTED, gdpr.GetUserConsent(CONSENT_TARGET.ADS));
        // Exactly one event goes out for ADS, whose answer moves from the stored refusal to an
        // acceptance.
        Assert.Single(f.Analytics.EventNames, n => n == "set consent GDPR ADS");
        // This manager was made by hand and the locator does not know it, so the fixture's Dispose
        // cannot reset it.
        gdpr.ResetService();
    }

    [Fact]
    public void In_Europe_with_nothing_stored_the_services_wait_for_the_popup_and_its_answers_reach_the_sdk()
    {
        using var f = new AdsServicesFixture(inEurope: true);
        var locator = f.StartServices();

        Assert.Equal(ServiceStatus.IN_PROGRESS, locator.GetServiceStatus<GDPRManager>());
        // The ads service comes after consent in the start list and must not begin while the
        // player is still deciding.
        Assert.Equal(ServiceStatus.NOT_STARTED, locator.GetServiceStatus<AdsManager>());
        Assert.Contains(f.Analytics.Events, e => e.Key == "show popup GDPR" && Equals(e.Parameters["location"], "Init") && Equals(e.Parameters["custom"], true));
        Assert.False(AnalyticsConsent.Allows());

        var first = Page(f, STATE.FIRST_OPEN);
        Assert.True(first.Views.Page.Active);
        Assert.All(first.Toggles.Values, t => Assert.False(t.IsEnabled));
        Assert.False(MainButton(first).Interactable);

        // Confirm needs YearOld and Agree together: one alone leaves it disabled, and clearing
        // Agree disables it again. Ads and Analytics play no part in this, because refusing them
        // is a valid answer.
        Tick(first, "YearOld");
        Assert.False(MainButton(first).Interactable);
        Tick(first, "Agree");
        Assert.True(MainButton(first).Interactable);
        Tick(first, "Agree");
        Assert.False(MainButton(first).Interactable);
        Tick(first, "Agree");
        Tick(first, "Ads");
        MainButton(first).Click();

        Assert.Equal(ServiceStatus.SUCCESS, locator.GetServiceStatus<GDPRManager>());
        Assert.Equal(CONSENT_TYPE.ACCEPTED, f.Gdpr.GetUserConsent(CONSENT_TARGET.ADS));
        // Analytics was never ticked, and confirming the page turns that into a stored refusal.
        Assert.Equal(CONSENT_TYPE.DENIED, f.Gdpr.GetUserConsent(CONSENT_TARGET.ANALYTICS));
        Assert.False(AnalyticsConsent.Allows());

        f.RunUntil(() => locator.IsInitialized, 5);
        Assert.Equal(true, f.Sdk.HasUserConsent);
        // An accepted ADS answer gives an empty option list, while the restart test below shows a
        // refusal giving LDU.
        Assert.Equal([], f.Sdk.Network.DataProcessingOptions!);

        // Analytics refused: the reminder comes once, on the next frame, and closing it is final.
        f.Run(0.1);
        Assert.Equal(STATE.NOTIFICATION, PopUp(f).ActualState);
        MainButton(Page(f, STATE.NOTIFICATION)).Click();
        // Four more frames of 0.05 s give the reminder a chance to come back, which it must not
        // do.
        f.Run(0.2);
        Assert.Equal(STATE.NONE, PopUp(f).ActualState);
    }

    [Fact]
    public void Stored_answers_load_before_the_ads_service_and_survive_a_restart()
    {
        string folder;
        using (var f = new AdsServicesFixture(inEurope: true))
        {
            // Kept beyond the first fixture, whose Dispose leaves the folder on disk, so that the
            // second one can open the same preferences.
            folder = f.DataFolderPath;
            f.StartServices();
            var first = Page(f, STATE.FIRST_OPEN);
            Tick(first, "YearOld");
            Tick(first, "Agree");
            Tick(first, "Analytics");
            MainButton(first).Click();
            f.RunUntil(() => f.Locator!.IsInitialized, 5);
            Assert.Equal(false, f.Sdk.HasUserConsent);
            Assert.Equal(["LDU"], f.Sdk.Network.DataProcessingOptions!);
            // Writes the preferences while the first fixture is still open, so the restart has a
            // file to load the answers from.
            PreferenceStore.Save();
        }

        using var again = new AdsServicesFixture(inEurope: true, dataFolder: folder);
        var locator = again.StartServices();
        // Success without a single frame or click shows that the stored answers were enough and no
        // popup was waited for.
        Assert.Equal(ServiceStatus.SUCCESS, locator.GetServiceStatus<GDPRManager>());
        Assert.Equal(CONSENT_TYPE.DENIED, again.Gdpr.GetUserConsent(CONSENT_TARGET.ADS));
        Assert.Equal(CONSENT_TYPE.ACCEPTED, again.Gdpr.GetUserConsent(CONSENT_TARGET.ANALYTICS));
        Assert.True(AnalyticsConsent.Allows());
        again.RunUntil(() => locator.IsInitialized, 5);
        Assert.Equal(false, again.Sdk.HasUserConsent);
        Assert.Equal(["LDU"], again.Sdk.Network.DataProcessingOptions!);
        // Loading a stored answer is not a change, so nothing is reported again.
        Assert.DoesNotContain(again.Analytics.EventNames, n => n.StartsWith("set consent"));
    }

    [Fact]
    public void In_Europe_without_a_popup_template_the_service_fails_and_the_ads_get_no_consent()
    {
        using var f = new AdsServicesFixture(inEurope: true);
        // Replaces the configuration set by the fixture's constructor, and must do so before
        // StartServices, where the consent service looks for its popup.
        GDPRConfig.Instance = new GDPRConfig { PopUpPrefab = null };
        using var log = Log.Capture();
        var locator = f.StartServices();

        Assert.Equal(ServiceStatus.FAILURE, locator.GetServiceStatus<GDPRManager>());
        Assert.True(log.Contains("[GDPRManager.Init] No GDPR popup selected in the GDPRConfig!"));
        f.RunUntil(() => locator.IsInitialized, 5);
        Assert.Equal(ServiceStatus.SUCCESS, locator.GetServiceStatus<AdsManager>());
        // A failed consent service does not stop the chain: the ads still start, but the SDK is
        // told there is no consent.
        Assert.Equal(false, f.Sdk.HasUserConsent);
    }

    [Fact]
    public void The_choice_page_answers_per_toggle_and_a_refusal_asks_if_the_player_is_sure()
    {
        using var f = new AdsServicesFixture(inEurope: true);
        f.StartServices();
        var first = Page(f, STATE.FIRST_OPEN);
        Tick(first, "YearOld");
        Tick(first, "Agree");
        Tick(first, "Ads");
        Tick(first, "Analytics");
        MainButton(first).Click();
        // Drops the events of the first page, so the checks below see only what the choice page
        // sends.
        f.Analytics.Clear();

        f.Gdpr.ShowPopUp("settings");
        Assert.Contains(f.Analytics.Events, e => e.Key == "show popup GDPR" && Equals(e.Parameters["location"], "settings"));
        var choice = Page(f, STATE.CONSENT_CHOICE);
        Assert.True(choice.Views.Page.Active);
        // The page opens with the accepted answers showing, so one click on Analytics turns it
        // into a refusal.
        Tick(choice, "Analytics");
        MainButton(choice).Click();

        Assert.Equal(STATE.SURE, PopUp(f).ActualState);
        Assert.Equal(CONSENT_TYPE.DENIED, f.Gdpr.GetUserConsent(CONSENT_TARGET.ANALYTICS));
        // The ADS answer was confirmed unchanged, so only ANALYTICS is reported.
        Assert.Equal(["set consent GDPR ANALYTICS"], f.Analytics.EventNames.Where(n => n.StartsWith("set consent")));
        var saved = f.Cache.GetObject<UserData>(CONSENT_CACHE_KEY)!;
        Assert.Equal(CONSENT_TYPE.DENIED, saved.GetConsent("ANALYTICS"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void From_the_moment_the_consent_service_exists_the_hub_waits_for_an_analytics_yes(bool inEurope, bool allowed)
    {
        using var f = new AdsServicesFixture(inEurope: inEurope);
        // Neither Init nor the locator runs here: the constructor alone has to put the analytics
        // gate in place, so that no event slips out before the service starts.
        _ = new GDPRManager();
        Assert.Equal(allowed, AnalyticsConsent.Allows());
    }

    [Fact]
    public void The_same_answer_twice_is_stored_and_reported_once()
    {
        // SetConsent returns true only when the stored answer changes, which is what keeps repeats
        // from being reported. A new answer replaces the old one for the same target, so one entry
        // remains after three calls. Data without any answers counts as having no refusal.
        var data = new UserData();
        Assert.True(data.SetConsent("ADS", CONSENT_TYPE.ACCEPTED));
        Assert.False(data.SetConsent("ADS", CONSENT_TYPE.ACCEPTED));
        Assert.True(data.SetConsent("ADS", CONSENT_TYPE.DENIED));
        Assert.Single(data.Consents);
        Assert.True(data.NotAllAccepted);
        Assert.False(new UserData().NotAllAccepted);
    }
}
