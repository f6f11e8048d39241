/*
 * Sets up the running game around one saved state and hands that state to the economy and tracking
 * code. Awake publishes the instance, loads the save, starts the wait for the configuration and
 * then binds the campaign, its level, progression and deck. BindCampaign reads the save without a
 * null check, so LoadSave has to come before it. OnDestroy takes back the registrations that
 * outlive the scene object, and the Raise methods pass currency changes on to listeners.
 */
using Korvessa.Engine;
using Velgor.Utils;
using Plane = Korvessa.Engine.Plane;

namespace Korvessa.Game;

/// <summary>
/// The game scene's singleton: owns the saved state and writes it through the debounced save rule,
/// waits for the remote configuration, builds the level and drives the frame loop.
/// Board input, the level, the UI, the tutorial, internet time, offline progress and notifications
/// plug in through direct calls and the partial steps.
/// </summary>
public sealed partial class GameController : Behaviour
{
    public static readonly float EnemyDPSLevelMultiplier = 2.0f;
    public static readonly float EnemyHPLevelMultiplier = 3.0f;
    public static readonly float AllyDPSLevelMultiply = 2.0f;
    public static readonly float AllyHPLevelMultiply = 2.5f;

    public const string STRING_YES = "Yes";
    public const string STRING_NO = "No";
    public const string STRING_LIKEMSG = "Do you like {0}?";
    public const string MainSceneName = "Main";

    private static GameController? _instance;

    public string SaveFile = "save.json";
    private Plane _testGroundPlane;
    private KVSave? _save;
    public float MoveThreshold = 0.4f;
    /// <summary>
    /// Set by BlockAction and cleared by its timer; IsActionBlocked shows it to others.
    /// </summary>
    private bool _blockAction;
    /// <summary>
    /// These ranges, like the crate odds, texts and presets below, are starting values that
    /// GameControllerSettings.ApplyTo overwrites. The same defaults stand there, so change both
    /// together.
    /// </summary>
    public RangeFloat LootUnitLevelPercentage = new(0f, 0.25f);
    public RangeFloat LootUnitLevelPercentageRV = new(0.5f, 0.75f);
    public RangeFloat GrenadeLevelPercentage = new(0f, 0.25f);
    public RangeFloat GrenadeLevelPercentageRV = new(0.5f, 0.75f);
    public RangeFloat LootSCGPSMinutes = new(1.5f, 2f);
    public RangeFloat LootSCGPSMinutesRV = new(5f, 10f);
    public Material? UnitBaseMaterial, UnitOutlineMaterial, EnemyBaseMaterial, EnemyOutlineMaterial, ShadowsMaterial;
    public float NotifsSimulationTime = 18000f;
    public float NotifMinTimeMinutes = 10f;
    public float NotifBattleDelayMinutes = 5f;
    public string[] BattleNotifs = [], BarricadeNotifs = [], HQFreeSupplyNotifs = [], WheelFreeSupplyNotifs = [], ChestFreeSupplyNotifs = [];
    public float _snapSqrLimit = 1.0f;
    /// <summary>
    /// Must be set before Awake, because BindCampaign copies it and its deck into the current
    /// fields only then.
    /// </summary>
    public CampaignDefinition? MainCampaignDefinition;
    public EventDefinition? TestEventDefinition;
    public CampaignDefinition? CurrentCampaignDefinition;
    public EventDefinition? CurrentEventDefinition;
    public LevelSave? CurrentLevelSave;
    public MetaProgressionSave? CurrentProgressionSave;
    public CardsDeck? CurrentDeck;
    private Dictionary<string, double>? _modulators;
    public CameraRig.CameraPreset GamePreset = new();
    public CameraRig.CameraPreset ExplosionPreset = new();
    public float MinSecondsBeforeShowingWelcomeBackPopUp = 60f;
    public float MaxElapsedTimeSeconds = 14400f;
    /// <summary>
    /// While this is false, WaitForInitializationAndDo holds callbacks back in a routine instead of
    /// running them at once.
    /// </summary>
    private bool _initialized;
    private Transform? _camFrontLineTarget;
    private float _minZ = 4f;
    private float _lastTimeSync;
    public float CrateSCProba = 0.2f, CrateUCProba = 0.1f, CrateUnitProba = 0.5f;
    public int[] CrateUCDrops = [5, 5, 5, 10, 10, 15];
    public int[] CrateRVUCDrops = [100, 100, 150, 200, 250];
    public float HCPerUpgradeCurrency = 0.1f;
    public float[] HCPerDuplicate = [5, 10, 20, 50];
    /// <summary>
    /// The lowest float makes the time since the last trigger huge, so the first one does not seem
    /// to fall within the cooldown.
    /// </summary>
    private float _lastHapticTriggerTime = float.MinValue;
    public float HapticFilterCooldown = 0.1f;
    private Tween _blockedActionTween;
    public float RatingInitialMinutes = 15f, RatingMinRuningMinutes = 3f, RatingIntervalHours = 24f;
    public bool UseAndroidNativeReview = true;
    public Color AndroidNotifsColor = Color.white;
    public string AndroidPlayStoreURL = "";
    private DateTime _startTime;
    /// <summary>
    /// Kept so that OnDestroy can tell whether the tracking manager still holds this controller's
    /// delegate.
    /// </summary>
    private Func<TrackingSaveContext>? _trackingContext;

