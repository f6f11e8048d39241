using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Builds the dialogue's panel over the whole interface (the game screen hides while it shows): a light shade
/// that takes every press, the character's image standing behind the box, the box with the speaker's name tag,
/// the typed sentence and the arrow inviting the next tap. Also builds the booth that films the character.
/// </summary>
public static class DialoguePanel
{
    public const string ArrowSprite = "DialogueNextArrow";
    public const int CharacterResolution = 512;
    public const float BoxHeight = 390f, BoxBottom = 36f, BoxMargin = 28f;
    public const float CharacterSize = 620f, CharacterX = -220f, CharacterOverlap = 90f;
    public const float NameTagWidth = 380f, NameTagHeight = 84f, NameTagInset = 56f;
    public const float SentenceSize = 52f, NameSize = 50f;

    /// <summary>Where the character's booth stands: below the board, apart from the popups' booths.</summary>
    public static readonly Vector3 BoothPosition = BoothStages.Origin + new Vector3(-6f * BoothManager.BoothSpacing, 0f, 0f);

    private static readonly Color _shade = new(0.02f, 0.03f, 0.06f, 0.28f);
    private static readonly Color _nameTag = UiPalette.PanelEdge;

    /// <summary>Wires <paramref name="manager"/> to a panel under <paramref name="uiRoot"/> (its own canvas when there is none) and a booth beside it.</summary>
    public static void Build(DialogueManager manager, Transform? uiRoot)
    {
        UiSprites.EnsurePainted();
        PaintArrow();
        var parent = uiRoot ?? OwnCanvas(manager.transform);
        var root = UiBuild.Stretched("DialoguePanel", parent);
        // Just over the game screen: what the interface puts above it (the time-sync blocker) stays above.
        if (UIController.Instance?.SafeArea is { } safeArea && safeArea.transform.parent == parent)
            root.transform.SetSiblingIndex(safeArea.transform.GetSiblingIndex() + 1);
        manager.DialogueObject = root.AddComponent<CanvasGroup>();
        // Presses anywhere belong to the dialogue, never to the board or the widgets under it.
        UiBuild.AddImage(root, null, _shade, raycast: true);

        var stuff = UiBuild.Stretched("DialogueStuff", root.transform);
        manager.DialogueStuffObject = stuff;
        BuildCharacterImage(manager, stuff.transform);
        BuildBox(manager, stuff.transform);
        root.SetActive(false);

        // The box is dark: highlights take the game's bright green, which reads on it.
        manager.HighlightOpenTag = "<color=" + Consts.VALID_TEXT_COLOR + "><b>";
        manager.DialogueBooth = BuildBooth(manager);
        manager.CharacterImage!.texture = manager.CharacterTexture;
    }

    private static Transform OwnCanvas(Transform owner)
    {
        var canvas = UIObjects.Create("DialogueCanvas", owner);
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.referenceResolution = GameUi.ReferenceResolution;
        return canvas.transform;
    }

    // Anchored at the bottom centre; its designed x is the left-hand place, mirrored for a right-hand speaker.
    private static void BuildCharacterImage(DialogueManager manager, Transform parent)
    {
        var holder = UiBuild.Anchored("CharacterImage", parent, new Vector2(0.5f, 0f), new Vector2(CharacterSize),
            new Vector2(CharacterX, BoxBottom + BoxHeight - CharacterOverlap));
        UiBuild.Rect(holder).pivot = new Vector2(0.5f, 0f);
        var image = holder.AddComponent<RawImage>();
        image.raycastTarget = false;
        holder.AddComponent<RawImageOutline>();
        manager.CharacterImage = image;
    }

    private static void BuildBox(DialogueManager manager, Transform parent)
    {
        var box = UiBuild.Region("DialogueBG", parent, 0f, 0f, 1f, 0f);
        UiBuild.Rect(box).offsetMin = new Vector2(BoxMargin, BoxBottom);
        UiBuild.Rect(box).offsetMax = new Vector2(-BoxMargin, BoxBottom + BoxHeight);
        manager.DialogueBG = UiBuild.AddImage(box, UiSprites.Panel, Color.white, sliced: true);

        var tag = UiBuild.Anchored("NameTag", box.transform, new Vector2(0f, 1f), new Vector2(NameTagWidth, NameTagHeight), new Vector2(NameTagInset, NameTagHeight * 0.5f));
        UiBuild.AddImage(tag, "RoundedRect", _nameTag, sliced: true);
        manager.CharacterNameText = UiBuild.StretchedLabel("CharacterName", tag.transform, "", NameSize, UiPalette.Ink);

        var sentence = UiBuild.Stretched("DialogueText", box.transform);
        UiBuild.Rect(sentence).offsetMin = new Vector2(60f, 70f);
        UiBuild.Rect(sentence).offsetMax = new Vector2(-60f, -76f);
        manager.DialogueText = UiBuild.Label(sentence, "", SentenceSize, UiPalette.TextLight, TextAnchor.UpperLeft, bold: false);

        var arrow = UiBuild.Anchored("NextArrow", box.transform, new Vector2(1f, 0f), new Vector2(64f, 48f), new Vector2(-56f, 34f));
        manager.NextArrow = UiBuild.AddImage(arrow, ArrowSprite, manager.ArrowColor.WithAlpha(0f));
    }

    /// <summary>The name tag stands at the speaker's end of the box.</summary>
    public static void PlaceNameTag(DialogueManager manager, bool left)
    {
        if (manager.CharacterNameText?.transform.parent is not RectTransform tag) return;
        var anchor = new Vector2(left ? 0f : 1f, 1f);
        tag.anchorMin = tag.anchorMax = tag.pivot = anchor;
        tag.anchoredPosition = new Vector2(left ? NameTagInset : -NameTagInset, NameTagHeight * 0.5f);
    }

    // A stage turned like the popups' booths, so the scene's sun lights the character's front; the camera
    // frames the character from the waist up on a clear background.
    private static DialogueBooth BuildBooth(DialogueManager manager)
    {
        const float targetHeight = 1.0f, frameHeight = 1.18f, pitch = 6f, fieldOfView = 30f;
        var root = new SceneObject("DialogueBooth", manager.transform);
        root.transform.position = BoothPosition;
        root.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        var booth = root.AddComponent<DialogueBooth>();
        booth.CharacterSpot = new SceneObject("CharacterSpot", root.transform).transform;
        // Turned for the left-hand place the image starts at: the first line turns it only for the other side.
        booth.CharacterSpot.localRotation = Quaternion.Euler(0f, -manager.CharacterAngle, 0f);

        var camera = BoothStages.AddFramingCamera(root.transform, "DialogueCamera", targetHeight, frameHeight, pitch, fieldOfView);
        manager.CharacterTexture = new RenderTexture(CharacterResolution, CharacterResolution, BoothManager.DepthBits)
        {
            name = "DialogueCharacter", antiAliasing = BoothManager.Samples,
        };
        camera.targetTexture = manager.CharacterTexture;
        booth.BoothCamera = camera;
        root.SetActive(false);
        return booth;
    }

    // A chevron pointing down, white so the arrow's colour tints it.
    private static void PaintArrow()
    {
        if (SpriteAtlas.Find(ArrowSprite) is not null) return;
        SpriteAtlas.Add(ArrowSprite, 64, 48, p =>
        {
            p.Polygon([new(2, 4), new(62, 4), new(32, 46)], new Rgba32(34, 26, 22));
            p.Polygon([new(10, 9), new(54, 9), new(32, 39)], SpritePainter.White);
        });
    }
}
