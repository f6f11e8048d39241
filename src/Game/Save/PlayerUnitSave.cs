using System.ComponentModel;
using System.Text.Json.Serialization;

namespace Korvessa.Game;

public class PlayerUnitSave : UnitSave
{
    public string? ObjectID;

    // Always written: a soldier's level is never left to the reader's start value.
    [JsonPropertyName("lvl")]
    [JsonIgnore(Condition = JsonIgnoreCondition.Never)]
    public int MergeLevel = 1;

    [JsonPropertyName("hl")]
    [DefaultValue(0f)]
    public float HealReceived;

    public PlayerUnitSave()
    {
    }

    public PlayerUnitSave(int x, int z, string objectID) : base(x, z)
    {
        ObjectID = objectID;
    }

    /// <summary>A field-by-field copy for the battle simulator.</summary>
    public PlayerUnitSave Clone() => (PlayerUnitSave)MemberwiseClone();
}
