/*
 * Drives the canvas-drawn consent popup through simulated pointer taps, so hit areas and click
 * gating are tested along with the stored answers. The test installs the canvas view factory after
 * the fixture, which sets a headless one, and before the services start. Tap then finds a widget
 * by its scene path and presses the centre that CentreOf works out.
 */
using System.Numerics;
using Korvessa.Engine;
using Velgor.ServicesManagerNS;
using Velgor.Services.ExternalServices.GDPR;
using static Velgor.Services.ExternalServices.Analytics.GDPREvents;

namespace Korvessa.Services.Tests;

public class ConsentPopUpOnScreenTests
{
    private static Vector2 CentreOf(string path)
    {
        Canvas.ForceUpdateCanvases();
        var rect = (RectTransform)SceneObject.Find(path)!.transform;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonal opposites, so their mean is the centre: (10, 20) and (30,
        // 60) give (20, 40).
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    private static void Tap(string path)
    {
        var at = CentreOf(path);
        Input.SetPointer(at, true);
        // Press and release each get a frame, so the engine sees two distinct pointer states.
        EngineLoop.StepFrames(1);
        Input.SetPointer(at, false);
        EngineLoop.StepFrames(1);
    }

    [Fact]
    public void Taps_on_the_drawn_first_page_store_exactly_what_the_player_ticked()
    {
        using var f = new AdsServicesFixture(inEurope: true);
        VelgorGDPRProvider.ViewFactory = new CanvasGDPRViewFactory();
        var locator = f.StartServices();
        EngineLoop.StepFrames(1);
        const string page = "GDPRPopUp/Page FIRST_OPEN";

        // Confirm is not clickable until age and terms are ticked.
        Tap(page + "/MainHolder/Main");
        Assert.Equal(ServiceStatus.IN_PROGRESS, locator.GetServiceStatus<GDPRManager>());

        Tap(page + "/Toggle YearOld");
        Tap(page + "/Toggle Agree");
        Tap(page + "/Toggle Analytics");
        Tap(page + "/MainHolder/Main");

        Assert.Equal(ServiceStatus.SUCCESS, locator.GetServiceStatus<GDPRManager>());
        // Ads was left unticked, and confirming stores that as a refusal.
        Assert.Equal(CONSENT_TYPE.DENIED, f.Gdpr.GetUserConsent(GDPRManager.CONSENT_TARGET.ADS));
        Assert.Equal(CONSENT_TYPE.ACCEPTED, f.Gdpr.GetUserConsent(GDPRManager.CONSENT_TARGET.ANALYTICS));
        Assert.False(SceneObject.Find("GDPRPopUp")!.transform.Find("Page FIRST_OPEN")!.sceneObject.activeSelf);
    }
}
