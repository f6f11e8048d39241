/*
 * Exercises the consent popup by itself, without the service locator or stored data. Build turns
 * page layouts made in the test into a popup with headless views, which the tests then drive
 * through Init, SwitchPage and clicks on plain widgets. Init has to run before pages are looked up
 * or switched, because that is where they are keyed by state. One test instead checks the layout
 * that ships in the resources.
 */
using Korvessa.Engine;
using Velgor.Services.ExternalServices.GDPR;
using static Velgor.Services.ExternalServices.Analytics.GDPREvents;
using static Velgor.Services.ExternalServices.GDPR.HeadlessGDPRViewFactory;
using STATE = Velgor.Services.ExternalServices.GDPR.VelgorGDPRProvider.STATE;

namespace Korvessa.Services.Tests;

public class ConsentPopUpTests
{
    /// <summary>
    /// With main left at NONE, the page's main button closes the popup instead of leading to
    /// another page.
    /// </summary>
    private static GDPRPageLayout Plain(STATE state, STATE main = STATE.NONE, string body = "") =>
        new() { pageState = state, mainClickState = main, body = body, mainButton = "OK" };

    private static VelgorGDPRPopUp Build(params GDPRPageLayout[] pages) =>
        GDPRPopUpBuilder.Build(new GDPRPopUpLayout { pages = [.. pages] }, new HeadlessGDPRViewFactory());

    [Fact]
    public void The_layout_in_resources_has_a_page_for_every_state_the_code_asks_for_and_a_way_out_of_each()
    {
        var layout = Resources.Load<GDPRPopUpLayout>("GDPR/GDPRPopUp");
        layout.Validate("GDPR/GDPRPopUp");
        var states = layout.pages.Select(p => p.pageState).ToHashSet();
        Assert.Superset(states, new HashSet<STATE> { STATE.FIRST_OPEN, STATE.CONSENT_CHOICE, STATE.SURE, STATE.NOTIFICATION });
        // NONE is the closing state, so a page passes when either of its two buttons leads there.
        Assert.All(layout.pages, p => Assert.True(p.mainClickState == STATE.NONE || p.secondClickState == STATE.NONE, $"{p.pageState} cannot close"));
        // A toggle that started ticked would record a consent the player never gave.
        Assert.All(layout.pages.SelectMany(p => p.toggles), t => Assert.False(t.isEnabled));
    }

    [Fact]
    public void Placeholders_are_filled_once_with_the_chosen_case_and_an_unknown_key_says_so()
    {
        // Each field names its targets as page state, dot, text name, so FIRST_OPEN.body reaches
        // that page's body and both marks in it are replaced. The key cast from 9 matches no text
        // the popup knows, which brings out the KEY NOT FOUND fallback.
        var layout = new GDPRPopUpLayout
        {
            pages = [Plain(STATE.FIRST_OPEN, body: "@% and @%"), Plain(STATE.SURE, body: "by @%")],
            fields =
            [
                new GDPRFieldLayout { keytoReplace = VelgorGDPRPopUp.KEY_TO_REPLACE.APP_NAME, textFormat = VelgorGDPRPopUp.TEXT_FORMAT.FORCE_UPPER, texts = ["FIRST_OPEN.body"] },
                new GDPRFieldLayout { keytoReplace = (VelgorGDPRPopUp.KEY_TO_REPLACE)9, texts = ["SURE.body"] },
            ],
        };
        var popup = GDPRPopUpBuilder.Build(layout, new HeadlessGDPRViewFactory());
        popup.Init();

        // Upper-cased here because the APP_NAME field asks for FORCE_UPPER.
        var name = VelgorGDPRPopUp.ProductName.ToUpperInvariant();
        Assert.Equal($"{name} and {name}", popup.PageDictionary[STATE.FIRST_OPEN].Views.Texts["body"].Text);
        Assert.Equal("by KEY NOT FOUND", popup.PageDictionary[STATE.SURE].Views.Texts["body"].Text);
    }

    [Fact]
    public void A_state_without_a_page_logs_an_error_and_shows_nothing()
    {
        var popup = Build(Plain(STATE.FIRST_OPEN));
        popup.Init();
        // Opened after Init, so a message from the set-up cannot satisfy the assertion below.
        using var log = Log.Capture();
        popup.SwitchPage(STATE.SURE);
        Assert.True(log.Contains("[VelgorGDPRPopUp.UpdatePage] No Page for GDPR popup state : SURE"));
        Assert.False(popup.PageDictionary[STATE.FIRST_OPEN].Views.Page.Active);
    }

    [Fact]
    public void Two_pages_with_one_state_fail_the_set_up()
    {
        // Building accepts the duplicate; the clash only surfaces in Init, when the second SURE
        // page meets a key already taken.
        var popup = Build(Plain(STATE.SURE), Plain(STATE.SURE));
        Assert.Throws<ArgumentException>(popup.Init);
    }

    [Fact]
    public void Reaching_none_closes_the_popup_once_and_hides_the_background()
    {
        var popup = Build(Plain(STATE.NOTIFICATION));
        var closes = 0;
        popup.OnPopUpClosed += () => closes++;
        popup.Init();
        popup.SwitchPage(STATE.NOTIFICATION);
        Assert.True(popup.Background.Active);
        ((PlainButton)popup.PageDictionary[STATE.NOTIFICATION].Views.MainButton!).Click();
        // The click has already reached NONE, so this repeats the transition to prove that the
        // closed event is not raised a second time.
        popup.SwitchPage(STATE.NONE);
        Assert.Equal(1, closes);
        Assert.False(popup.Background.Active);
    }

    [Fact]
    public void The_confirmation_page_stores_what_its_toggles_show()
    {
        // Only Ads gets clicked further down, so the other three roles must come out as refusals.
        // The answers are compared as a sequence, which also fixes their order to that of the
        // toggles in this layout.
        var page = new GDPRPageLayout
        {
            kind = GDPRPageKind.FirstSure,
            pageState = STATE.FIRST_OPEN_SURE,
            mainButton = "OK",
            toggles =
            [
                new() { role = "YearOld", id = GDPRManager.CONSENT_TARGET.COPPA },
                new() { role = "Agree", id = GDPRManager.CONSENT_TARGET.ALREADY_READ },
                new() { role = "Ads", id = GDPRManager.CONSENT_TARGET.ADS },
                new() { role = "Analytics", id = GDPRManager.CONSENT_TARGET.ANALYTICS },
            ],
        };
        var popup = Build(page);
        var answers = new List<(GDPRManager.CONSENT_TARGET, CONSENT_TYPE)>();
        popup.OnProviderChangedConsent += (k, t) => answers.Add((k, t));
        popup.Init();
        popup.SwitchPage(STATE.FIRST_OPEN_SURE);
        ((PlainToggle)popup.PageDictionary[STATE.FIRST_OPEN_SURE].Views.Toggles["Ads"]).Click();
        ((PlainButton)popup.PageDictionary[STATE.FIRST_OPEN_SURE].Views.MainButton!).Click();

        Assert.Equal(
        [
            (GDPRManager.CONSENT_TARGET.COPPA, CONSENT_TYPE.DENIED),
            (GDPRManager.CONSENT_TARGET.ALREADY_READ, CONSENT_TYPE.DENIED),
            (GDPRManager.CONSENT_TARGET.ADS, CONSENT_TYPE.ACCEPTED),
            (GDPRManager.CONSENT_TARGET.ANALYTICS, CONSENT_TYPE.DENIED),
        ], answers);
        Assert.Equal(STATE.NONE, popup.ActualState);
    }
}
