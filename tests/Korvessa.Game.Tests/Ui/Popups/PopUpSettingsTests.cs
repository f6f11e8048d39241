/*
 * Checks the settings popup in an interface started by the shared fixture: its version line, its
 * switches and the footer button that opens it. The version line joins the application version, a
 * build number and the saved test panel. Its tests therefore edit a copy of the settings asset and
 * start a services locator with chosen services before they open the popup.
 */
using Korvessa.Engine;
using Velgor.ServicesManagerNS;

namespace Korvessa.Game.Tests;

public sealed class PopUpSettingsTests : UiSceneFixture, IDisposable
{
    /// <summary>
    /// Type name, then assembly name: the form in which the locator's settings list a service.
    /// </summary>
    private const string AppId = "Velgor.AppId.ApplicationIdService, ApplicationId";
    private const string Logger = "Velgor.Logging.VelLogger, VelLogger";
    /// <summary>
    /// Read while the test instance is built, before the test body can change it.
    /// </summary>
    private readonly string _version = Application.version;

    private PopUpSettings Popup => Ui.PopUpSettings!;

    // The version is the process's: put back for the tests after these.
    void IDisposable.Dispose()
    {
        Application.version = _version;
        // The class lists IDisposable again, so a dispose through the interface arrives here and
        // the fixture's own cleanup has to be called by hand.
        base.Dispose();
    }

    private static void StartLocator(params string[] names)
    {
        var holder = new SceneObject("Services");
        // Inactive until the settings are assigned, so that the manager wakes with its list of
        // services.
        holder.SetActive(false);
        holder.AddComponent<ServicesManager>().Settings = new ServicesManagerSettings(false, names);
        holder.SetActive(true);
        EngineLoop.StepFrames(3);
    }

    [Fact]
    public void The_version_line_gives_the_version_the_services_build_number_and_the_saved_panel()
    {
        StartUi();
        // The copy is gone before the popup opens, so the 57 has to come from the service that
        // read it while starting.
        using (var copy = new DesignerDataTests.ResourcesCopy())
        {
            copy.Edit("ApplicationId/ApplicationIdSettings", "_buildNumber", "57");
            StartLocator(AppId);
        }

        Application.version = "1.4.2";
        Assert.Equal(KVSave.NotSetPanel, Save.ABTestPanel);
        Ui.OpenSettings();

        Assert.True(Popup.IsOpened);
        Assert.Equal("v 1.4.2(57) NotSet", Popup._versionText!.text);
    }

    public static TheoryData<string, int> WithoutTheService => new()
    {
        { "no locator", 1 },
        { "a locator without it", 1 },
        // The service failed on the asset it reads: the line still shows, with no build to give.
        { "its settings asset broken", 0 },
    };

    [Theory]
    [MemberData(nameof(WithoutTheService))]
    public void Without_the_application_id_service_the_version_line_still_shows_with_the_build_of_the_settings_asset(string services, int build)
    {
        StartUi();
        // Kept until the test ends, unlike in the test above, so that a read of the asset during
        // Open still sees the edit.
        using var copy = new DesignerDataTests.ResourcesCopy();
        if (services == "its settings asset broken") copy.Edit("ApplicationId/ApplicationIdSettings", "_orgSlug", "\"\"");
        if (services != "no locator") StartLocator(services == "a locator without it" ? Logger : AppId);
        Application.version = "1.4.2";
        Save.ABTestPanel = "B";

        Popup.Open();

        Assert.Equal("v 1.4.2(" + build + ") B", Popup._versionText!.text);
    }

    [Fact]
    public void The_haptics_switch_flips_the_saved_flag_and_its_colour_and_asks_for_no_save()
    {
        StartUi();
        StepUntil(Time.time + GameController.SaveLatestDelaySeconds + 1f); // the start's own saves are done
        Popup.Open();
        var visual = Popup._hapticsVisual!;
        Assert.True(Save.HapticsActive);
        Assert.Equal(Popup.EnabledColor, visual.color);
        // Nothing is pending before the click, so a save pending after it could only have been
        // asked for by the switch.
        Assert.False(Controller.IsSavePending);

        Popup.OnHapticsButtonClicked();
        Assert.False(Save.HapticsActive);
        Assert.Equal(Popup.DisabledColor, visual.color);
        Assert.False(Controller.IsSavePending);

        Popup.OnHapticsButtonClicked();
        Assert.True(Save.HapticsActive);
        Assert.Equal(Popup.EnabledColor, visual.color);
    }

    [Fact]
    public void The_music_and_sound_buttons_change_nothing()
    {
        StartUi();
        // Starts from off, so a button that wrongly turned haptics on would show in both the flag
        // and the colour.
        Save.HapticsActive = false;
        Popup.Open();
        Popup.OnMusicButtonClicked();
        Popup.OnSFXButtonClicked();
        Assert.False(Save.HapticsActive);
        Assert.Equal(Popup.DisabledColor, Popup._hapticsVisual!.color);
    }

    [Fact]
    public void The_footer_settings_button_opens_it_over_a_shade_that_takes_presses()
    {
        StartUi();
        Assert.False(Popup.IsOpened);
        Click(Ui._settingsButton!.GetComponent<Button>());
        Assert.True(Popup.IsOpened);
        Assert.Same(Ui.PopUpRoot!.transform, Popup.transform.parent);
        // The pattern fails for a missing Image as well as for one that lets presses through.
        Assert.True(Popup.sceneObject.GetComponent<Image>() is { raycastTarget: true });
        Popup.OnCloseButtonClicked();
        Assert.False(Popup.IsOpened);
    }
}
