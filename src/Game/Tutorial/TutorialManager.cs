using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The tutorial: designer steps run once each when gameplay reports their event id, with a dialogue,
/// a camera shot and callbacks that lock, unlock and guide parts of the game.
/// </summary>
public sealed partial class TutorialManager : Behaviour
{
    public const string DATA_PATH = "Tutorial/TutorialManager";
    public const string SkipTutoEvent = "SkipTutoEvent";
    public const float TutoCameraSpeedLimit = 15f;

    private static TutorialManager? _instance;

    // The locked-enemy switch outlives the scene: a reset engine (a new game in the same process) starts without it.
    static TutorialManager() => EngineLoop.AddResetHandler(() => ShowLocker = false);

    public string? EndTutoEvent;
    public int HintUntilLevel = 4;
    public List<TutoEvent> TutoEvents = [];

    private bool _trackGrenadeMovements;
    private int _target;
    private Slot? _cachedSlot;
    private bool _dataFailed;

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
        Apply(TutorialData.LoadForGame());
    }

    /// <summary>
    /// Takes the steps, the end event and the hints' last level of a tutorial file; none for a file that could
    /// not be used: no tutorial then, and what an earlier run of it locked is lifted once the game is up.
    /// </summary>
    public void Apply(TutorialData? data)
    {
        _dataFailed = data is null;
        data ??= TutorialData.None;
        EndTutoEvent = string.IsNullOrEmpty(data.EndTutoEvent) ? null : data.EndTutoEvent;
        HintUntilLevel = data.HintUntilLevel;
        TutoEvents = [.. data.TutoEvents];
    }

    protected override void Start() => GameController.Instance?.WaitForInitializationAndDo(OnGameInitialized);

    protected override void Update() => UpdateHints();

    private void OnGameInitialized()
    {
        ForgetStaleStepState();
        if (_dataFailed) LiftTutorialLocks();
    }

    // What a step left in the level save that only a running step could clear (the callbacks' work).
    partial void ForgetStaleStepState();

    // Without its steps, or once skipped, the tutorial can never undo its locks: the level plays unlocked, and shows it.
    private static void LiftTutorialLocks()
    {
        if (GameController.Instance?.CurrentLevelSave is not { } level) return;
        var fresh = new LevelSave();
        level.ForcedSlots.Clear();
        level.BuyButtonLocked = fresh.BuyButtonLocked;
        level.PlayerMovesLocked = fresh.PlayerMovesLocked;
        level.ForceMerge = fresh.ForceMerge;
        level.LockScrolling = fresh.LockScrolling;
        level.LootDropEnabled = fresh.LootDropEnabled;
        level.LootDropUnitOnly = fresh.LootDropUnitOnly;
        level.EnableShop = fresh.EnableShop;
        level.EnableCardList = fresh.EnableCardList;
        level.EnableWheel = fresh.EnableWheel;
        level.EnableEvents = fresh.EnableEvents;
        level.BlockHCForMissingResources = fresh.BlockHCForMissingResources;
        level.ForcedCard = null;
        // The footer and the buy button were drawn from the locked flags.
        UIController.Instance?.RefreshFooter();
        UIController.Instance?.TroopShop?.RefreshBTButton();
    }

    protected override void OnDestroy()
    {
        DebugConsole.Unregister(this);
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>The first step of that id (ordinal comparison), or none.</summary>
    public TutoEvent? GetTutoEvent(string id)
    {
        foreach (var step in TutoEvents)
        {
            if (string.Equals(step.EventID, id, StringComparison.Ordinal)) return step;
        }

        return null;
    }

    /// <summary>Runs the step of that id once per saved game (every time when forced).</summary>
    public void TriggerEvent(string eventID, bool force) => TriggerEvent(eventID, force, null);

    // onStepEnded runs once the step's dialogue has closed (at once without one), before its callbacks.
    private bool TriggerEvent(string eventID, bool force, Action? onStepEnded)
    {
        if (GetTutoEvent(eventID) is not { } step || GameController.Instance is not { } controller || controller.GetSave() is not { } save) return false;
        if (!force && !save.SaveTriggeredTuto(eventID)) return false;
        // A forced end is saved too, or the tutorial would start again at the next start.
        if (force && eventID == EndTutoEvent) save.SaveTriggeredTuto(eventID);
        save.TriggeredTuto(eventID);
        TrackingEvents.TutoStepReached(eventID, StepTime(save));
        if (eventID == EndTutoEvent) TrackingEvents.TutoFinished(StepTime(save));
        save.HandSetByTuto = false;
        RunDialogue(step, () =>
        {
            onStepEnded?.Invoke();
            step.TutoCallback.Invoke(this);
            controller.RequireSave(false);
        }, onStepEnded);
        return true;
    }

    // Real time since start during the tutorial, the saved play time after it.
    private float StepTime(KVSave save) => save.InTuto(EndTutoEvent) ? Time.realtimeSinceStartup : save.PlayTime;

    private void RunDialogue(TutoEvent step, Action afterDialogue, Action? onUnshown)
    {
        if (string.IsNullOrEmpty(step.DialogueID))
        {
            afterDialogue();
            return;
        }

        if (DialogueManager.Instance is not { } dialogues)
        {
            Log.Warning("Tutorial step " + step.EventID + ": no dialogue manager to show " + step.DialogueID + "; its callbacks run at once");
            afterDialogue();
            return;
        }

        var closed = false;
        dialogues.StartDialogue(step.DialogueID, () =>
        {
            closed = true;
            if (step.CameraShot is not null) ReleaseCameraTutoTarget();
            afterDialogue();
        });
        if (closed) return;
        // An unknown dialogue shows nothing and never closes: the step's callbacks are skipped, but what it took is given back.
        if (!dialogues.ShowingDialogue)
        {
            onUnshown?.Invoke();
            return;
        }

        if (step.CameraShot is { } shot && CameraRig.Instance is { } rig)
        {
            rig.SpeedLimit = TutoCameraSpeedLimit;
            rig.SetCameraPreset(shot, 1f, Ease.OutQuad, true);
        }
    }

    /// <summary>The gameplay framing and the front-line target again; the rig's speed limit eases back in 1 s.</summary>
    public void ReleaseCameraTutoTarget()
    {
        if (CameraRig.Instance is not { } rig || GameController.Instance is not { } controller) return;
        rig.SetCameraPreset(controller.GamePreset, 1f, Ease.OutQuad, true);
        rig.Target = controller.CameraFrontLineTarget;
        Tweens.Float(() => rig.SpeedLimit, v => rig.SpeedLimit = v, rig.DefaultSpeedLimit, 1f).SetLink(rig);
    }

    /// <summary>
    /// Marks every step as done, saved at once (the game writes no save during the tutorial), and ends the
    /// tutorial in the running game too: what its steps locked is lifted, the hints stop and the hand goes.
    /// </summary>
    public void SkipTuto()
    {
        if (GameController.Instance is not { } controller || controller.GetSave() is not { } save) return;
        foreach (var step in TutoEvents)
        {
            save.SaveTriggeredTuto(step.EventID);
            save.TriggeredTuto(step.EventID);
        }

        LiftTutorialLocks();
        save.HandSetByTuto = false;
        UIController.Instance?.TutoHand2D?.DeactivateHand();
        TriggerEvent(SkipTutoEvent, true);
        SwitchHintsOff();
        controller.SaveImmediate();
    }
}
