using static Velgor.Services.ExternalServices.Analytics.GDPREvents;
using static Velgor.Services.ExternalServices.GDPR.VelgorGDPRProvider;

namespace Velgor.Services.ExternalServices.GDPR;

/// <summary>
/// The first request. Its toggles start unticked; accepting needs the age and terms toggles on
/// and stores the ads and analytics answers as their toggles show them.
/// </summary>
public sealed class GDPRFirstPage : GDPRPopUpPage
{
    private bool _watching;

    public GDPRFirstPage(GDPRPageLayout layout, GDPRPageViews views) : base(layout, views) { }

    public ToggleButton YearOldToggle => Toggle("YearOld");
    public ToggleButton AgreeToggle => Toggle("Agree");
    public ToggleButton AdsToggle => Toggle("Ads");
    public ToggleButton AnalyticsToggle => Toggle("Analytics");
    public IGDPRButtonView? AcceptButton => Views.MainButton;

    public override void Show()
    {
        base.Show();
        if (!_watching)
        {
            _watching = true;
            YearOldToggle.OnChangedValue += _ => RefreshAccept();
            AgreeToggle.OnChangedValue += _ => RefreshAccept();
        }
        RefreshAccept();
    }

    private bool CanAccept => YearOldToggle.IsEnabled && AgreeToggle.IsEnabled;

    private void RefreshAccept()
    {
        if (AcceptButton is { } button) button.Interactable = CanAccept;
    }

    public override void MainClick()
    {
        if (!CanAccept) return;
        GDPRAnswers.Raise(PopupManager, YearOldToggle, AgreeToggle, AdsToggle, AnalyticsToggle);
        base.MainClick();
    }
}

/// <summary>The confirmation of the first request: stores what its toggles show, like the first page.</summary>
public sealed class GDPRFirstSurePage : GDPRPopUpPage
{
    public GDPRFirstSurePage(GDPRPageLayout layout, GDPRPageViews views) : base(layout, views) { }

    public override void MainClick()
    {
        GDPRAnswers.Raise(PopupManager, Toggle("YearOld"), Toggle("Agree"), Toggle("Ads"), Toggle("Analytics"));
        base.MainClick();
    }
}

/// <summary>The choice page: one answer per toggle; a refusal leads to the "are you sure" page.</summary>
public sealed class GDPRChooseConsentPage : GDPRPopUpPage
{
    public GDPRChooseConsentPage(GDPRPageLayout layout, GDPRPageViews views) : base(layout, views) { }

    public ToggleButton AdsToggle => Toggle("Ads");
    public ToggleButton AnalyticsToggle => Toggle("Analytics");
    public IGDPRButtonView? BackButton => Views.SecondButton;

    public override STATE Init(VelgorGDPRPopUp popupManager)
    {
        var gdpr = Velgor.ServicesManagerNS.ServicesManager.Instance?.GetService<GDPRManager>(true);
        if (BackButton is { } back) back.Active = gdpr is { IsGDPRNeeded: false };
        return base.Init(popupManager);
    }

    /// <summary>The toggles show the answers given so far (off when none), never a choice made for the player.</summary>
    public override void Show()
    {
        base.Show();
        var gdpr = Velgor.ServicesManagerNS.ServicesManager.Instance?.GetService<GDPRManager>(true);
        AdsToggle.SetStatus(gdpr?.GetUserConsent(AdsToggle.id) == CONSENT_TYPE.ACCEPTED);
        AnalyticsToggle.SetStatus(gdpr?.GetUserConsent(AnalyticsToggle.id) == CONSENT_TYPE.ACCEPTED);
    }

    public override void MainClick()
    {
        var popup = PopupManager;
        popup?.SetUserConsentValue(Toggle("YearOld").id, CONSENT_TYPE.ACCEPTED);
        popup?.SetUserConsentValue(Toggle("Agree").id, CONSENT_TYPE.ACCEPTED);
        popup?.SetUserConsentValue(AdsToggle.id, AdsToggle.IsEnabled ? CONSENT_TYPE.ACCEPTED : CONSENT_TYPE.DENIED);
        popup?.SetUserConsentValue(AnalyticsToggle.id, AnalyticsToggle.IsEnabled ? CONSENT_TYPE.ACCEPTED : CONSENT_TYPE.DENIED);
        if (AdsToggle.IsEnabled && AnalyticsToggle.IsEnabled)
        {
            if (BackButton is { } back) back.Active = true;
            base.MainClick();
        }
        else popup?.SwitchPage(STATE.SURE);
    }
}

internal static class GDPRAnswers
{
    /// <summary>Age and terms are accepted (the button needs them on); ads and analytics as shown.</summary>
    public static void Raise(VelgorGDPRPopUp? popup, ToggleButton yearOld, ToggleButton agree, ToggleButton ads, ToggleButton analytics)
    {
        if (popup is null) return;
        popup.SetUserConsentValue(yearOld.id, yearOld.IsEnabled ? CONSENT_TYPE.ACCEPTED : CONSENT_TYPE.DENIED);
        popup.SetUserConsentValue(agree.id, agree.IsEnabled ? CONSENT_TYPE.ACCEPTED : CONSENT_TYPE.DENIED);
        popup.SetUserConsentValue(ads.id, ads.IsEnabled ? CONSENT_TYPE.ACCEPTED : CONSENT_TYPE.DENIED);
        popup.SetUserConsentValue(analytics.id, analytics.IsEnabled ? CONSENT_TYPE.ACCEPTED : CONSENT_TYPE.DENIED);
    }
}
