using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The message popup's look: the board dimmed behind a framed panel with a title, an optional image, the
/// text and one or two buttons (accept on the right, decline on the left; a lone accept centred).
/// </summary>
public static class MessagePopup
{
    public enum Kind
    {
        /// <summary>Room for an image above the text.</summary>
        WithImage,

        /// <summary>Title, text and buttons only.</summary>
        Plain,

        /// <summary>Plain, with a row of stars under the title.</summary>
        Rating,
    }

    private const float Width = 900f;

    public static SceneObject Build(string name, Kind kind)
    {
        var root = UiBuild.Stretched(name, null);
        UiBuild.AddImage(root, null, UiPalette.Dim, raycast: true);

        var height = kind == Kind.WithImage ? 740f : kind == Kind.Rating ? 700f : 600f;
        var panel = UiBuild.Anchored("Panel", root.transform, new Vector2(0.5f), new Vector2(Width, height), Vector2.Zero);
        UiBuild.AddImage(panel, UiSprites.Panel, Color.white, sliced: true, raycast: true);

        var titleBar = UiBuild.Region("TitleBar", panel.transform, 0f, 1f, 1f, 1f);
        UiBuild.Rect(titleBar).offsetMin = new Vector2(40f, -130f);
        UiBuild.Rect(titleBar).offsetMax = new Vector2(-40f, -28f);
        UiBuild.AddImage(titleBar, "RoundedRect", UiPalette.PanelInner, sliced: true);
        var title = UiBuild.StretchedLabel("Title", titleBar.transform, "", 64f, UiPalette.Title);

        var top = 150f;
        if (kind == Kind.Rating)
        {
            for (var i = 0; i < 5; i++)
                UiBuild.Icon("Star" + i, panel.transform, "StarIcon", new Vector2(0.5f, 1f), new Vector2(96f), new Vector2((i - 2) * 110f, -top));
            top += 110f;
        }

        // The image, when the message has one, and the text share the middle; without the image the text takes it all.
        var body = UiBuild.Region("Body", panel.transform, 0f, 0f, 1f, 1f);
        UiBuild.Rect(body).offsetMin = new Vector2(60f, 190f);
        UiBuild.Rect(body).offsetMax = new Vector2(-60f, -top);
        var column = body.AddComponent<VerticalLayoutGroup>();
        column.childAlignment = TextAnchor.MiddleCenter;
        column.spacing = 20f;
        column.childControlWidth = true;
        column.childControlHeight = true;
        column.childForceExpandWidth = true;
        column.childForceExpandHeight = false;

        Image? image = null;
        if (kind == Kind.WithImage)
        {
            image = UiBuild.AddImage(UIObjects.Create("Image", body.transform), "StarIcon", Color.white);
            image.preserveAspect = true;
            image.sceneObject.AddComponent<LayoutElement>().preferredHeight = 200f;
        }

        var text = UIObjects.Create("Description", body.transform);
        // Takes what the image leaves, whatever the text's own height.
        var textElement = text.AddComponent<LayoutElement>();
        textElement.preferredHeight = 0f;
        textElement.flexibleHeight = 1f;
        var description = UiBuild.Label(text, "", 46f, UiPalette.TextLight, TextAnchor.MiddleCenter, bold: false);
        description.wordWrap = true;

        var row = UiBuild.Region("Buttons", panel.transform, 0f, 0f, 1f, 0f);
        UiBuild.Rect(row).offsetMin = new Vector2(40f, 44f);
        UiBuild.Rect(row).offsetMax = new Vector2(-40f, 164f);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.spacing = 40f;
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;

        var decline = UiBuild.Button("DeclineButton", row.transform, "", 52f, ButtonColor.Grey, null);
        UiBuild.Rect(decline.sceneObject).sizeDelta = new Vector2(360f, 120f);
        var accept = UiBuild.Button("AcceptButton", row.transform, "", 52f, ButtonColor.Orange, null);
        UiBuild.Rect(accept.sceneObject).sizeDelta = new Vector2(360f, 120f);

        var popup = root.AddComponent<PopUpInfo>();
        popup.Image = image;
        popup.TitleText = title;
        popup.DescriptionText = description;
        popup.AcceptButton = accept.Button;
        popup.AcceptButtonText = accept.Text1;
        popup.DeclineButton = decline.Button;
        popup.DeclineButtonText = decline.Text1;
        return root;
    }
}
