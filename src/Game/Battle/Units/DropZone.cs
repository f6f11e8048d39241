using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// A 2 × 2 income zone of the level. The level binding gives it its slots and its saved record by
/// child order. Held by enemies at first; once cleared it can be liberated, then earns soft currency in
/// crates, and once automated with its card it collects by itself.
/// </summary>
public sealed partial class DropZone : Behaviour
{
    public const float ARRIVAL_DURATION = 1.5f;
    public const string IdleState = "Idle", IdleOpenState = "IdleOpen", OpenState = "Open";
    public const string CommanderIdleState = "Commander_Idle", CommanderWavingState = "Commander_Waving";

    private bool _initialized;
    public Transform? LogoRoot;
    public SceneObject[] LogoRarities = [];
    public DropZoneSave? Save;
    private UpgradableCurrencySource? _currencySource;
    public string ChestID = "wooden_chest";
    private DropZoneCardDefinition? _cardToAutomate;
    private int _cardLevelRequiredToAutomate = 1;
    private DropZoneButton? _dropZoneButton;
    private Transform? _dropZoneButtonSocket, _dropZoneCollectButtonSocket;
    private Animator? _anim;
    private BoxCollider? _collider;
    private List<MeshRenderer> _renderers = [];
    public Image? FillImage;
    public SceneObject? InGameCanvas;
    public PlayerUnit? Commander;
    private BoxedLootAnimations? _crate;
    private Transform? _crateHolder;
    private HugeNumber _gain = HugeNumber.Zero;
    private float _interval = 1f;
    public int IndexInLevel;
    private bool _isInitialized;
    private bool _isLevelCleared;
    public readonly List<Slot> AffiliatedSlots = [];
    private bool _crateIsHere;

    private Transform? _logoPlate;
    private DropZoneLook? _look;
    private BattleField? _subscribedBoard;
    private bool _liberating;
    private PopUpChestPresentation? _chestPresentation;
    private bool _awaitingLiberation;
    private Vector3 _colliderCentre;

    public bool IsInitialized => _initialized;

    public bool Liberated => Save?.Liberated ?? false;

    public bool Automated => Save?.Automated ?? false;

    public DropZoneCardDefinition? CardToAutomate => _cardToAutomate;

    public int CardLevelRequiredToAutomate => _cardLevelRequiredToAutomate;

    public DropZoneButton? DropZoneButton => _dropZoneButton;

    public HugeNumber CachedGain => _gain;

    public float CachedInterval => _interval;

    /// <summary>The crate has landed for the current interval.</summary>
    public bool CrateIsHere => _crateIsHere;

    /// <summary>The level's final scene froze the zone.</summary>
    public bool IsLevelCleared => _isLevelCleared;

    public BoxedLootAnimations? Crate => _crate;

    public Animator? Anim => _anim;

    public BoxCollider? Collider => _collider;

    /// <summary>The campaign's source of the card's type, found once.</summary>
    public UpgradableCurrencySource? CurrencySource =>
        _currencySource ??= _cardToAutomate is { } card && Game?.CurrentCampaignDefinition is { CurrencySources.Count: > 0 } campaign
            ? campaign.GetCurrencySource(card.SourceType)
            : null;

    /// <summary>The source's interval; 1 s until there is a source, so nothing divides by zero.</summary>
    public float GainInterval => CurrencySource?.GainInterval ?? 1f;

    // Without a card there is no gain to collect, whatever the saved timer says.
    public bool ReadyToCollect => Save is { } save && _cardToAutomate is not null && save.ElapsedTime >= GainInterval;

    public float CollectRatio => Save is { } save ? save.ElapsedTime / GainInterval : 0f;

    /// <summary>No living enemy stands on any of the zone's cells.</summary>
    public bool Cleared
    {
        get
        {
            foreach (var slot in AffiliatedSlots)
            {
                if (slot.Item is EnemyUnit enemy && enemy && !enemy.IsDead()) return false;
            }

            return true;
        }
    }

