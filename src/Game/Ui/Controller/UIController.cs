using Korvessa.Engine;
using Velgor.SafeArea;

namespace Korvessa.Game;

/// <summary>
/// The game screen's interface: the open-popup list, the message popups, the footer, the markers over
/// the board, the unit counter and mission title, and the roots the other widgets are built under.
/// The feedback work (header, fly effects, overlays, floating texts) and the HUD work (troop shop,
/// income) add their parts in their own partial files.
/// </summary>
public sealed partial class UIController : Behaviour
{
    private static UIController? _instance;

    public SimpleSafeAreaContainer? SafeArea;
    public SceneObject? PopUpRoot;
    private readonly List<PopUp> _openedPopUps = [];
    public Template? InfoTemplate, InfoTemplateBis;
    public Template? PopUpRating;
    public PopUpRVLoot? PopUpRvLoot;
    public SceneObject? ThreatIndicator;
    public CardUI.ColorScheme[] CardColorSchemes = [];
    public RectTransform? GameScreen;
    public Transform? GameScreenRoot;
    public SceneObject? TopGradient;
    public Transform? HUDRoot;
    public Transform? SpritesRoot;
    public Transform? PoppingTextsRoot;
    public Text? UnitCounterTMP;
    public SceneObject? EnemyLockedPicto;
    public SceneObject? _settingsButton;
    public Text? _missionText;
    public Sprite? SoftCurrencyIcon, UpgradeCurrencyIcon, HardCurrencyIcon, FastForwardIcon, ChestIcon, UnitIcon;
    public Sprite? CommunCardIcon, UncommunCardIcon, RareCardIcon, LegendaryCardIcon;
    public SceneObject? SmallButtonsRoot;
    public TutoHand2D? TutoHand2D;
    public SmolButton? _cardListButton, _shopButton, _wheelButton, _eventButton;
    public Text? _cardListButtonIndicatorText;
    public Transform? BackScreenRoot;
    public Transform? PoolParkingRoot;
    public CanvasScaler? _canvasScaler;
    public ButtonSetting ButtonGreySettings = new(), ButtonGreenSettings = new(), ButtonOrangeSettings = new(), ButtonBlueSettings = new();
    public float nominalFOV = 25f;
    public static bool SkipChestsOpening;
    private EnemyUnit? _lockedEnemy;
    private int _shots;
    private float _lockedEnemyDisparitionTime = -1f;
    private Action<string, string, string>? _adMessage;

    static UIController() => EngineLoop.AddResetHandler(() =>
    {
        _instance = null;
        SkipChestsOpening = false;
    });

    public static UIController? Instance => Exists(_instance) ? _instance : _instance = FindObjectOfType<UIController>();

    public bool IsPopupOpened => _openedPopUps.Count > 0;

    /// <summary>The open popups, in opening order.</summary>
    public IReadOnlyList<PopUp> OpenedPopUps => _openedPopUps;

    /// <summary>The card list button's place: a focus of the tutorial.</summary>
    public Transform? CardListTransform => _cardListButton?.transform;

    protected override void Awake()
    {
        DebugConsole.Register(this);
        _instance = this;
        // The ads facade's failures ("Video Failed") reach the player as a message.
        _adMessage = (title, description, button) => ShowMessage(title, description, button);
        AdManager.ShowMessage = _adMessage;
    }

    protected override void Start()
    {
        CheckDevice();
        CardUtility.OnCardUpdated += OnCardUpdated;
        if (GameController.Instance is { } controller) controller.OnUpgradeCurrencyUpdate += UpdateCardListButton;
        UpdateCardListButton();
    }

    protected override void OnDestroy()
    {
        DebugConsole.Unregister(this);
        CardUtility.OnCardUpdated -= OnCardUpdated;
        if (GameController.Instance is { } controller) controller.OnUpgradeCurrencyUpdate -= UpdateCardListButton;
        if (AdManager.ShowMessage == _adMessage) AdManager.ShowMessage = null;
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void Update() => RefreshFooterLocks();

    protected override void FixedUpdate() => RefreshBadges();

    protected override void LateUpdate() => PlaceLockedEnemyPicto();

    public void RegisterPopup(PopUp popup)
    {
        if (!_openedPopUps.Contains(popup)) _openedPopUps.Add(popup);
    }

    public void UnRegisterPopup(PopUp popup) => _openedPopUps.Remove(popup);

    /// <summary>Closes every open popup, last opened first; one that stays open stays listed.</summary>
    public void CloseAllPopUps()
    {
        for (var i = _openedPopUps.Count - 1; i >= 0; i--)
        {
            if (i >= _openedPopUps.Count) continue;
            _openedPopUps[i].OnCloseButtonClicked();
        }
    }

    public static bool IsPointerOverUIObject() => EventSystem.IsPointerOverUI();

    /// <summary>Prepares the screen for the level just instantiated.</summary>
    public void Init()
    {
        InitFeedback();
        PoppingTextsRoot?.sceneObject.SetActive(true);
        GameScreen?.sceneObject.SetActive(true);
        HUDRoot?.sceneObject.SetActive(true);
        if (_missionText is not null && GameController.Instance?.CurrentProgressionSave is { } progression)
            _missionText.text = string.Format(System.Globalization.CultureInfo.CurrentCulture, "Mission {0}", progression.CurrentLevel);
        InitHud();
        RefreshFooter();
        RefreshUnitCounter();
    }

    /// <summary>Fits the view to the screen's aspect against the 16:9 reference.</summary>
    public void CheckDevice()
    {
        const float reference = 16f / 9f;
        var ratio = Screen.height / (float)Screen.width;
        var rig = CameraRig.Instance;
        if (ratio > reference)
        {
            rig?.SetFOVMultiplier(ratio / reference);
            if (_canvasScaler is not null) _canvasScaler.matchWidthOrHeight = 0f;
        }
        else if (ratio < reference)
        {
            rig?.SetFOVMultiplier(1f);
            if (_canvasScaler is not null) _canvasScaler.matchWidthOrHeight = 1f;
        }

        if (rig is not null) rig.FieldOfView = nominalFOV;
    }

    public ButtonSetting? TryGetButtonSettings(ButtonColor color) => color switch
    {
        ButtonColor.Grey => ButtonGreySettings,
        ButtonColor.Green => ButtonGreenSettings,
        ButtonColor.Orange => ButtonOrangeSettings,
        ButtonColor.Blue => ButtonBlueSettings,
        _ => null,
    };

    private void OnCardUpdated(string id) => UpdateCardListButton();

    // Filled by the feedback work: the header shows, the overlay pools exist.
    partial void InitFeedback();

    // Filled by the HUD work: the troop shop is reset for the new level.
    partial void InitHud();
}
