using System.Globalization;
using Korvessa.Engine;
using Velgor.AppId;

namespace Korvessa.Game;

/// <summary>The haptics switch and the version line.</summary>
public sealed class PopUpSettings : PopUp
{
    public Image? _hapticsVisual, _musicVisual, _sfxVisual;
    public Text? _versionText;
    public Color EnabledColor = new(0.43f, 0.81f, 0.25f);
    public Color DisabledColor = new(0.55f, 0.56f, 0.6f);

    public void Open()
    {
        sceneObject.SetActive(true);
        Refresh();
        RefreshVersionCode();
    }

    public void Refresh()
    {
        if (_hapticsVisual is null) return;
        var active = GameController.Instance?.GetSave()?.HapticsActive ?? false;
        _hapticsVisual.color = active ? EnabledColor : DisabledColor;
    }

    public void RefreshVersionCode()
    {
        if (_versionText is null) return;
        var panel = GameController.Instance?.GetSave()?.ABTestPanel ?? KVSave.NotSetPanel;
        _versionText.text = VersionLine(Application.version, BuildNumber(), panel);
    }

    public static string VersionLine(string version, int buildNumber, string panel) =>
        string.Format(CultureInfo.InvariantCulture, "v {0}({1}) {2}", version, buildNumber, panel);

    /// <summary>Stored with the game's next save; the switch asks for none of its own.</summary>
    public void OnHapticsButtonClicked()
    {
        if (GameController.Instance?.GetSave() is { } save) save.HapticsActive = !save.HapticsActive;
        Refresh();
    }

    // The game has no music or sound switch: the buttons are there, and change nothing.
    public void OnMusicButtonClicked() => Refresh();

    public void OnSFXButtonClicked() => Refresh();

    // Without the service (a locator not started or started without it) the build number still comes from
    // the asset the service reads it from, and is 0 when even that is missing or unreadable (the likely
    // reason the service failed): the line is written all the same.
    private static int BuildNumber()
    {
        if (ServicesManagerGettersGenerated.GetApplicationIdService() is { } service) return service.BuildNumber;
        try
        {
            return ApplicationIdSettings.GetSettings()?.BuildNumber ?? 0;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            Log.Warning("The version line has no build number: " + e.Message);
            return 0;
        }
    }
}