    /// <summary>Where the widget and its collect button hang, and where the crate lands (the look places them).</summary>
    public Transform? DropZoneButtonSocket
    {
        get => _dropZoneButtonSocket;
        set => _dropZoneButtonSocket = value;
    }

    public Transform? DropZoneCollectButtonSocket
    {
        get => _dropZoneCollectButtonSocket;
        set => _dropZoneCollectButtonSocket = value;
    }

    public Transform? CrateHolder
    {
        get => _crateHolder;
        set => _crateHolder = value;
    }

    private static GameController? Game => GameController.Instance;

    /// <summary>The parts the zone's look built: the level builds them before the zone is bound.</summary>
    internal void AttachLook(DropZoneLook look)
    {
        _look = look;
        LogoRoot = look.LogoRoot;
        _logoPlate = look.LogoPlate;
        LogoRarities = look.LogoRarities;
        _dropZoneButtonSocket = look.ButtonSocket;
        _dropZoneCollectButtonSocket = look.CollectButtonSocket;
        _anim = look.Animator;
        _collider = look.Collider;
        _colliderCentre = look.Collider.center;
        _renderers = look.Renderers;
        _crate = look.Crate;
        _crateHolder = look.CrateHolder;
        Repaint();
    }

    /// <summary>Sets the zone up once it is cleared or liberated; a held zone only shows its look.</summary>
    public void Init()
    {
        if (_isInitialized || Save is null) return;
        if (FillImage is null) BuildGauge();
        RefreshFill();
        ShowCommander();
        if (Cleared || Liberated)
        {
            _isInitialized = _initialized = true;
            _dropZoneButton ??= UIController.Instance?.GetDropZoneButton(this);
            if (_dropZoneButton is { } button && CurrencySource is { } source) button.LinkWithUpgradableCurrencySource(source, Save, IndexInLevel);
            _anim?.Play(Liberated ? IdleOpenState : IdleState);
        }

        Repaint();
        SetCrateState();
        // A zone without a card never fills its gauge.
        InGameCanvas?.SetActive(_cardToAutomate is not null);
        _isLevelCleared = false;
        SubscribeToLevelCleared();
    }

    /// <summary>Set by the level balancing (or the level's own data until then); repaints the zone.</summary>
    public void SetCardToAutomate(DropZoneCardDefinition? card, int level)
    {
        _cardToAutomate = card;
        _cardLevelRequiredToAutomate = level;
        _currencySource = null;
        Repaint();
    }

    public (int X, int Z) ComputeGridPosFromTransform()
    {
        var p = transform.position;
        return ((int)MathF.Round(p.X - 0.5f), (int)MathF.Round(p.Z - 0.5f));
    }

    // An enemy dying on a held zone calls Init again and again: the zone listens to the board only once.
    private void SubscribeToLevelCleared()
    {
        var board = BattleField.Current;
        if (ReferenceEquals(board, _subscribedBoard) || board is null) return;
        UnsubscribeFromLevelCleared();
        board.OnLevelCleared += OnLevelCleared;
        _subscribedBoard = board;
    }

    private void UnsubscribeFromLevelCleared()
    {
        if (_subscribedBoard is { } board) board.OnLevelCleared -= OnLevelCleared;
        _subscribedBoard = null;
    }

    private void OnLevelCleared()
    {
        _isLevelCleared = true;
        _crate?.sceneObject.SetActive(false);
        InGameCanvas?.SetActive(false);
        UnsubscribeFromLevelCleared();
    }

    protected override void OnDestroy()
    {
        UnsubscribeFromLevelCleared();
        ReleaseHeldGain();
        if (_dropZoneButton is { } button && button) Destroy(button.sceneObject);
        if (InGameCanvas is { } canvas && canvas) Destroy(canvas);
    }
}
