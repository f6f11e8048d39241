using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The tutorial: designer steps run once each when gameplay reports their event id, with a dialogue,
/// a camera shot and callbacks that lock, unlock and guide parts of the game.
/// </summary>
public sealed partial class TutorialManager : Behaviour
{
    public const string DATA_PATH = "Tutorial/TutorialManager";

    private static TutorialManager? _instance;

    public string? EndTutoEvent;
    public int HintUntilLevel = 4;
    public List<TutoEvent> TutoEvents = [];

    private bool _trackGrenadeMovements;
    private int _target;
    private Slot? _cachedSlot;

    public static bool ShowLocker { get; set; }

    /// <summary>What the hint hand points at: 0 none, 1 advance button, 2 liberate button, 3 drop-zone crate, 4 buy button.</summary>
    public int HintTarget => _target;

    /// <summary>The cell the last tutorial loot drop landed on.</summary>
    public Slot? CachedSlot => _cachedSlot;

    public static TutorialManager? Instance => _instance is { } manager && manager ? manager : null;

    /// <summary>Whether the player's save is still in the tutorial (false without a tutorial or a save).</summary>
    public static bool InTuto => Instance is { } manager && GameController.Instance?.GetSave() is { } save && save.InTuto(manager.EndTutoEvent);

    protected override void Awake()
    {
        _instance = this;
        DebugConsole.Register(this);
    }

    protected override void Start() => GameController.Instance?.WaitForInitializationAndDo(OnGameInitialized);

    protected override void Update() => UpdateHints();

    private void OnGameInitialized() => ForgetStaleStepState();

    // What a step left in the level save that only a running step could clear (the callbacks' work).
    partial void ForgetStaleStepState();

    protected override void OnDestroy()
    {
        DebugConsole.Unregister(this);
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Runs the step of that id once per saved game (every time when forced).</summary>
    public void TriggerEvent(string eventID, bool force)
    {
        _cachedSlot = null;
    }

    public void SkipTuto()
    {
        _hintsOff = true;
    }
}
