/*
 * Builds the shop's scroll of headers and tiles and brings it up to date at each opening. Open
 * works in a fixed order: it rebuilds if NeedsRebuild is set, lets HandleFreeChest settle the
 * chest slot, refreshes the tiles, then scrolls and names the sticky header. CreateCategory fills
 * the layout lookup that CreateShopItem and HandleFreeChest read, so a category must exist before
 * its tiles. Between rebuilds the tiles are kept, apart from the free-chest slot, which may be
 * swapped for a new one.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The shop: a scroll of categories built once from two catalogues, the campaign's first and the shop's own
/// second, with the free-chest slot at the head of "Chests" and a sticky header naming the category on top.
/// </summary>
public sealed partial class PopUpShop : PopUp
{
    public Template? _categoryHeaderTemplate, _regularCategoryLayoutTemplate, _wideCategoryLayoutTemplate, _shopItemTemplate;
    public CategoryHeader? _mainCategoryHeader;
    public Transform? _contentRoot;
    public ScrollRect? _scrollRect;
    public string _mainCategoryHeaderTitle = "";
    private List<CategoryHeader> _headers = [];
    /// <summary>
    /// Null from Clean until the next category is built; CreateCategory takes null as the sign that
    /// it is making the first one.
    /// </summary>
    private Dictionary<string, RectTransform>? _categories;
    public ShopDefinition? _permanentShop;
    private List<ShopItem>? _shopItems;
    public bool DisableHC;
    public bool NeedsRebuild = true;

    /// <summary>Tile templates an item may name instead of the default one.</summary>
    public readonly Dictionary<string, Template> ItemTemplates = new(StringComparer.Ordinal);

    public IReadOnlyList<ShopItem> ShopItems => _shopItems ?? [];

    public IReadOnlyList<CategoryHeader> Headers => _headers;

    /// <summary>The item area of a category, or none.</summary>
    public RectTransform? GetCategoryLayout(string id) => _categories is not null && _categories.TryGetValue(id, out var layout) ? layout : null;

    /// <summary>
    /// The catalogue passed in is read only when NeedsRebuild is set; otherwise the tiles of the
    /// last build are shown again.
    /// </summary>
    public void Open(ShopDefinition? temporaryShop, string? categoryToFocus)
    {
        sceneObject.SetActive(true);
        ClosePopUpConfirmation();
        // Raises the show number, so an ad begun before this opening can no longer pay its offer.
        ForgetPendingAd();
        if (NeedsRebuild)
        {
            Clean();
            CreateShopFromShopDefinition(temporaryShop);
            CreateShopFromShopDefinition(_permanentShop);
            // Last category first, so that UpdateStickyHeader can stop at its first match.
            // CreateCategory starts a new list with the first category of a rebuild.
            _headers.Reverse();
            NeedsRebuild = false;
        }

        // Needs the chest layout, so it follows the build; it may replace the slot's tile, so it
        // comes before the refresh and the scrolling.
        HandleFreeChest();
        RefreshShopItems();
        Focus(categoryToFocus);
        UpdateStickyHeader();
    }

    private void Focus(string? categoryToFocus)
    {
        if (_scrollRect is not { content: { } content } scroll) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        scroll.StopMovement();
        // No category named, or one that was not built, such as the gems under DisableHC, opens
        // the shop at the top.
        if (string.IsNullOrEmpty(categoryToFocus) || GetCategoryLayout(categoryToFocus) is not { } target)
        {
            scroll.verticalNormalizedPosition = 1f;
            return;
        }

        SnapTo(target);
    }

    /// <summary>Scrolls so the target sits at the scroll view's origin.</summary>
    public void SnapTo(RectTransform target)
    {
        if (_scrollRect is not { content: { } content } scroll) return;
        Canvas.ForceUpdateCanvases();
        var view = scroll.transform;
        // Both points are taken in the scroll view's space, so their difference is the content's
        // new position: content at y 0 and a target at y -900 give 900, which lifts the content
        // until the target reaches the origin.
        var contentAt = view.InverseTransformPoint(content.position);
        var targetAt = view.InverseTransformPoint(target.position);
        content.anchoredPosition = new Vector2(contentAt.X - targetAt.X, contentAt.Y - targetAt.Y);
    }

    public void Clean()
    {
        if (_contentRoot is not null)
        {
            for (var i = _contentRoot.childCount - 1; i >= 0; i--)
            {
                var child = _contentRoot.GetChild(i).sceneObject;
                // Hidden at once so the layout stops counting it; the object goes at the end of the frame.
                child.SetActive(false);
                Destroy(child);
            }
        }

        _categories = null;
        _shopItems = null;
        _freeChestSlot = null;
    }

    public void CreateShopFromShopDefinition(ShopDefinition? definition)
    {
        if (definition is null) return;
        foreach (var category in definition.Categories)
        {
            if (DisableHC && category.ID == Consts.GEM_CATEGORY_ID) continue;
            CreateCategory(category, category.WideLayout ? _wideCategoryLayoutTemplate : _regularCategoryLayoutTemplate);
            foreach (var item in category.Items) CreateShopItem(category.ID, item, -1);
        }
    }

    public void CreateCategory(ShopDefinition.Category category, Template? layoutToInstantiate)
    {
        if (_categories is null)
        {
            // The first category is named by the sticky header alone.
            _categories = new Dictionary<string, RectTransform>(StringComparer.Ordinal);
            _headers = [];
            _mainCategoryHeaderTitle = category.Name;
            _mainCategoryHeader?.Init(category.Name);
        }
        else if (_categoryHeaderTemplate is not null && _contentRoot is not null)
        {
            var header = _categoryHeaderTemplate.Instantiate<CategoryHeader>(_contentRoot);
            _headers.Add(header);
            header.Init(category.Name);
        }

        if (layoutToInstantiate is null || _contentRoot is null) return;
        var layout = layoutToInstantiate.Instantiate(_contentRoot);
        // A repeated ID now leads to the newest area: later tiles go there, while those already
        // made stay where they are.
        _categories[category.ID] = UIObjects.RectTransformOf(layout);
    }

    /// <summary>
    /// A negative index leaves the tile last in its category; ReplaceSlot passes 0 to put the new
    /// chest tile back at the head. The result is null when the category has no area or there is no
    /// template.
    /// </summary>
    public ShopItem? CreateShopItem(string categoryID, ShopDefinition.ItemDefinition item, int index)
    {
        if (GetCategoryLayout(categoryID) is not { } layout) return null;
        var template = _shopItemTemplate;
        if (!string.IsNullOrEmpty(item.OverridePrefab))
        {
            if (ItemTemplates.TryGetValue(item.OverridePrefab, out var own)) template = own;
            else Log.Error("Shop item " + item.ID + " names the unknown tile \"" + item.OverridePrefab + "\": the default tile is used");
        }

        if (template is null) return null;
        var tile = template.Instantiate<ShopItem>(layout);
        if (index >= 0) tile.transform.SetSiblingIndex(index);
        (_shopItems ??= []).Add(tile);
        // Set before Init, whose closing Refresh asks the shop whether an ad is ready.
        tile.Shop = this;
        tile.Init(item);
        ShopLayouts.FitHeight(layout);
        return tile;
    }

    public void RefreshShopItems()
    {
        if (_shopItems is null) return;
        foreach (var tile in _shopItems)
        {
            if (Exists(tile)) tile.Refresh();
        }
    }

    public override void CloseWithBackButton()
    {
        if (_popupConfirmationOpened) ClosePopUpConfirmation();
        else Close();
    }

    public override void Close()
    {
        ClosePopUpConfirmation();
        ForgetPendingAd();
        base.Close();
    }

    protected override void Update() => UpdateStickyHeader();

    // The name shown is that of the last category whose header has scrolled past the sticky one.
    private void UpdateStickyHeader()
    {
        if (_mainCategoryHeader is not { } sticky) return;
        var y = sticky.transform.position.Y;
        var name = _mainCategoryHeaderTitle;
        // Runs from the last category to the first. With the sticky header at y 800 and headers at
        // 300, 850 and 1400, the one at 850 gives the name; if none is higher than 800, the first
        // category's name stays.
        foreach (var header in _headers)
        {
            if (!Exists(header) || header.transform.position.Y <= y) continue;
            name = header.Name;
            break;
        }

        if (sticky.Name != name) sticky.Init(name);
    }
}
