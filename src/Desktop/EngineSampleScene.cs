/*
 * Fills the scene in three steps from Load: the lit world with its main camera, a preview camera,
 * and the canvas, which ends by calling BuildWidgets. _previewTexture ties the last two together:
 * the preview camera renders into it and a RawImage displays it. The world is measured in cells,
 * with x and z running along the grid and y = 0 as the floor, while the canvas is laid out in
 * reference units.
 */
using System.Numerics;
using Korvessa.Engine;
using Color = Korvessa.Engine.Color;
using Image = Korvessa.Engine.Image;

namespace Korvessa.Desktop;

/// <summary>
/// A sample scene that needs only the engine and this host, not the game: a lit 7×20 grid of cells,
/// a few primitive figures and a label, enough to check the window, camera, light and text; and the
/// canvas pieces screens are made of: a gauge per fill method, the icons, a scrolled grid of buttons
/// under a mask, a drop-down, a text field and a label kept on a world point.
/// </summary>
public static partial class EngineSampleScene
{
    /// <summary>
    /// Cells sit at whole coordinates, x from 0 to 6 and z from 0 to 19. The middle column, x = 3,
    /// is written as a number for the camera, crate and barricade, so they do not follow a change
    /// here.
    /// </summary>
    public const int Columns = 7;
    public const int Rows = 20;

    public static void Load()
    {
        BuildWorld();
        BuildPreviewCamera();
        BuildUi();
    }

