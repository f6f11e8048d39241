using System.ComponentModel;
using System.Text.Json.Serialization;

namespace Korvessa.Game;

/// <summary>A fighting unit's record: damage taken and the progress of its attack timer.</summary>
public class UnitSave : SlottableSave
{
    [JsonPropertyName("dm")]
    [DefaultValue(0d)]
    public double DamageTaken;

    [JsonPropertyName("at")]
    public float AttackTime;

    public UnitSave()
    {
    }

    public UnitSave(int x, int z) : base(x, z)
    {
    }
}
