using System.Text.Json.Serialization;

namespace Korvessa.Game;

/// <summary>Counters of a free supply; −1 until the supply is first synchronised.</summary>
public class LimitedSupplyFreeStuffSave
{
    [JsonConverter(typeof(UtcDateConverter))]
    public DateTime LastSyncTime = DateTime.MinValue;

    // Always written: a zero must read back as zero, not as the start value.
    [JsonIgnore(Condition = JsonIgnoreCondition.Never)]
    public float FreeRemaining = -1;

    [JsonIgnore(Condition = JsonIgnoreCondition.Never)]
    public float RVRemaining = -1;
}
