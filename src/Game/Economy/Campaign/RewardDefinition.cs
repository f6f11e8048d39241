/*
 * Describes one reward as a type, an amount and an optional id, with an extra figure for tracking
 * beside them.
 */
using System.ComponentModel;
using System.Text.Json.Serialization;

namespace Korvessa.Game;

/// <summary>What a loot, chest or prize gives.</summary>
public sealed class RewardDefinition
{
    public enum RewardType
    {
        Card = 0,
        SoftCurrency = 1,
        HardCurrency = 2,
        UpgradeCurrency = 3,
        Chest = 4,
        SpeedUp = 5,
        PowerUp = 6,
        Unit = 7,
    }

    public RewardType Type;

    // Always written, also when zero.
    [JsonPropertyName("amnt")]
    [JsonIgnore(Condition = JsonIgnoreCondition.Never)]
    public HugeNumber Amount;

    public float TrackingAmount;

    [DefaultValue("")]
    public string? ID = "";

    /// <summary>
    /// System.Text.Json creates the object through this constructor and then sets the members; the
    /// other one is for code.
    /// </summary>
    public RewardDefinition()
    {
    }

    public RewardDefinition(RewardType type, HugeNumber amount, string id = "")
    {
        Type = type;
        Amount = amount;
        ID = id;
    }
}
