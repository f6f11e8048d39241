using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// A 2 × 2 income zone of the level. The level binding gives it its slots and its saved record by
/// child order. Held by enemies at first; once cleared it can be liberated, then earns soft currency in
/// crates, and once automated with its card it collects by itself.
/// </summary>
public sealed class DropZone : Behaviour
{
    public const float ARRIVAL_DURATION = 1.5f;

    public readonly List<Slot> AffiliatedSlots = [];
    public DropZoneSave? Save;
    public string ChestID = "wooden_chest";
    public int IndexInLevel;
    private bool _initialized;
    private DropZoneCardDefinition? _cardToAutomate;
    private int _cardLevelRequiredToAutomate = 1;
    private HugeNumber _gain = HugeNumber.Zero;
    private float _interval = 1f;
    private DropZoneButton? _dropZoneButton;

    public bool IsInitialized => _initialized;

    public bool Liberated => Save?.Liberated ?? false;

    public bool Automated => Save?.Automated ?? false;

    public DropZoneCardDefinition? CardToAutomate => _cardToAutomate;

    public int CardLevelRequiredToAutomate => _cardLevelRequiredToAutomate;

    public DropZoneButton? DropZoneButton => _dropZoneButton;

    public HugeNumber CachedGain => _gain;

    public float CachedInterval => _interval;

    /// <summary>The campaign's source of the card's type (the zones work fills it).</summary>
    public UpgradableCurrencySource? CurrencySource => null;

    public bool ReadyToCollect => false;

    public float CollectRatio => 0f;

    public bool Cleared => true;

    /// <summary>Where the widget and its collect button hang, and where the crate lands (the zones work places them).</summary>
    public Transform? DropZoneButtonSocket, DropZoneCollectButtonSocket, CrateHolder;

    /// <summary>Starts the zone with its record.</summary>
    public void Init()
    {
        _initialized = Save is not null;
        if (_initialized && _dropZoneButton is null) _dropZoneButton = UIController.Instance?.GetDropZoneButton(this);
    }

    public void Liberate()
    {
    }

    public void OnLiberate()
    {
    }

    public void Automate()
    {
    }

    public bool CanBeAutomated() => false;

    public void Collect()
    {
    }

    public void OnClick()
    {
    }

    public void RefreshCacheValues()
    {
    }

    public void SetCardToAutomate(DropZoneCardDefinition? card, int level)
    {
        _cardToAutomate = card;
        _cardLevelRequiredToAutomate = level;
    }

    public (int X, int Z) ComputeGridPosFromTransform()
    {
        var p = transform.position;
        return ((int)MathF.Round(p.X - 0.5f), (int)MathF.Round(p.Z - 0.5f));
    }
}
