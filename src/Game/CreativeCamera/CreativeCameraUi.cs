/*
 * Creates the canvas, the bottom band, the tab bar and the two panels, and joins them to a
 * CreativeCameraManager and to a CreativeCameraScript on the camera's owner. Build is the entry
 * point: it settles the settings, builds the tree from the outside in while the canvas is
 * inactive, and activates it once the references are in place. The manager keeps the reference to
 * each part, and the camera script gets the same thumbstick and settings tab. The small helpers at
 * the end give buttons, captions and fields one look, and the panel builders use them too.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Builds the creative camera's interface on a canvas of its own above the game's: the tab bar, the main tab
/// (thumbstick, the eight held buttons, the travelling recorder) and the settings tab, all in the bottom band of
/// the screen so that sliding the root down takes it out of view.
/// </summary>
public static partial class CreativeCameraUi
{
    public const string CanvasName = "CreativeCameraCanvas";
    public const int SortingOrder = 100;
    /// <summary>
    /// Must stay below 600, the distance TravellingRecorder slides the root down, or a strip of the
    /// band would remain in a film; 560 leaves 40 to spare.
    /// </summary>
    public const float BandHeight = 560f;

    private const float TabBarHeight = 76f, FontSize = 36f, SmallFontSize = 32f;

    private static readonly Color _band = new(0.05f, 0.06f, 0.1f, 0.97f);
    private static readonly Color _buttonFace = new(0.23f, 0.27f, 0.36f, 1f);
    private static readonly Color _buttonHeld = new(0.95f, 0.78f, 0.33f, 1f);
    private static readonly Color _fieldFace = new(0.12f, 0.14f, 0.2f, 1f);

    /// <summary>
    /// The tool for the camera under <paramref name="cameraOwner"/> (the gameplay rig's object in the game), hidden until
    /// the console switches it on.
    /// </summary>
    public static CreativeCameraManager Build(Transform cameraOwner, CameraSettings? settings = null)
    {
        // Settings passed by the caller skip the load entirely.
        settings ??= LoadSettings();
        var canvasObject = UIObjects.Create(CanvasName);
        // Kept inactive until the end, so the manager and the tabs do not come alive with half
        // their references missing.
        canvasObject.SetActive(false);
        canvasObject.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = GameUi.ReferenceResolution;
        // Zero scales by width alone, which keeps the side-by-side columns in proportion to the
        // screen's width.
        scaler.matchWidthOrHeight = 0f;

        var root = UiBuild.Stretched("CreativeRoot", canvasObject.transform);
        var band = UiBuild.Region("Band", root.transform, 0f, 0f, 1f, 0f);
        UiBuild.Rect(band).offsetMax = new Vector2(0f, BandHeight);
        // The band takes raycasts so that a pointer on its bare parts also counts as over the
        // interface, which the camera script passes on with the mouse input.
        UiBuild.AddImage(band, "RoundedRect", _band, sliced: true, raycast: true);

        var manager = canvasObject.AddComponent<CreativeCameraManager>();
        manager.CameraSettings = settings;
        manager.CreativeRoot = UiBuild.Rect(root);
        manager.TabsManager = BuildTabs(band.transform);
        var body = UiBuild.Stretched("Body", band.transform);
        // The tab bar covers 4 to 80 units below the band's top, so the body starts at 84 and is
        // 560 - 84 = 476 high. The panels' fixed offsets have to fit in that.
        UiBuild.Rect(body).offsetMax = new Vector2(0f, -TabBarHeight - 8f);
        manager.MainPanel = UiBuild.Stretched("MainPanel", body.transform);
        manager.VirtualThumbstick = BuildThumbstick(manager.MainPanel.transform);
        BuildHeldButtons(manager.MainPanel.transform, manager.VirtualThumbstick);
        manager.TravellingRecorder = BuildRecorder(manager.MainPanel.transform);
        manager.SettingsPanel = UiBuild.Stretched("SettingsPanel", body.transform);
        manager.CreativeCameraSettings = BuildSettingsTab(manager.SettingsPanel);
        // Leaves the main panel showing, in step with TabsManager, which announces Tab.Main when
        // it starts.
        manager.SettingsPanel.SetActive(false);

        // Goes on the camera's owner rather than the canvas, because its Awake looks for the
        // camera among its own children. It copes with settings and thumbstick being null until
        // the next lines set them.
        var script = cameraOwner.sceneObject.AddComponent<CreativeCameraScript>();
        script.settings = manager.CreativeCameraSettings;
        script.thumbstick = manager.VirtualThumbstick;
        manager.CreativeCameraScript = script;

        canvasObject.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Only DesignerDataException is turned into defaults. Any other exception leaves Build before
    /// the canvas has been created.
    /// </summary>
    private static CameraSettings LoadSettings()
    {
        try
        {
            return CameraSettings.Load();
        }
        catch (DesignerDataException e)
        {
            // The tool still works, with the default sensitivities, and the log says why.
            Log.Error(e.Message);
            return new CameraSettings();
        }
    }

    private static TabsManager BuildTabs(Transform band)
    {
        var bar = UiBuild.Region("Tabs", band, 0f, 1f, 1f, 1f);
        UiBuild.Rect(bar).offsetMin = new Vector2(24f, -TabBarHeight - 4f);
        UiBuild.Rect(bar).offsetMax = new Vector2(0f, -4f);
        var tabs = bar.AddComponent<TabsManager>();
        // A button's place in this array must equal its Tab value: Highlight compares the array
        // index with the number the click passes. A new tab starts 252 after the last, a width of
        // 240 plus a gap of 12.
        tabs.TabsButtons =
        [
            TabButton(bar.transform, "MainTab", "Camera", 0f, () => tabs.ButtonClicked((int)Tab.Main)),
            TabButton(bar.transform, "SettingsTab", "Settings", 252f, () => tabs.ButtonClicked((int)Tab.Settings)),
        ];
        return tabs;
    }

    /// <summary>
    /// Starts in the unselected shade; TabsManager shades the chosen one when it starts and after
    /// each click.
    /// </summary>
    private static Button TabButton(Transform bar, string name, string label, float x, Action onClick) =>
        PlainButton(bar, name, label, new Vector2(0f, 0.5f), new Vector2(240f, TabBarHeight), new Vector2(x, 0f), onClick,
            Color.black.WithAlpha(TabsManager.OtherAlpha), FontSize).Button;

    /// <summary>A pressable face with a label: the tabs, the recorder and the settings.</summary>
    private static (Button Button, Text Label) PlainButton(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 offset,
        Action onClick, Color? face = null, float fontSize = SmallFontSize)
    {
        var o = UiBuild.Anchored(name, parent, anchor, size, offset);
        var image = UiBuild.AddImage(o, "RoundedRect", face ?? _buttonFace, sliced: true, raycast: true);
        var button = o.AddComponent<Button>();
        // TabsManager recolours a tab through targetGraphic and passes over a button that has
        // none.
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        var text = UiBuild.StretchedLabel("Label", o.transform, label, fontSize, UiPalette.TextLight);
        // The label is returned as well because the recorder changes its text after a point is
        // set.
        return (button, text);
    }

    private static Text Caption(Transform parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 offset,
        TextAnchor alignment = TextAnchor.MiddleLeft) =>
        UiBuild.Label(UiBuild.Anchored(name, parent, anchor, size, offset), text, SmallFontSize, UiPalette.Title, alignment);

    private static InputField Field(Transform parent, string name, string placeholder, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var o = UiBuild.Anchored(name, parent, anchor, size, offset);
        UiBuild.AddImage(o, "RoundedRect", _fieldFace, sliced: true, raycast: true);
        var field = o.AddComponent<InputField>();
        // A default that callers may tighten afterwards, as the duration field does.
        field.characterLimit = 8;
        var text = UiBuild.StretchedLabel("Text", o.transform, "", FontSize, UiPalette.TextLight);
        UiBuild.Rect(text.sceneObject).offsetMin = new Vector2(14f, 0f);
        UiBuild.Rect(text.sceneObject).offsetMax = new Vector2(-14f, 0f);
        field.textComponent = text;
        var hint = UiBuild.StretchedLabel("Placeholder", o.transform, placeholder, SmallFontSize, UiPalette.TextMuted);
        hint.bold = false;
        field.placeholder = hint;
        return field;
    }
}
