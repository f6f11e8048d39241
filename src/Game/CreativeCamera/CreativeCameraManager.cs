using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The creative camera, a free camera for filming the game, switched on from the console. While it is on the
/// gameplay rig stands still and frozen, the tool's interface shows and its script flies the rig's camera;
/// switching it off gives the gameplay framing back.
/// </summary>
public sealed class CreativeCameraManager : Behaviour
{
    private static CreativeCameraManager? _instance;

    public CameraSettings? CameraSettings;
    public TabsManager? TabsManager;
    public VirtualThumbstick? VirtualThumbstick;
    public TravellingRecorder? TravellingRecorder;
    public CreativeCameraScript? CreativeCameraScript;
    public CreativeCameraSettings? CreativeCameraSettings;
    public RectTransform? CreativeRoot;

    // The panels each tab shows.
    public SceneObject? MainPanel;
    public SceneObject? SettingsPanel;

    private Framing? _gameplayFraming;
    private bool _rigWasFrozen;

    static CreativeCameraManager() => EngineLoop.AddResetHandler(() =>
    {
        _instance = null;
        IsEnabled = false;
    });

    public static CreativeCameraManager? Instance => Exists(_instance) ? _instance : null;

    public static bool IsEnabled { get; private set; }

    protected override void Awake()
    {
        _instance = this;
        IsEnabled = false;
        CameraRig.CreativeCameraEnabled = () => IsEnabled;
        CreativeRoot?.sceneObject.SetActive(false);
        if (TabsManager is not null) TabsManager.onTabButtonClicked += OnTabClicked;
        if (CreativeCameraSettings is not null)
        {
            CreativeCameraSettings.camSettings = CameraSettings;
            CreativeCameraSettings.Init();
        }

        if (TravellingRecorder is not null) TravellingRecorder.settings = CameraSettings;
        DebugConsole.Register(this);
    }

    protected override void OnDestroy()
    {
        DebugConsole.Unregister(this);
        if (TabsManager is not null) TabsManager.onTabButtonClicked -= OnTabClicked;
        if (!ReferenceEquals(_instance, this)) return;
        _instance = null;
        IsEnabled = false;
        CameraRig.CreativeCameraEnabled = null;
    }

    [ConsoleCommand(Description = "Switch the free filming camera on or off")]
    public void EnableCreativeCamera(bool on)
    {
        if (on == IsEnabled) return;
        if (on) SwitchOn();
        else SwitchOff();
    }

    /// <summary>
    /// Asks the camera controller the settings name to reset its camera, then puts the camera back where the tool
    /// found it: the gameplay rig's own reset has nothing to do, and the tool moved the rig's camera.
    /// </summary>
    public void ResetCreativeCamera()
    {
        var owner = CreativeCameraScript?.sceneObject;
        if (owner is not null && CameraSettings is { CameraType: { Length: > 0 } type } && owner.GetComponent(type) is ICameraTweakable tweakable)
            tweakable.ResetCamera();
        if (_gameplayFraming is { } framing && CreativeCameraScript?.cam is { } cam) framing.Restore(cam);
    }

    public void InitComponents() => CreativeCameraSettings?.Init();

    public void OnTabClicked(Tab tab)
    {
        bool main;
        switch (tab)
        {
            case Tab.Main: main = true; break;
            case Tab.Settings: main = false; break;
            default: return;
        }

        MainPanel?.SetActive(main);
        VirtualThumbstick?.sceneObject.SetActive(main);
        TravellingRecorder?.sceneObject.SetActive(main);
        SettingsPanel?.SetActive(!main);
    }

    private void SwitchOn()
    {
        if (CreativeCameraScript?.cam is { } cam)
        {
            // A preset still tweening would drift the camera being flown and leave the kept framing half done; the rig
            // ties its framing tweens to its camera, so they end here, at the framing they were heading for.
            Tweens.Complete(cam.sceneObject);
            _gameplayFraming = Framing.Of(cam);
        }

        // Presets of the tutorial or an explosion would tween the camera the tool is flying.
        if (CameraRig.Instance is { } rig)
        {
            _rigWasFrozen = rig.Frozen;
            rig.Frozen = true;
        }

        IsEnabled = true;
        CreativeRoot?.sceneObject.SetActive(true);
        Log.Info("Creative camera on");
    }

    private void SwitchOff()
    {
        TravellingRecorder?.Stop();
        IsEnabled = false;
        CreativeRoot?.sceneObject.SetActive(false);
        ResetCreativeCamera();
        _gameplayFraming = null;
        if (CameraRig.Instance is { } rig)
        {
            rig.Frozen = _rigWasFrozen;
            // A level framed while filming gets its framing now, from the one given back.
            rig.ApplyPresetHeldWhileFilming();
        }

        Log.Info("Creative camera off");
    }

    /// <summary>The camera's placement under the rig and its field of view.</summary>
    private readonly record struct Framing(Vector3 LocalPosition, Quaternion LocalRotation, float FieldOfView)
    {
        public static Framing Of(Camera cam) => new(cam.transform.localPosition, cam.transform.localRotation, cam.fieldOfView);

        public void Restore(Camera cam)
        {
            cam.transform.localPosition = LocalPosition;
            cam.transform.localRotation = LocalRotation;
            cam.fieldOfView = FieldOfView;
        }
    }
}
