using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Scene 1 "Main", built in code: the light, the battlefield, the camera rig, the game controller with
/// its designer values, the remote configuration, the ads facade, the vibrator and the notifications.
/// </summary>
public static class MainScene
{
    public const int BuildIndex = 1;
    public const string SceneName = "Main";

    /// <summary>Registers scene 1 built with the given start options, so the boot scene loads the game (called by the boot).</summary>
    public static void Register(StartOptions options)
    {
        // Once a run: a reload of the scene is no new start from a notification.
        DesktopNotifications.OpenedFromNotification = options.OpenedFromNotification;
        SceneManager.Register(BuildIndex, SceneName, scene => Build(scene, LoadSettings(), options));
    }

    public static void Build(Scene scene, GameControllerSettings settings) => Build(scene, settings, new StartOptions());

    public static void Build(Scene scene, GameControllerSettings settings, StartOptions options)
    {
        var sun = BuildLight();
        BuildCameraRig(sun);
        var board = BuildBattleField();
        GameUi.Build();
        CreativeCameraUi.Build(CameraRig.Instance!.transform);

        new SceneObject(nameof(AndroidTriggerHaptics)).AddComponent<AndroidTriggerHaptics>();
        new SceneObject(nameof(AdManager)).AddComponent<AdManager>();
        new SceneObject(nameof(InternetTime)).AddComponent<InternetTime>().UseMachineTime = options.UseMachineTime;
        new SceneObject(nameof(BoothManager)).AddComponent<BoothManager>();
        new SceneObject(nameof(FXManager)).AddComponent<FXManager>();
        new SceneObject(nameof(Balancing)).AddComponent<Balancing>();
        new SceneObject(nameof(DialogueManager)).AddComponent<DialogueManager>();
        new SceneObject(nameof(TutorialManager)).AddComponent<TutorialManager>();
        new SceneObject(nameof(ConfigManager)).AddComponent<ConfigManager>().UrlOverride = options.ConfigUrl;

        var controllerObject = new SceneObject(nameof(GameController));
        controllerObject.SetActive(false);
        var controller = controllerObject.AddComponent<GameController>();
        settings.ApplyTo(controller);
        controller.CurrentBattleField = board;
        controller.TargetArrow = TargetArrow.Instance;
        controller._pnjs = [.. DialogueCharacters.All];
        AddMaterials(controller);
        controllerObject.SetActive(true);
        new SceneObject(nameof(NotificationManager)).AddComponent<NotificationManager>();
        Log.Info("Game scene started.");
    }

    private static GameControllerSettings LoadSettings()
    {
        try
        {
            return GameControllerSettings.Load();
        }
        catch (DesignerDataException e)
        {
            // The game still starts, without a campaign, and says why.
            Log.Error(e.Message);
            return new GameControllerSettings();
        }
    }

    private static Transform BuildLight()
    {
        var sun = new SceneObject("Sun");
        sun.transform.rotation = Quaternion.Euler(55f, -35f, 0f);
        sun.AddComponent<Light>();
        sun.AddComponent<ChromaLight>().GlobalDarkSpot = 0.35f;
        return sun.transform;
    }

    private static void BuildCameraRig(Transform sun)
    {
        var rigObject = new SceneObject(nameof(CameraRig));
        var offset = new SceneObject("Offset", rigObject.transform).transform;
        var yRotation = new SceneObject("YRotation", offset).transform;
        var xRotation = new SceneObject("XRotation", yRotation).transform;
        var shake = new SceneObject("Shake", xRotation);
        var cameraObject = new SceneObject("Main Camera", shake.transform) { tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.farClipPlane = 500f;
        // The preview booths' items are drawn by their own cameras only.
        camera.cullingMask = ~BoothBase.BoothLayerMask;
        camera.backgroundColor = new Color(0.55f, 0.7f, 0.85f, 1f);
        var lightCamera = cameraObject.AddComponent<ChromaLightCamera>();
        lightCamera.AssociatedLight = sun;
        lightCamera.GlobalDarkSpot = 0.35f;

        var rig = rigObject.AddComponent<CameraRig>();
        rig.Offset = offset;
        rig.YRotation = yRotation;
        rig.xRotation = xRotation;
        rig.Camera = camera;
        rig.CameraShake = shake.AddComponent<CameraShake>();
        rig.FieldOfView = 25f;
    }

    // The board; each level brings its own ground, drawn under the board's slots.
    private static BattleField BuildBattleField()
    {
        var board = new SceneObject(nameof(BattleField)).AddComponent<BattleField>();
        try
        {
            BattleFieldSettings.Load().ApplyTo(board);
        }
        catch (DesignerDataException e)
        {
            // The board still stands, with presets that simulate nothing, and says why.
            Log.Error(e.Message);
        }

        board.FrontLineMat = new Material("FrontLine") { shaderName = "Unlit", color = new Color(1f, 1f, 0.85f, 0.6f) };
        board.FrontLineObject = BoardLook.BuildFrontLine(board.transform, board.FrontLineMat);
        return board;
    }

    private static void AddMaterials(GameController controller)
    {
        controller.UnitBaseMaterial = new Material("UnitBase") { color = new Color(0.3f, 0.45f, 0.75f, 1f) };
        controller.UnitOutlineMaterial = new Material("UnitOutline") { color = new Color(0.55f, 0.8f, 1f, 1f) };
        controller.EnemyBaseMaterial = new Material("EnemyBase") { color = new Color(0.75f, 0.3f, 0.28f, 1f) };
        controller.EnemyOutlineMaterial = new Material("EnemyOutline") { color = new Color(1f, 0.55f, 0.45f, 1f) };
        controller.ShadowsMaterial = new Material("Shadows") { color = new Color(0f, 0f, 0f, 0.35f) };
    }
}