    private static void BuildWorld()
    {
        var cameraObject = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(3f, 11f, -6.5f);
        cameraObject.transform.LookAt(new Vector3(3f, 0f, 7f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.backgroundColor = new Color(0.11f, 0.13f, 0.17f);

        var sun = new SceneObject("Sun");
        sun.transform.rotation = Quaternion.Euler(55f, 30f, 0f);
        sun.AddComponent<Light>();
        Lighting.ambientLight = new Color(0.34f, 0.37f, 0.44f);

        var grid = new SceneObject("Grid");
        // Two materials serve all 140 cells, picked by the parity of x + z: (0, 0) is light, (1,
        // 0) and (0, 1) are dark.
        var lightCell = new Material("Cell light") { color = new Color(0.42f, 0.6f, 0.36f) };
        var darkCell = new Material("Cell dark") { color = new Color(0.34f, 0.5f, 0.3f) };
        for (var z = 0; z < Rows; z++)
        for (var x = 0; x < Columns; x++)
        {
            // A centre half the cube's height below zero puts its top at y = 0, where the figures
            // stand; a side of 0.94 leaves a gap of 0.06 between cells.
            Figure(grid.transform, $"Cell {x},{z}", PrimitiveType.Cube, new Vector3(x, -0.05f, z), new Vector3(0.94f, 0.1f, 0.94f),
                (x + z) % 2 == 0 ? lightCell : darkCell);
        }

        // Left column red, right column blue: a mirrored picture shows at once.
        Figure(null, "Soldier", PrimitiveType.Capsule, new Vector3(0f, 0.6f, 1f), new Vector3(0.6f, 0.6f, 0.6f), new Material { color = new Color(0.85f, 0.22f, 0.2f) });
        Figure(null, "Head", PrimitiveType.Sphere, new Vector3(0f, 1.45f, 1f), new Vector3(0.45f), new Material { color = new Color(0.95f, 0.8f, 0.65f) });
        // The centre's height is half the scale (0.35 for 0.7), which rests the cube on the floor;
        // the barricade below does the same with 0.4 and 0.8.
        Figure(null, "Crate", PrimitiveType.Cube, new Vector3(3f, 0.35f, 3f), new Vector3(0.7f), new Material { color = new Color(0.75f, 0.55f, 0.3f) });
        Figure(null, "Orb", PrimitiveType.Sphere, new Vector3(6f, 0.5f, 2f), new Vector3(0.9f), new Material { color = new Color(0.25f, 0.45f, 0.95f) });
        Figure(null, "Barricade", PrimitiveType.Cube, new Vector3(3f, 0.4f, 9.5f), new Vector3(6.5f, 0.8f, 0.4f), new Material { color = new Color(0.55f, 0.5f, 0.48f) });
        Figure(null, "Tower", PrimitiveType.Cylinder, new Vector3(5f, 1f, 14f), new Vector3(1f, 1f, 1f), new Material { color = new Color(0.6f, 0.3f, 0.65f) });
    }

    /// <summary>
    /// Makes one object with a mesh and a material; with a null parent it stands on its own rather
    /// than under the grid. Shapes come from Primitives, so size is set by scale alone.
    /// </summary>
    private static MeshRenderer Figure(Transform? parent, string name, PrimitiveType shape, Vector3 position, Vector3 scale, Material material)
    {
        var created = new SceneObject(name, parent);
        created.transform.position = position;
        created.transform.localScale = scale;
        created.AddComponent<MeshFilter>().mesh = Primitives.Get(shape);
        var renderer = created.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        return renderer;
    }

    private static readonly RenderTexture _previewTexture = new(256, 256) { name = "Preview" };

    // A second camera drawing into a texture the UI shows, as preview booths do.
    private static void BuildPreviewCamera()
    {
        var preview = new SceneObject("Preview Camera");
        preview.transform.position = new Vector3(0f, 2.2f, -1.8f);
        // Aims at the soldier's spot (x = 0, z = 1), at a height between its body centre at 0.6
        // and the head at 1.45.
        preview.transform.LookAt(new Vector3(0f, 0.8f, 1f));
        var camera = preview.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        camera.backgroundColor = new Color(0.2f, 0.24f, 0.32f);
        camera.targetTexture = _previewTexture;
    }

    private static void BuildUi()
    {
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        // Weighs width and height equally. A 540 × 960 window is half the reference on both sides,
        // so the canvas scale is 0.5 there; at other proportions the scale falls between the two
        // ratios.
        scaler.matchWidthOrHeight = 0.5f;

        var banner = UIObjects.Create("Banner", root.transform);
        var bannerRect = (RectTransform)banner.transform;
        bannerRect.anchorMin = new Vector2(0f, 1f);
        bannerRect.anchorMax = new Vector2(1f, 1f);
        bannerRect.pivot = new Vector2(0.5f, 1f);
        // The anchors span the canvas's width, so -80 means 80 less than that: 1000 units at the
        // reference size, the same as the rows below. With the pivot at the top the banner covers
        // y 60 to 320, just above the gauges at 350.
        bannerRect.sizeDelta = new Vector2(-80f, 260f);
        bannerRect.anchoredPosition = new Vector2(0f, -60f);
        var panel = banner.AddComponent<Image>();
        panel.sprite = SpriteAtlas.Find("RoundedRect");
        panel.type = ImageType.Sliced;
        // The same numbers as _panel, so a change to one needs the other to keep the boxes alike.
        panel.color = new Color(0.08f, 0.1f, 0.16f, 0.82f);

        var label = UIObjects.Create("Title", banner.transform);
        var labelRect = (RectTransform)label.transform;
        labelRect.StretchToParent();
        labelRect.offsetMin = new Vector2(40f, 20f);
        labelRect.offsetMax = new Vector2(-40f, -20f);
        var text = label.AddComponent<Text>();
        text.alignment = TextAnchor.MiddleCenter;
        text.fontSize = 64f;
        text.text = "<b>Korvessa</b>\n<size=40><color=#B5FF07>test scene</color>  <sprite name=SoftCurrencyIcon> 1,250  <sprite name=HardCurrencyIcon> 30  <sprite name=UpgradeCurrencyIcon> 12</size>";

        // A turned badge: images and labels follow their transform's rotation.
        var badge = UIObjects.Create("Badge", banner.transform);
        var badgeRect = (RectTransform)badge.transform;
        badgeRect.anchorMin = badgeRect.anchorMax = new Vector2(1f, 1f);
        badgeRect.sizeDelta = new Vector2(150f, 56f);
        badgeRect.anchoredPosition = new Vector2(-70f, -20f);
        badgeRect.zRotation = -20f;
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.sprite = SpriteAtlas.Find("RoundedRect");
        badgeImage.type = ImageType.Sliced;
        badgeImage.color = new Color(0.86f, 0.18f, 0.19f);
        var badgeLabel = UIObjects.Create("Badge label", badge.transform);
        ((RectTransform)badgeLabel.transform).StretchToParent();
        var badgeText = badgeLabel.AddComponent<Text>();
        badgeText.alignment = TextAnchor.MiddleCenter;
        badgeText.fontSize = 34f;
        badgeText.bold = true;
        badgeText.text = "3D + UI";

        var frame = UIObjects.Create("Preview frame", root.transform);
        var frameRect = (RectTransform)frame.transform;
        frameRect.anchorMin = frameRect.anchorMax = frameRect.pivot = new Vector2(1f, 0f);
        frameRect.sizeDelta = new Vector2(300f, 300f);
        frameRect.anchoredPosition = new Vector2(-40f, 40f);
        var frameImage = frame.AddComponent<Image>();
        frameImage.sprite = SpriteAtlas.Find("RoundedRect");
        frameImage.type = ImageType.Sliced;
        frameImage.color = new Color(0.95f, 0.78f, 0.25f);
        var view = UIObjects.Create("Preview", frame.transform);
        var viewRect = (RectTransform)view.transform;
        viewRect.StretchToParent();
        // Insets of 12 leave a square of 276 inside the 300 frame, so the frame's own colour shows
        // as a border.
        viewRect.offsetMin = new Vector2(12f, 12f);
        viewRect.offsetMax = new Vector2(-12f, -12f);
        view.AddComponent<RawImage>().texture = _previewTexture;

        BuildWidgets(root.transform);
    }
}
