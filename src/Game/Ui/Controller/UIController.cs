using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

// Shared surface; the UI core work fills it in. The feedback work (header, fly effects, overlays,
// floating texts) and the HUD work add their parts in their own partial files.
public sealed partial class UIController : Behaviour
{
    private static UIController? _instance;
    private readonly List<PopUp> _openedPopUps = [];

    public RectTransform? GameScreen;
    public Sprite? SoftCurrencyIcon, UpgradeCurrencyIcon, HardCurrencyIcon, FastForwardIcon, ChestIcon, UnitIcon;
    public PopUpRVLoot? PopUpRvLoot;
    public Transform? HUDRoot, SpritesRoot, PoppingTextsRoot, PoolParkingRoot; // requested by ui-feedback

    static UIController() => EngineLoop.AddResetHandler(() => _instance = null);

    public static UIController? Instance => Exists(_instance) ? _instance : _instance = FindObjectOfType<UIController>();

    public bool IsPopupOpened => _openedPopUps.Count > 0;

    public void RegisterPopup(PopUp popup)
    {
        if (!_openedPopUps.Contains(popup)) _openedPopUps.Add(popup);
    }

    public void UnRegisterPopup(PopUp popup) => _openedPopUps.Remove(popup);

    public static bool IsPointerOverUIObject() => EventSystem.IsPointerOverUI();

    public void Init()
    {
        InitFeedback();
        InitHud();
    }

    public void OnEventChanged(EventDefinition? eventDef)
    {
    }

    public void RefreshUnitCounter()
    {
    }

    public void ShowThreatIndicator(Vector3 worldPos)
    {
    }

    public void HideThreatIndicator()
    {
    }

    /// <summary>Seam: the chest opening popup comes with the progression work; until then the callback runs at once.</summary>
    public void OpenChestPopup(ChestDefinition chest, Action? onCloseCallback) => onCloseCallback?.Invoke();

    /// <summary>Seam: the header's plus buttons open the shop once it exists.</summary>
    public void OnUpgradeCurrencyButtonClicked() // requested by ui-feedback
    {
    }

    /// <summary>Seam: the header's plus buttons open the shop once it exists.</summary>
    public void OnHardCurrencyButtonClicked() // requested by ui-feedback
    {
    }

    public ButtonSetting? TryGetButtonSettings(ButtonColor color) => null;

    // Filled by the feedback work: the header shows, the overlay pools exist.
    partial void InitFeedback();

    // Filled by the HUD work: the troop shop is reset for the new level.
    partial void InitHud();

}
