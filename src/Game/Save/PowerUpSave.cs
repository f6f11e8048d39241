/*
 * Adds an object ID and a merge level, which starts at 1, to a saved grid cell.
 */
using System.Text.Json.Serialization;

namespace Korvessa.Game;

public class PowerUpSave : SlottableSave
{
    public string? ObjectID;

    [JsonPropertyName("lvl")]
    public int MergeLevel = 1;

    public PowerUpSave()
    {
    }

    public PowerUpSave(int x, int z) : base(x, z)
    {
    }
}
