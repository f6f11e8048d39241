using System.Numerics;
using Korvessa.Engine;
using Korvessa.Services;
using Velgor.Date.Utilities;
using Velgor.ServicesManagerNS;

namespace Korvessa.Game;

/// <summary>
/// Scene 0, built in code: the service locator and the boot component with its canvas and splash.
/// <see cref="Load"/> is the program's single entry point into the game.
/// </summary>
public static class BootScene
{
    public const int BuildIndex = 0;
    public const string SceneName = "Boot";
    private static readonly Color _background = new(0.09f, 0.11f, 0.16f, 1f);
    private static readonly Color _accent = new(0.95f, 0.71f, 0.18f, 1f);

    /// <summary>
    /// The whole start of the game, in order: the services' wiring, the start options handed to the
    /// parts that use them, scenes 0 and 1 registered, and scene 0 loaded as the only scene (scene 1
    /// follows once the services are ready).
    /// </summary>
    public static void Load(StartOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // First: the locator that scene 0 builds looks its services up in the catalogue.
        ServiceCatalogue.Register();

        // Set on every boot, so no earlier choice outlives the options it came from.
        GeolocationBridgeStandIn.InEuropeOverride = options.InEurope ? true : null;
        Velgor.IsVelgorer.VelgorerChecker.OnGameStartStatic();

        MainScene.Register(options);
        SceneManager.Register(BuildIndex, SceneName, Build);
        SceneManager.LoadScene(BuildIndex, LoadSceneMode.Single);
    }

    /// <summary>The scene's contents, with the locator's settings given (tests) or loaded from resources.</summary>
    public static void Build(Scene scene) => Build(scene, null);

    public static void Build(Scene scene, ServicesManagerSettings? settings)
    {
        DateUtilities.TriggerSetInstallDate();

        var services = new SceneObject("ServicesManager");
        var locator = services.AddComponent<ServicesManager>();
        if (settings is not null) locator.Settings = settings;

        var canvasObject = UIObjects.Create("BootCanvas");
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080f, 1920f);

        var splash = UIObjects.Create("Splash", canvasObject.transform);
        UIObjects.RectTransformOf(splash).StretchToParent();
        splash.AddComponent<Image>().color = _background;

        var title = UIObjects.Create("Title", splash.transform);
        var titleRect = UIObjects.RectTransformOf(title);
        titleRect.anchorMin = new Vector2(0f, 0.5f);
        titleRect.anchorMax = new Vector2(1f, 0.5f);
        titleRect.sizeDelta = new Vector2(0f, 220f);
        titleRect.anchoredPosition = new Vector2(0f, 120f);
        var titleText = title.AddComponent<Text>();
        titleText.text = "<b>KORVESSA</b>";
        titleText.fontSize = 120f;
        titleText.color = _accent;
        titleText.alignment = TextAnchor.MiddleCenter;

        var status = UIObjects.Create("Status", splash.transform);
        var statusRect = UIObjects.RectTransformOf(status);
        statusRect.anchorMin = new Vector2(0f, 0.5f);
        statusRect.anchorMax = new Vector2(1f, 0.5f);
        statusRect.sizeDelta = new Vector2(0f, 100f);
        statusRect.anchoredPosition = new Vector2(0f, -60f);
        var statusText = status.AddComponent<Text>();
        statusText.text = "Loading…";
        statusText.fontSize = 56f;
        statusText.color = Color.white;
        statusText.alignment = TextAnchor.MiddleCenter;

        var boot = canvasObject.AddComponent<WaitForServicesManagerInit>();
        boot._canvasScaler = scaler;
        boot._toDeactivate = splash;
    }
}
