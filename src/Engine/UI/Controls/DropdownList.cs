/*
 * Turns a dropdown's options into a separate root canvas that holds a full-screen blocker and,
 * over it, a masked scroll panel with one button per option. Positions are measured in screen
 * pixels from the control's corners and divided by the new canvas's scale, so the scaler must be
 * set up before anything is placed. Clicks go back through the dropdown: the blocker calls its
 * Hide, an option calls the callback passed in.
 */
using System.Numerics;

namespace Korvessa.Engine;

/// <summary>Builds the open list of a <see cref="Dropdown"/>: a canvas on top, a blocker that closes it, and a scroll view of option buttons.</summary>
internal static class DropdownList
{
    // A thin line of the list's colour between options.
    private const float ItemGap = 2f;

    /// <summary>
    /// Show calls this only with at least one option; with none, the height below would come out
    /// negative. The caller owns the returned root, and Hide destroys it. Option texts and colours
    /// are read once here, so later changes do not reach an open list.
    /// </summary>
    public static SceneObject Build(Dropdown dropdown, int selected, Action<int> choose)
    {
        var source = dropdown.GetComponentInParent<Canvas>();
        var root = new SceneObject("Dropdown List");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = Dropdown.ListSortingOrder;
        var sourceScaler = source?.GetComponent<CanvasScaler>();
        var scaler = root.AddComponent<CanvasScaler>();
        // Matching the source scaler keeps list units the same size as the control's. Without one,
        // the new scaler keeps its defaults.
        if (sourceScaler is not null)
        {
            scaler.uiScaleMode = sourceScaler.uiScaleMode;
            scaler.referenceResolution = sourceScaler.referenceResolution;
            scaler.matchWidthOrHeight = sourceScaler.matchWidthOrHeight;
            scaler.scaleFactor = sourceScaler.scaleFactor;
        }

        canvas.UpdateLayout();
        var scale = canvas.scaleFactor;

        var blocker = UIObjects.Create("Blocker", root.transform);
        ((RectTransform)blocker.transform).StretchToParent();
        // Fully transparent, yet it still takes pointer hits. It is created before the panel, so
        // the panel is drawn and hit-tested ahead of it.
        blocker.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        blocker.AddComponent<Button>().onClick.AddListener(dropdown.Hide);

        var lowerLeft = dropdown.ScreenCorner(0);
        var upperLeft = dropdown.ScreenCorner(1);
        var width = (dropdown.ScreenCorner(3).X - lowerLeft.X) / scale;
        // Gaps lie only between rows: 3 options of 64 give 3 * 66 - 2 = 196, while 10 give 658 and
        // are capped at the default 480.
        var height = MathF.Min(dropdown.maxListHeight, dropdown.options.Count * (dropdown.itemHeight + ItemGap) - ItemGap);
        // Screen y grows upwards from the bottom, so a negative result means the list would run
        // off the lower edge.
        var below = lowerLeft.Y - height * scale >= 0f;

        var panel = UIObjects.Create("List", root.transform);
        var panelRect = (RectTransform)panel.transform;
        panelRect.anchorMin = panelRect.anchorMax = Vector2.Zero;
        panelRect.pivot = below ? new Vector2(0f, 1f) : Vector2.Zero;
        panelRect.sizeDelta = new Vector2(width, height);
        panelRect.anchoredPosition = (below ? lowerLeft : upperLeft) / scale;
        var panelImage = panel.AddComponent<Image>();
        panelImage.color = dropdown.listColor;
        panel.AddComponent<Mask>();
        var scroll = panel.AddComponent<ScrollRect>();
        scroll.horizontal = false;

        var content = UIObjects.Create("Content", panel.transform);
        var contentRect = (RectTransform)content.transform;
        contentRect.anchorMin = new Vector2(0f, 1f);
        contentRect.anchorMax = Vector2.One;
        contentRect.pivot = new Vector2(0.5f, 1f);
        contentRect.sizeDelta = new Vector2(0f, dropdown.options.Count * dropdown.itemHeight);
        contentRect.anchoredPosition = Vector2.Zero;
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandHeight = false;
        layout.spacing = ItemGap;
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = contentRect;

        for (var i = 0; i < dropdown.options.Count; i++) AddItem(dropdown, content.transform, i, i == selected, choose);
        // The content height must be current before it is compared with the panel's. Position 1 is
        // the top: option 5 of 11 (index 5) gives 1 - 5 / 10 = 0.5.
        LayoutRebuilder.ForceRebuildLayoutImmediate(contentRect);
        // Open with the chosen option in view.
        if (contentRect.rect.height > height)
            scroll.verticalNormalizedPosition = 1f - selected / (float)Math.Max(1, dropdown.options.Count - 1);
        return root;
    }

    private static void AddItem(Dropdown dropdown, Transform parent, int index, bool selected, Action<int> choose)
    {
        var item = UIObjects.Create($"Item {index}", parent);
        item.AddComponent<LayoutElement>().preferredHeight = dropdown.itemHeight;
        item.AddComponent<Image>().color = selected ? dropdown.selectedItemColor : dropdown.itemColor;
        // The index is this call's own parameter, so each button keeps its own number.
        item.AddComponent<Button>().onClick.AddListener(() => choose(index));
        var label = UIObjects.Create("Label", item.transform);
        var labelRect = (RectTransform)label.transform;
        labelRect.StretchToParent();
        labelRect.offsetMin = new Vector2(16f, 0f);
        labelRect.offsetMax = new Vector2(-16f, 0f);
        var text = label.AddComponent<Text>();
        text.richText = false;
        text.wordWrap = false;
        text.fontSize = dropdown.itemFontSize;
        text.alignment = TextAnchor.MiddleLeft;
        text.raycastTarget = false;
        text.text = dropdown.options[index].text;
    }
}
