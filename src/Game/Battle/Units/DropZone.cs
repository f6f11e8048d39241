using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// A 2 × 2 income zone of the level. The level binding gives it its slots and its saved record by
/// child order; freeing, automating and paying out are the drop-zone work's (it fills
/// <see cref="Init"/> and the widget), so a zone stands here as a marked, bound patch of ground.
/// </summary>
public sealed class DropZone : Behaviour
{
    public readonly List<Slot> AffiliatedSlots = [];
    public DropZoneSave? Save;
    private bool _initialized;

    public bool IsInitialized => _initialized;

    public bool Liberated => Save?.Liberated ?? false;

    /// <summary>Starts the zone with its record (the drop-zone work builds its behaviour on this).</summary>
    public void Init() => _initialized = Save is not null;
}