    /// <summary>
    /// Statics outlive a scene, so an engine reset has to drop the old controller here.
    /// </summary>
    static GameController() => EngineLoop.AddResetHandler(() => _instance = null);

    /// <summary>The scene's controller; looked up among the loaded objects when not yet set.</summary>
    public static GameController? Instance
    {
        get
        {
            // A cached reference that fails Exists is looked up again, so the result can change
            // over time and can still be null.
            if (!Exists(_instance)) _instance = FindObjectOfType<GameController>();
            return _instance;
        }
    }

    public bool Initialized => _initialized;

    public KVSave? GetSave() => _save;

    public bool IsActionBlocked => _blockAction;

    public Transform? CameraFrontLineTarget => _camFrontLineTarget;

    public DateTime StartTime => _startTime;

    public Plane GroundPlane => _testGroundPlane;

    public event GameEvent? OnSoftCurrencyUpdate;
    public event GameEvent? OnHardCurrencyUpdate;
    public event GameEvent? OnUpgradeCurrencyUpdate;
    public event GameEvent? OnModulatorsRefresh;

    protected override void Awake()
    {
        // Comes first so that code called by the steps below finds this controller through
        // Instance without a search.
        _instance = this;
        // The ground is the level plane y = 0: its normal points straight up and it passes through
        // the origin.
        _testGroundPlane = new Plane(System.Numerics.Vector3.UnitY, System.Numerics.Vector3.Zero);
        _startTime = DeviceClock.UtcNow.UtcDateTime;
        DebugConsole.Register(this);
        LoadSave();
        StartRoutine(WaitForConfiguration());
        BindCampaign();
        Application.targetFrameRate = 60;
        Tweens.SetCapacity(200, 200);
    }

    protected override void OnDestroy()
    {
        DebugConsole.Unregister(this);
        UnsubscribeNotificationPlanner();
        // Removing a handler that was never added does nothing, so no check is needed for a
        // controller destroyed early.
        CardUtility.OnCardUpdated -= RefreshModulatorsOnCardUpdated;
        // Each static is cleared only while it still points here; if another controller has taken
        // over, its registration stays.
        if (ReferenceEquals(EconomyHost.Current, this)) EconomyHost.Current = null;
        if (TrackingManager.SaveContext == _trackingContext) TrackingManager.SaveContext = null;
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    private void BindCampaign()
    {
        CurrentCampaignDefinition = MainCampaignDefinition;
        CurrentLevelSave = _save!.CampaignLevel;
        CurrentProgressionSave = _save.CampaignProgression;
        // Without a campaign definition the deck is null, while the level and progression still
        // come from the save.
        CurrentDeck = MainCampaignDefinition?.Deck;
        EconomyHost.Current = this;
        // Reads the save at each call, so a later session index or a replaced save shows up; with
        // no save it gives the default context.
        _trackingContext = () => _save is { } s ? new TrackingSaveContext(s.ABTestPanel, s.SessionIdx) : TrackingSaveContext.Default;
        TrackingManager.SaveContext = _trackingContext;
    }

    /// <summary>
    /// C# lets only the declaring class invoke an event, so code elsewhere reports a currency
    /// change through these three. Without listeners nothing happens.
    /// </summary>
    public void RaiseSoftCurrencyUpdate() => OnSoftCurrencyUpdate?.Invoke();

    public void RaiseHardCurrencyUpdate() => OnHardCurrencyUpdate?.Invoke();

    public void RaiseUpgradeCurrencyUpdate() => OnUpgradeCurrencyUpdate?.Invoke();
}

/// <summary>A parameterless game event.</summary>
public delegate void GameEvent();
