/*
 * Builds the shop popup and the pieces it is later filled with. BuildShop first paints the sprites
 * that are looked up by name, then BuildShopPopup creates the root with its PopUpShop component,
 * loads the catalogue and adds the scroll list, the templates, the sticky header and the
 * confirmation panel. The templates hold builder functions, so category headers, grids and tiles
 * come from ShopHeader, ShopGrid and BuildShopItem when a template runs its function. List,
 * headers and grids take their measures from ShopLayouts, which keeps them aligned with each
 * other.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

// The shop: its frame, scroll, sticky header, category and tile templates and the confirmation panel, built
// inactive under the popup root over a shade that takes every press.
public static partial class GameUi
{
    /// <summary>
    /// Keys into the SpriteAtlas. Painting and lookup both go through these constants, so a renamed
    /// sprite is still found.
    /// </summary>
    public const string ShopTileFaceSprite = "ShopTileFace", ShopTileOwnedSprite = "ShopTileOwned", ShopTileFreeSprite = "ShopTileFree";
    public const string ShopPermanentCatalogue = "Shop/PermanentShop";
    /// <summary>
    /// Distance from the panel's top, shared by the scroll list and the sticky header so that the
    /// two move together when it changes.
    /// </summary>
    private const float ShopListTop = 156f;
    private static readonly Vector2 _shopMiddle = new(0.5f);

    static partial void BuildShop(UIController ui)
    {
        // Without a popup root the method stops before painting, so neither the sprites nor the
        // popup are made.
        if (ui.PopUpRoot is null) return;
        // Both paint steps precede the lookups and the popup, whose tiles ask for these sprites by
        // name.
        PaintShopSprites();
        PaintChestSprites();
        ui.DefaultSIButtonSprite = SpriteAtlas.Find(ShopTileFaceSprite);
        ui.GreenSIButtonSprite = SpriteAtlas.Find(ShopTileOwnedSprite);
        ui.PopUpShop = BuildShopPopup(ui.PopUpRoot.transform);
    }

    private static void PaintShopSprites()
    {
        // The first sprite stands for all three, as they are added together. A second call finds
        // it and returns without painting again.
        if (SpriteAtlas.Find(ShopTileFaceSprite) is not null) return;
        Tile(ShopTileFaceSprite, new Rgba32(58, 68, 92), new Rgba32(40, 47, 66));
        Tile(ShopTileOwnedSprite, new Rgba32(86, 170, 66), new Rgba32(44, 112, 40));
        Tile(ShopTileFreeSprite, new Rgba32(236, 170, 52), new Rgba32(176, 100, 26));
    }

    // A tile face: lighter at the top, a thin gold rim so neighbours stay apart on the dark panel.
    private static void Tile(string name, Rgba32 light, Rgba32 dark)
    {
        var sprite = SpriteAtlas.Add(name, 96, 96, p =>
        {
            // Three layers, each over the last. The dark one is inset by 4, which leaves the gold
            // rim, and its radius of 22 - 4 = 18 keeps that rim even round the corners. The light
            // one has the same inset but covers rows 4 to 52, so the dark shows below it.
            p.RoundedRect(0, 0, 96, 96, 22, new Rgba32(242, 198, 84));
            p.RoundedRect(4, 4, 88, 88, 18, dark);
            p.RoundedRect(4, 4, 88, 48, 18, light);
        });
        // A border of 28 exceeds the corner radius of 22, so the corners keep their shape when the
        // tile is stretched, and a middle of 96 - 56 = 40 does the stretching.
        SpriteAtlas.SetBorder(sprite, new Vector4(28));
    }

    private static PopUpShop BuildShopPopup(Transform popUpRoot)
    {
        var root = UiBuild.Stretched("PopUpShop", popUpRoot);
        // Inactive before PopUpShop is added, so the component starts out on a hidden object.
        root.SetActive(false);
        UiBuild.AddImage(root, null, UiPalette.Dim, raycast: true);
        var popup = root.AddComponent<PopUpShop>();
        // Nothing is caught here: if the load throws, BuildShop ends before ui.PopUpShop is
        // assigned.
        popup._permanentShop = DesignerData.Load<ShopDefinition>(ShopPermanentCatalogue);

        var panel = UiBuild.TitledPanel(root.transform, "SHOP");
        CloseButton(panel.transform, popup.OnCloseButtonClicked);

        BuildShopScroll(popup, panel.transform);
        // Each template keeps a function, not a finished object. The header is made with no parent
        // and an empty title, both of which are left for whoever uses the template.
        popup._categoryHeaderTemplate = new Template("ShopCategoryHeader", () => ShopHeader("ShopCategoryHeader", null, "").sceneObject);
        popup._regularCategoryLayoutTemplate = new Template("ShopRegularCategory", () => ShopGrid("ShopRegularCategory", ShopLayouts.RegularColumns));
        // The same builder as the regular layout, differing in the column count it passes.
        popup._wideCategoryLayoutTemplate = new Template("ShopWideCategory", () => ShopGrid("ShopWideCategory", ShopLayouts.WideColumns));
        popup._shopItemTemplate = new Template("ShopItem", BuildShopItem);

        // Made after the scroll so that it lies over the list, whose rows pass beneath it.
        var sticky = ShopHeader("MainCategoryHeader", panel.transform, "");
        var stickyRect = UiBuild.Rect(sticky.sceneObject);
        // Hung from the panel's top centre. ShopHeader has set the pivot to the top edge, so a Y
        // of -156 puts the header's upper edge exactly where the list starts.
        stickyRect.anchorMin = stickyRect.anchorMax = new Vector2(0.5f, 1f);
        stickyRect.anchoredPosition = new Vector2(0f, -ShopListTop);
        popup._mainCategoryHeader = sticky;

        // Goes under the popup's root, not the panel, and comes last, so its shade covers the
        // whole shop including the close button.
        BuildShopConfirmation(popup, root.transform);
        return popup;
    }

    /// <summary>
    /// Creates the list and hands the popup its two ends: the scroll rect that moves it and the
    /// content transform that holds its rows. The cast cuts the halved header height to a whole
    /// number before 20 is taken off, so a height of 105 gives 52 - 20 = 32.
    /// </summary>
    private static void BuildShopScroll(PopUpShop popup, Transform panel)
    {
        // The list starts under the sticky header's middle, so tiles never show above it.
        var (scroll, content) = UiBuild.VerticalList(panel, ShopListTop, ShopLayouts.HeaderHeight, 12f, (int)(ShopLayouts.HeaderHeight / 2f) - 20);
        popup._scrollRect = scroll;
        popup._contentRoot = content.transform;
    }

    /// <summary>
    /// Serves both the sticky header and the category template, which gives the two the same size
    /// and pivot. A null parent is allowed and is what the template passes.
    /// </summary>
    private static CategoryHeader ShopHeader(string name, Transform? parent, string title)
    {
        var o = UIObjects.Create(name, parent);
        // Pivoted at the top edge like the sticky header: their positions are compared as the list scrolls.
        UiBuild.Rect(o).pivot = new Vector2(0.5f, 1f);
        UiBuild.Rect(o).sizeDelta = new Vector2(ShopLayouts.ListWidth, ShopLayouts.HeaderHeight);
        UiBuild.AddImage(o, "RoundedRect", UiPalette.PanelInner, sliced: true);
        var header = o.AddComponent<CategoryHeader>();
        header.Text = UiBuild.StretchedLabel("Text", o.transform, title, 52f, UiPalette.Title);
        // Comes after Text is assigned, so the label is in place when Init receives the title.
        header.Init(title);
        return header;
    }

    private static SceneObject ShopGrid(string name, int columns)
    {
        var o = UIObjects.Create(name);
        // Pivoted at the top: a focus puts the category's first row at the top of the list.
        UiBuild.Rect(o).pivot = new Vector2(0.5f, 1f);
        // A starting height for one row of tiles plus the top padding. More rows need more height
        // than this.
        UiBuild.Rect(o).sizeDelta = new Vector2(ShopLayouts.ListWidth, ShopLayouts.TileHeight + ShopLayouts.GridTopPadding);
        var grid = o.AddComponent<GridLayoutGroup>();
        // The cell size is worked out for this column count and the constraint below fixes the
        // same count. Both must use the one value, or the rows would not fit the list's width.
        grid.cellSize = ShopLayouts.CellSize(columns);
        grid.spacing = new Vector2(ShopLayouts.Spacing, ShopLayouts.Spacing);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = columns;
        grid.childAlignment = TextAnchor.UpperLeft;
        // Room under the sticky header, which covers the list's top edge, for a focused category's first row.
        grid.padding = new RectOffset(0, 0, (int)ShopLayouts.GridTopPadding, 0);
        return o;
    }

    /// <summary>
    /// Builds one tile, pressed anywhere on its back image. The order of the children is the order
    /// of drawing: face, dark strip, free overlay, waiting label, price areas, count badge,
    /// particles. The free overlay therefore hides the face but leaves the price above it readable.
    /// </summary>
    private static SceneObject BuildShopItem()
    {
        var root = UIObjects.Create("ShopItem");
        UiBuild.Rect(root).sizeDelta = ShopLayouts.CellSize(ShopLayouts.RegularColumns);
        var back = UiBuild.AddImage(root, UiSprites.Panel, Color.white, sliced: true, raycast: true);
        var tile = root.AddComponent<ShopItem>();
        var button = root.AddComponent<Button>();
        button.targetGraphic = back;
        button.onClick.AddListener(tile.OnButtonClicked);
        var t = root.transform;

        var fore = UiBuild.Stretched("Foreground", t);
        Inset(fore, 10f);
        tile._foregroundRoot = UiBuild.AddImage(fore, ShopTileFaceSprite, Color.white, sliced: true);
        BuildTileFace(tile, fore.transform);

        // The region spans the tile's lower edge, so the Y offsets are heights above that edge.
        // The strip runs from 10 to 126 and frames the price area, which runs from 18 to 114, and
        // the waiting label starts at 122.
        var black = UiBuild.Region("BlackLayer", t, 0f, 0f, 1f, 0f);
        UiBuild.Rect(black).offsetMin = new Vector2(10f, 10f);
        UiBuild.Rect(black).offsetMax = new Vector2(-10f, 126f);
        tile._blackLayer = UiBuild.AddImage(black, "RoundedRect", new Color(0f, 0f, 0f, 0.35f), sliced: true);

        tile._limitedSupplyRoot = BuildFreeOverlay(tile, t);

        var next = UiBuild.Region("NextIn", t, 0f, 0f, 1f, 0f);
        UiBuild.Rect(next).offsetMin = new Vector2(22f, 122f);
        UiBuild.Rect(next).offsetMax = new Vector2(-22f, 206f);
        // On a dark pill: the label stands over the chest's picture.
        UiBuild.AddImage(next, "RoundedRect", UiPalette.Pill, sliced: true);
        tile._lsrNextInText = UiBuild.StretchedLabel("Text", next.transform, "", 30f, UiPalette.TextLight);
        tile._nextInRoot = next;
        next.SetActive(false);

        // The two price areas take the same place, and the ad one is switched off below so that
        // they do not overlap at the start. Their buttons call the same handler as the tile
        // itself.
        tile._priceRoot = PriceArea("PriceRoot", t, tile.OnButtonClicked, out tile._priceButton);
        // The same label object the button holds, so text written through _price appears on the
        // button.
        tile._price = tile._priceButton.Text1;
        tile._adPriceRoot = PriceArea("AdPriceRoot", t, tile.OnButtonClicked, out tile._adButton);
        tile._adButton.Text1!.text = Consts.AD_SPRITE + "Free";
        tile._adPriceRoot.SetActive(false);

        // Anchored to the top-right corner and pushed 8 outwards both ways, so the badge overhangs
        // the tile.
        var owned = UiBuild.Anchored("Owned", t, Vector2.One, new Vector2(92f), new Vector2(8f, 8f));
        UiBuild.AddImage(owned, UiSprites.Badge, Color.white);
        tile._ownedText = UiBuild.StretchedLabel("Count", owned.transform, "", 38f, Color.white);
        owned.SetActive(false);
        tile._ownedRoot = owned;

        // The rect has no size, which makes it a mere point in the tile's middle.
        var particles = UiBuild.Anchored("Particles", t, _shopMiddle, Vector2.Zero, Vector2.Zero);
        tile._particles = particles.AddComponent<UIParticleDroplets>();
        tile._particles.Droplet = UIParticleDroplets.DefaultDroplet(UiPalette.Title);
        return root;
    }

    /// <summary>
    /// Meant for a rect stretched over its parent, where the offsets are distances from the edges:
    /// with 10, every side moves in by 10.
    /// </summary>
    private static void Inset(SceneObject o, float by)
    {
        UiBuild.Rect(o).offsetMin = new Vector2(by, by);
        UiBuild.Rect(o).offsetMax = new Vector2(-by, -by);
    }

    // Title, picture with its level effects and amount, over the tile face.
    private static void BuildTileFace(ShopItem tile, Transform face)
    {
        var title = UiBuild.Region("Title", face, 0f, 1f, 1f, 1f);
        // Clear of the count badge on the corner.
        UiBuild.Rect(title).offsetMin = new Vector2(40f, -84f);
        UiBuild.Rect(title).offsetMax = new Vector2(-40f, -8f);
        tile._title = UiBuild.Label(title, "", 30f, UiPalette.Title);

        // Holds the picture with its effects. The glow and rays are made first and so lie behind,
        // with the stars and then the pictures over them.
        var stage = UiBuild.Anchored("Stage", face, new Vector2(0.5f, 1f), new Vector2(240f), new Vector2(0f, -80f));
        var fx1 = UiBuild.AddImage(UiBuild.Anchored("Glow", stage.transform, _shopMiddle, new Vector2(250f), Vector2.Zero), ChestGlowSprite, UiPalette.Title.WithAlpha(0.55f));
        var fx2 = UiBuild.AddImage(UiBuild.Anchored("Rays", stage.transform, _shopMiddle, new Vector2(280f), Vector2.Zero), ChestRaysSprite, UiPalette.Title.WithAlpha(0.7f));
        var star1 = UiBuild.Icon("Star1", stage.transform, "Star", _shopMiddle, new Vector2(56f), new Vector2(-86f, 76f));
        var star2 = UiBuild.Icon("Star2", stage.transform, "Star", _shopMiddle, new Vector2(44f), new Vector2(90f, -60f));
        star1.color = star2.color = new Color(1f, 0.95f, 0.65f);
        // Arrays let one level own several objects, as level 3 does with its two stars. The
        // objects are left active here, and the fields give the tile the means to switch them.
        tile._fxLevel_1 = [fx1.sceneObject];
        tile._fxLevel_2 = [fx2.sceneObject];
        tile._fxLevel_3 = [star1.sceneObject, star2.sceneObject];
        tile._picto = UiBuild.Icon("Picto", stage.transform, "ChestIcon", _shopMiddle, new Vector2(150f), new Vector2(0f, 14f));
        // A second picture in the same spot: _picto shows an atlas sprite, while this one takes a
        // texture.
        var raw = UiBuild.Anchored("RawPicto", stage.transform, _shopMiddle, new Vector2(240f), Vector2.Zero);
        tile._rawPicto = raw.AddComponent<RawImage>();
        // Lets a press pass through to the tile's back image, which carries the button's click.
        tile._rawPicto.raycastTarget = false;

        // Measured inside the face, which is itself inset by 10, so 118 to 180 here is 128 to 190
        // on the tile, just above the dark strip's end at 126.
        var amount = UiBuild.Region("Amount", face, 0f, 0f, 1f, 0f);
        UiBuild.Rect(amount).offsetMin = new Vector2(10f, 118f);
        UiBuild.Rect(amount).offsetMax = new Vector2(-10f, 180f);
        tile._amountText = UiBuild.Label(amount, "", 46f, UiPalette.TextLight);
    }

    // Shown over the face while the supply has a free chest: the chest and its name; the price reads "FREE".
    private static SceneObject BuildFreeOverlay(ShopItem tile, Transform t)
    {
        // Stretched and inset exactly like the foreground, with its title at the same offsets, so
        // it covers the face edge to edge.
        var overlay = UiBuild.Stretched("LimitedSupply", t);
        Inset(overlay, 10f);
        UiBuild.AddImage(overlay, ShopTileFreeSprite, Color.white, sliced: true);
        var title = UiBuild.Region("Title", overlay.transform, 0f, 1f, 1f, 1f);
        UiBuild.Rect(title).offsetMin = new Vector2(40f, -84f);
        UiBuild.Rect(title).offsetMax = new Vector2(-40f, -8f);
        tile._lsrTitle = UiBuild.Label(title, "", 30f, Color.white);
        UiBuild.AddImage(UiBuild.Anchored("Glow", overlay.transform, new Vector2(0.5f, 1f), new Vector2(270f), new Vector2(0f, -70f)), ChestGlowSprite, Color.white.WithAlpha(0.7f));
        var raw = UiBuild.Anchored("Chest", overlay.transform, new Vector2(0.5f, 1f), new Vector2(250f), new Vector2(0f, -78f));
        tile._lsrPicto = raw.AddComponent<RawImage>();
        tile._lsrPicto.raycastTarget = false;
        tile._lsPicto = UiBuild.Icon("Gift", overlay.transform, "StarIcon", new Vector2(0f, 1f), new Vector2(64f), new Vector2(6f, -74f));
        var particles = UiBuild.Anchored("Particles", overlay.transform, _shopMiddle, Vector2.Zero, Vector2.Zero);
        tile._lsparticles = particles.AddComponent<UIParticleDroplets>();
        tile._lsparticles.Droplet = UIParticleDroplets.DefaultDroplet(Color.white);
        // Hidden until the tile switches it on through _limitedSupplyRoot, the field that receives
        // this object.
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>
    /// Returns the area, which is what gets shown or hidden, and passes the button out separately
    /// so the caller can reach its text. The button starts with an empty label and fills the area,
    /// 114 - 18 = 96 high.
    /// </summary>
    private static SceneObject PriceArea(string name, Transform t, Action onClick, out KVButton button)
    {
        var area = UiBuild.Region(name, t, 0f, 0f, 1f, 0f);
        UiBuild.Rect(area).offsetMin = new Vector2(18f, 18f);
        UiBuild.Rect(area).offsetMax = new Vector2(-18f, 114f);
        button = UiBuild.Button("Button", area.transform, "", 40f, ButtonColor.Green, onClick);
        UiBuild.Rect(button.sceneObject).StretchToParent();
        return area;
    }

    /// <summary>
    /// Adds the buy confirmation as a second shade inside the shop popup. Its image takes presses,
    /// so the tiles beneath cannot be hit while it is open.
    /// </summary>
    private static void BuildShopConfirmation(PopUpShop popup, Transform root)
    {
        var shade = UiBuild.Stretched("PopUpConfirmation", root);
        UiBuild.AddImage(shade, null, UiPalette.Dim, raycast: true);
        var panel = UiBuild.Anchored("Panel", shade.transform, _shopMiddle, new Vector2(860f, 940f), Vector2.Zero);
        UiBuild.AddImage(panel, UiSprites.Panel, Color.white, sliced: true, raycast: true);
        // Closes the confirmation and leaves the shop open. When there is no GameController
        // instance the haptic pulse is skipped and the panel still closes.
        CloseButton(panel.transform, () =>
        {
            GameController.Instance?.TriggerHaptics(HapticFeedbackType.SelectionChange);
            popup.ClosePopUpConfirmation();
        });
        // Shifted 40 to the left to leave room for the close button: on the 860 wide panel the
        // title runs from 70 to 710, with 150 free at the right.
        var title = UiBuild.Anchored("Title", panel.transform, new Vector2(0.5f, 1f), new Vector2(640f, 150f), new Vector2(-40f, -40f));
        popup._pcTitle = UiBuild.Label(title, "", 54f, UiPalette.Title);
        var stage = UiBuild.Anchored("Stage", panel.transform, new Vector2(0.5f, 1f), new Vector2(700f, 360f), new Vector2(0f, -210f));
        UiBuild.AddImage(stage, "RoundedRect", UiPalette.PanelInner, sliced: true);
        UiBuild.AddImage(UiBuild.Anchored("Glow", stage.transform, _shopMiddle, new Vector2(360f), Vector2.Zero), ChestGlowSprite, UiPalette.Title.WithAlpha(0.6f));
        popup._pcPreviewPicto = UiBuild.Icon("Picto", stage.transform, "ChestIcon", _shopMiddle, new Vector2(240f), Vector2.Zero);
        var amount = UiBuild.Anchored("Amount", panel.transform, new Vector2(0.5f, 1f), new Vector2(700f, 100f), new Vector2(0f, -590f));
        popup._pcPreviewAmount = UiBuild.Label(amount, "", 64f, UiPalette.TextLight);
        var buy = UiBuild.Anchored("BuyButton", panel.transform, new Vector2(0.5f, 0f), new Vector2(520f, 160f), new Vector2(0f, 60f));
        popup._pcButton = UiBuild.Button("Button", buy.transform, "", 64f, ButtonColor.Green, popup.OnPopUpConfirmationButtonClicked);
        UiBuild.Rect(popup._pcButton.sceneObject).StretchToParent();
        // Taken from the button itself, so _pcButtonText and the button's first label are one
        // object.
        popup._pcButtonText = popup._pcButton.Text1;
        // Starts hidden apart from its root, so opening the shop does not bring up the
        // confirmation too.
        shade.SetActive(false);
        popup._popupConfirmation = shade;
    }
}
