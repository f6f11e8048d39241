/*
 * Builds a small interface in code: a canvas root with a scaler, a sliced banner panel under it,
 * and a rich-text label inside the banner. Load is the entry point, and parents are created before
 * children because each child is made with its parent's transform. Nothing is kept in fields, so
 * every call to Load builds another hierarchy.
 */
using System.Numerics;
using Korvessa.Engine;
using Korvessa.Engine.UI;
using Color = Korvessa.Engine.Color;
using Image = Korvessa.Engine.UI.Image;

namespace Korvessa.Desktop;

/// <summary>
/// What the program shows until the boot scene exists: a lit 7×20 grid of cells, a few primitive
/// figures and a label, enough to check the window, camera, light and text.
/// </summary>
public static class TestScene
{
    public const int Columns = 7;
    public const int Rows = 20;

    public static void Load()
    {
        BuildWorld();
        BuildUi();
    }

    private static void BuildWorld()
    {
    }

    private static void BuildUi()
    {
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = 0.5f;

        var banner = UIObjects.Create("Banner", root.transform);
        var bannerRect = (RectTransform)banner.transform;
        bannerRect.anchorMin = new Vector2(0f, 1f);
        bannerRect.anchorMax = new Vector2(1f, 1f);
        bannerRect.pivot = new Vector2(0.5f, 1f);
        // The anchors span the parent's full width, so the negative x is an inset: on a canvas
        // 1080 wide the banner is 1080 - 80 = 1000 wide, and 260 high.
        bannerRect.sizeDelta = new Vector2(-80f, 260f);
        bannerRect.anchoredPosition = new Vector2(0f, -60f);
        var panel = banner.AddComponent<Image>();
        panel.sprite = SpriteAtlas.Find("RoundedRect");
        panel.type = ImageType.Sliced;
        panel.color = new Color(0.08f, 0.1f, 0.16f, 0.82f);

        var label = UIObjects.Create("Title", banner.transform);
        var labelRect = (RectTransform)label.transform;
        labelRect.StretchToParent();
        // The offsets inset the label by 40 at the sides and 20 above and below, leaving 920 by
        // 220 of a 1000 by 260 banner.
        labelRect.offsetMin = new Vector2(40f, 20f);
        labelRect.offsetMax = new Vector2(-40f, -20f);
        var text = label.AddComponent<Text>();
        text.alignment = TextAnchor.MiddleCenter;
        text.fontSize = 64f;
        text.text = "<b>Korvessa</b>\n<size=40><color=#B5FF07>test scene</color>  <sprite name=Coin> 1,250  <sprite name=Gem> 30</size>";
    }
}
