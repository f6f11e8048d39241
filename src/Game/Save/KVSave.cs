using System.ComponentModel;
using System.Text.Json.Serialization;

namespace Korvessa.Game;

/// <summary>The saved-state root, written whole to "save.json" by the game controller.</summary>
public sealed class KVSave
{
    public const string NotSetPanel = "NotSet";

    public long HardCurrencyBalance;

    [DefaultValue(true)]
    public bool HapticsActive = true;

    public float PlayTime;
    public int SessionIdx;
    [JsonConverter(typeof(UtcDateConverter))]
    public DateTime InstallTime = DateTime.MinValue;

    // When the game was last saved, or the absence last measured: where the next absence starts.
    [JsonConverter(typeof(UtcDateConverter))]
    public DateTime SaveTime = DateTime.MinValue;

    public LevelSave CampaignLevel = new();
    public LevelSave? EventLevel;
    public MetaProgressionSave CampaignProgression = new();
    public List<string> Inventory = [];
    public string? NextFreeChest;
    // Read leniently: an entry that is not an id is dropped on its own, not with the whole list.
    [JsonConverter(typeof(TutoEventListConverter))]
    public List<string> TutoEventsTriggered = [];
    public bool HandSetByTuto;
    public string ABTestPanel = NotSetPanel;
    public string joinedABTestPanel = NotSetPanel;
    public string? LastReviewedVersion;
    public DateTime LastReviewTime = DateTime.MinValue;

    // Soft currency shown by a screen that had not paid it yet when the game last quit.
    public HugeNumber HeldSoftCurrency;

    private bool _inTuto = true;
    private HashSet<string>? _tutoEventsTriggered;

    /// <summary>
    /// True while the tutorial's end event (the tutorial's own, passed in by the asker) has not been
    /// triggered; once false it stays false.
    /// </summary>
    public bool InTuto(string? endTutoEvent)
    {
        if (!_inTuto) return false;
        // No end event (yet): not in the tutorial, but asked again once the tutorial has started.
        if (endTutoEvent is not { } end) return false;
        _inTuto = !TriggeredSet.Contains(end);
        return _inTuto;
    }

    /// <summary>Whether the event has run in this game, saved or not.</summary>
    public bool HasTriggeredTuto(string tuto) => TriggeredSet.Contains(tuto);

    /// <summary>Adds a triggered event to the lookup set; the tutorial adds it to the saved list itself.</summary>
    public void TriggeredTuto(string tuto) => TriggeredSet.Add(tuto);

    /// <summary>Adds the event to the saved list unless it is there; false when it was.</summary>
    public bool SaveTriggeredTuto(string tuto)
    {
        if (TutoEventsTriggered.Contains(tuto)) return false;
        TutoEventsTriggered.Add(tuto);
        return true;
    }

    private HashSet<string> TriggeredSet => _tutoEventsTriggered ??= new HashSet<string>(TutoEventsTriggered, StringComparer.Ordinal);
}
