using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The card collection: every card of the deck in three grids, Found, To Find and Locked, under a sticky header.</summary>
public sealed class PopUpCardList : PopUp
{
    public const string FoundTitle = "Found", ToFindTitle = "To Find", LockedTitle = "Locked";

    public enum Category
    {
        Found = 0,
        ToFind = 1,
        Locked = 2,
    }

    public ScrollRect? _scrollRect;
    public CardGridFitter? _foundCardGrid;
    public CategoryHeader? _toFindCatHeader;
    public CardGridFitter? _toFindCardGrid;
    public CategoryHeader? _lockedCatHeader;
    public CardGridFitter? _lockedCardGrid;
    public CategoryHeader? _mainCategoryHeader;
    private List<CardUI> _foundCards = [];
    private List<CardUI> _toFindCards = [];
    private List<CardUI> _lockedCards = [];
    public SceneObject? _closeButton;
    private bool _initialized;

    public IReadOnlyList<CardUI> FoundCards => _foundCards;
    public IReadOnlyList<CardUI> ToFindCards => _toFindCards;
    public IReadOnlyList<CardUI> LockedCards => _lockedCards;

    public void Open()
    {
        sceneObject.SetActive(true);
        if (!_initialized)
        {
            // Kept for the popup's life: a closed list has no tiles to refresh.
            CardUtility.OnCardUpdated += CardUtility_OnCardUpdated;
            _initialized = true;
        }

        ShowCategory(_toFindCatHeader, _toFindCardGrid, false);
        ShowCategory(_lockedCatHeader, _lockedCardGrid, false);
        // A list opened again without a close in between starts from a clean slate.
        DestroyTiles();
        _foundCards = [];
        _toFindCards = [];
        _lockedCards = [];

        if (GameController.Instance?.CurrentDeck is { } deck && UIController.Instance is { } ui)
        {
            // A copy: the deck's own order feeds the seeded draws and must not depend on this screen.
            foreach (var card in deck.Deck.OrderBy(c => c.Rarity).ToList()) AddTile(ui, card);
        }

        _lockedCards = _lockedCards.OrderBy(t => t.Card!.MinCampaignLevel).ToList();
        for (var i = 0; i < _lockedCards.Count; i++) _lockedCards[i].transform.SetSiblingIndex(i);

        _foundCardGrid?.Refresh();
        _toFindCardGrid?.Refresh();
        _lockedCardGrid?.Refresh();
        if (_scrollRect is { content: { } content } scroll)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(content);
            scroll.StopMovement();
            scroll.verticalNormalizedPosition = 1f;
        }

        RefreshTutoEvents();
        UpdateStickyHeader();
    }

    private void AddTile(UIController ui, CardDefinition card)
    {
        if (ui.CreateCardUI(card, transform, registeredToUpgrades: true, displayFullName: false) is not { } tile) return;
        switch (GetCategory(card))
        {
            case Category.Found:
                Place(tile, _foundCardGrid);
                _foundCards.Add(tile);
                break;
            case Category.ToFind:
                Place(tile, _toFindCardGrid);
                ShowCategory(_toFindCatHeader, _toFindCardGrid, true);
                _toFindCards.Add(tile);
                break;
            default:
                Place(tile, _lockedCardGrid);
                ShowCategory(_lockedCatHeader, _lockedCardGrid, true);
                _lockedCards.Add(tile);
                tile.SetLocked(card.MinCampaignLevel);
                break;
        }

        tile.SetClickable();
    }

    private static void Place(CardUI tile, CardGridFitter? grid)
    {
        if (grid is not null) tile.transform.SetParent(grid.transform, false);
    }

    private static void ShowCategory(CategoryHeader? header, CardGridFitter? grid, bool shown)
    {
        header?.sceneObject.SetActive(shown);
        grid?.sceneObject.SetActive(shown);
    }

    public Category GetCategory(CardDefinition card)
    {
        var controller = GameController.Instance;
        if (controller?.CurrentProgressionSave is not { } progression) return Category.Locked;
        if (progression.GetCardUpgrade(card.ID) is not null) return Category.Found;
        return controller.CurrentLevelSave is { } level && CardUtility.IsUnlocked(card, level, progression) ? Category.ToFind : Category.Locked;
    }

    /// <summary>While the tutorial forces a card the list can be neither scrolled nor closed.</summary>
    public void RefreshTutoEvents()
    {
        var free = string.IsNullOrEmpty(GameController.Instance?.CurrentLevelSave?.ForcedCard);
        if (_scrollRect is not null)
        {
            _scrollRect.enabled = free;
            if (!free) _scrollRect.StopMovement();
        }

        _closeButton?.SetActive(free);
    }

    // The back key is the player's other way out: it waits, like the hidden close button, for the forced card.
    public override void CloseWithBackButton()
    {
        if (string.IsNullOrEmpty(GameController.Instance?.CurrentLevelSave?.ForcedCard)) base.CloseWithBackButton();
    }

    public void CardUtility_OnCardUpdated(string id)
    {
        foreach (var tile in _foundCards)
        {
            if (EngineObject.Exists(tile)) tile.Refresh();
        }
    }

    /// <summary>The tile of that card: Found first, then To Find, then Locked.</summary>
    public CardUI? GetCardUI(string id) =>
        _foundCards.Find(t => t.Card?.ID == id) ?? _toFindCards.Find(t => t.Card?.ID == id) ?? _lockedCards.Find(t => t.Card?.ID == id);

    public override void Close()
    {
        DestroyTiles();
        _foundCards.Clear();
        _toFindCards.Clear();
        _lockedCards.Clear();
        base.Close();
    }

    private void DestroyTiles()
    {
        foreach (var tile in _foundCards.Concat(_toFindCards).Concat(_lockedCards))
        {
            if (!EngineObject.Exists(tile)) continue;
            // Hidden at once so the grids stop counting it; the object goes at the end of the frame.
            tile.sceneObject.SetActive(false);
            EngineObject.Destroy(tile.sceneObject);
        }
    }

    protected override void Update() => UpdateStickyHeader();

    // The sticky header names the last category whose own header has scrolled above it.
    private void UpdateStickyHeader()
    {
        if (_mainCategoryHeader is not { } sticky) return;
        var y = sticky.transform.position.Y;
        var name = FoundTitle;
        if (IsAbove(_lockedCatHeader, y)) name = LockedTitle;
        else if (IsAbove(_toFindCatHeader, y)) name = ToFindTitle;
        if (sticky.Name != name) sticky.Init(name);
    }

    private static bool IsAbove(CategoryHeader? header, float y) =>
        header is not null && header.sceneObject.activeSelf && header.transform.position.Y > y;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_initialized) CardUtility.OnCardUpdated -= CardUtility_OnCardUpdated;
    }
}
