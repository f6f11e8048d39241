/*
 * Extends the saved unit record with a fire index and a shallow copy, in which reference-type
 * fields stay shared with the source.
 */
using System.ComponentModel;
using System.Text.Json.Serialization;

namespace Korvessa.Game;

public class EnemyUnitSave : UnitSave
{
    [JsonPropertyName("fi")]
    [DefaultValue(0)]
    public int FireIndex;

    public EnemyUnitSave()
    {
    }

    public EnemyUnitSave(int x, int z) : base(x, z)
    {
    }

    /// <summary>A field-by-field copy for the battle simulator.</summary>
    public EnemyUnitSave Clone() => (EnemyUnitSave)MemberwiseClone();
}
