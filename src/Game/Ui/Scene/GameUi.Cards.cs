using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

public static partial class GameUi
{
    private const float CardListHeaderHeight = 96f;

    // The card tile template, its gauge sprites and the card list popup.
    static partial void BuildCards(UIController ui)
    {
        CardTileLook.EnsurePainted();
        ui.CardUITemplate = new Template("CardUI", CardTileLook.Build);
        ui.CardFillImageNotFilled = SpriteAtlas.Find(CardTileLook.GaugeNotFilled);
        ui.CardFillImageFilled = SpriteAtlas.Find(CardTileLook.GaugeFilled);
        ui.PopUpCardList = BuildCardList(ui.PopUpRoot!.transform);
    }

    private static PopUpCardList BuildCardList(Transform popUpRoot)
    {
        var root = UiBuild.Stretched("PopUpCardList", popUpRoot);
        root.SetActive(false);
        // The shade takes every press the panel leaves, so the board never gets one.
        UiBuild.AddImage(root, null, UiPalette.Dim, raycast: true);
        var popup = root.AddComponent<PopUpCardList>();

        var panel = UiBuild.TitledPanel(root.transform, "CARDS");

        var close = UiBuild.Anchored("CloseButton", panel.transform, Vector2.One, new Vector2(108f), new Vector2(-32f, -28f));
        var face = UiBuild.AddImage(close, UiSprites.ButtonOrange, Color.white, sliced: true, raycast: true);
        var closeButton = close.AddComponent<Button>();
        closeButton.targetGraphic = face;
        closeButton.onClick.AddListener(popup.OnCloseButtonClicked);
        UiBuild.Icon("Cross", close.transform, "Cross", new Vector2(0.5f), new Vector2(64f), new Vector2(0f, 4f));
        popup._closeButton = close;

        const float listTop = 156f;
        // Room at the top of the column for the sticky header, which stands over the list.
        var (scroll, content) = UiBuild.VerticalList(panel.transform, listTop, CardListHeaderHeight, 20f, (int)(CardListHeaderHeight / 2f) + 16);
        popup._scrollRect = scroll;

        var width = CardGridFitter.NB_CARD_BY_ROW * CardGridFitter.CARD_WIDTH + (CardGridFitter.NB_CARD_BY_ROW - 1) * CardGridFitter.SPACING;
        popup._foundCardGrid = CardGrid("FoundGrid", content.transform, width);
        popup._toFindCatHeader = CardCategoryHeader("ToFindHeader", content.transform, width, PopUpCardList.ToFindTitle);
        popup._toFindCardGrid = CardGrid("ToFindGrid", content.transform, width);
        popup._lockedCatHeader = CardCategoryHeader("LockedHeader", content.transform, width, PopUpCardList.LockedTitle);
        popup._lockedCardGrid = CardGrid("LockedGrid", content.transform, width);

        // Over the list's top edge, drawn after it.
        var sticky = CardCategoryHeader("MainCategoryHeader", panel.transform, width, PopUpCardList.FoundTitle);
        var stickyRect = UiBuild.Rect(sticky.sceneObject);
        stickyRect.anchorMin = stickyRect.anchorMax = new Vector2(0.5f, 1f);
        stickyRect.anchoredPosition = new Vector2(0f, -listTop);
        popup._mainCategoryHeader = sticky;
        return popup;
    }

    private static CardGridFitter CardGrid(string name, Transform parent, float width)
    {
        var grid = UIObjects.Create(name, parent);
        var rect = UiBuild.Rect(grid);
        rect.sizeDelta = new Vector2(width, CardGridFitter.MinHeight);
        grid.AddComponent<GridLayoutGroup>();
        var fitter = grid.AddComponent<CardGridFitter>();
        fitter.Refresh();
        return fitter;
    }

    private static CategoryHeader CardCategoryHeader(string name, Transform parent, float width, string title)
    {
        var o = UIObjects.Create(name, parent);
        // Pivoted at the top edge, as the sticky header is: the sticky header compares positions, so the name
        // changes as a category's header slides under it.
        UiBuild.Rect(o).pivot = new Vector2(0.5f, 1f);
        UiBuild.Rect(o).sizeDelta = new Vector2(width, CardListHeaderHeight);
        UiBuild.AddImage(o, "RoundedRect", UiPalette.PanelInner, sliced: true);
        var header = o.AddComponent<CategoryHeader>();
        header.Text = UiBuild.StretchedLabel("Text", o.transform, title, 52f, UiPalette.Title);
        header.Init(title);
        return header;
    }
}
