/*
 * Holds what the kinds of cards share: identity, unlock conditions, rarity and a value curve
 * picked by _vType. GetValue reads that curve at level − 1, and a derived class turns the value
 * into a modulator change and an upgrade text. CardUtility.FoldModulators starts from
 * NeutralModulator and passes the running result through ApplyModulator card by card. The JSON
 * names the derived class in $type, so a new card class needs its own JsonDerivedType entry here.
 */
using System.Text.Json.Serialization;

namespace Korvessa.Game;

/// <summary>
/// An upgradable card: once owned it feeds a named modulator with a value that grows with its
/// level along one of its curves. Designer data, read-only at run time.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "$type", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(CardinalCardDefinition), nameof(CardinalCardDefinition))]
[JsonDerivedType(typeof(MultiplierCardDefinition), nameof(MultiplierCardDefinition))]
[JsonDerivedType(typeof(PercentageCardDefinition), nameof(PercentageCardDefinition))]
[JsonDerivedType(typeof(DropZoneCardDefinition), nameof(DropZoneCardDefinition))]
public abstract class CardDefinition : IDesignerAsset
{
    public enum ValueType
    {
        Polynomial = 0,
        Exponential = 1,
        Designed = 2,
    }

    public enum RarityLevel
    {
        Common = 0,
        Rare = 1,
        Epic = 2,
        Legendary = 3,
    }

    /// <summary>The next upgrade of a card, as the upgrade screens show it.</summary>
    public struct CardUpgrade
    {
        public int DuplicatesRequired;
        public long UCCost;
        public string UpgradeString;
    }

    public string ID = "";
    public string DisplayName = "";
    public string ShortDisplayName = "";
    public string Illustration = "";
    public string Description = "";

    /// <summary>
    /// _vType decides which of the three curves below is read; the other two may stay at their
    /// defaults. JsonInclude lets the serializer reach these non-public fields.
    /// </summary>
    [JsonInclude] protected ValueType _vType;
    [JsonInclude] protected Polynomial? _valuePolynom;
    [JsonInclude] protected Exponential _valueExponential;
    [JsonInclude] protected DesignedProgression _valueDesigned;

    public RarityLevel Rarity;
    /// <summary>
    /// Both minimums are inclusive and must be met together; see CardUtility.IsUnlocked.
    /// </summary>
    public int MinCampaignLevel;
    public int MinLevelSection;

    [JsonInclude] protected string _modulatorID = "";

    [JsonIgnore] public ValueType VType => _vType;

    [JsonIgnore] public string ModulatorID => _modulatorID;

    /// <summary>
    /// Also the last level of a designed card: with five values, level 5 reads index 4 and counts
    /// as maxed. A missing array gives 0.
    /// </summary>
    [JsonIgnore] public int NbDesignedValues => _valueDesigned.Values?.Length ?? 0;

    /// <summary>
    /// Takes the result of the cards folded before it on the same modulator and returns the new
    /// one.
    /// </summary>
    public abstract double ApplyModulator(double previousModulator, int level);

    /// <summary>
    /// Only the first card folded on a modulator supplies this start value; later ones continue
    /// from the running result.
    /// </summary>
    [JsonIgnore] public abstract double NeutralModulator { get; }

    public abstract string GetUpgradeString(int level);

    /// <summary>The card's value at a level (1 for a newly owned card).</summary>
    public double GetValue(int level) => _vType switch
    {
        ValueType.Polynomial => Math.Round(_valuePolynom!.Evaluate((float)(level - 1)), MidpointRounding.ToEven),
        ValueType.Exponential => _valueExponential.Evaluate(level - 1),
        ValueType.Designed => _valueDesigned.Evaluate(level - 1),
        _ => 1,
    };

    public virtual void Validate(DesignerValidation v)
    {
        v.Require(!string.IsNullOrWhiteSpace(ID), nameof(ID), "must not be empty");
        v.Require(Enum.IsDefined(Rarity), nameof(Rarity), $"is not a rarity: {(int)Rarity}");
        v.Require(Enum.IsDefined(_vType), nameof(_vType), $"is not a value type: {(int)_vType}");
        v.Require(!string.IsNullOrWhiteSpace(_modulatorID), nameof(_modulatorID), "must name a modulator");
        v.Require(MinCampaignLevel >= 0, nameof(MinCampaignLevel), "must not be negative");
        v.Require(MinLevelSection >= 0, nameof(MinLevelSection), "must not be negative");
        // Checks the chosen curve alone. An undefined type matches no case here, as it is already
        // reported above.
        switch (_vType)
        {
            case ValueType.Polynomial:
                v.Require(_valuePolynom is not null, nameof(_valuePolynom), "is required by the value type Polynomial");
                break;
            case ValueType.Exponential:
                v.Require(_valueExponential.Multiplier > 0, nameof(_valueExponential) + ".Multiplier", "must be above 0");
                break;
            case ValueType.Designed:
                v.Require(NbDesignedValues > 0, nameof(_valueDesigned) + ".Values", "must hold at least one value");
                break;
        }
    }
}
