/*
 * Describes what a chest gives as polynomials of the campaign level, and checks that data.
 * DesignerData fills the fields and then calls Validate before it hands the asset out.
 * ChestUtility reads the amounts through the level methods, while ChestModels colours the chest by
 * its maximum rarity. Levels count from 1.
 */
namespace Korvessa.Game;

/// <summary>A chest kind of a deck: upgrade currency and cards by campaign level, guarantees, clusters.</summary>
public sealed class ChestDefinition : IDesignerAsset
{
    public string ID = "";
    public string DisplayName = "";
    /// <summary>
    /// Bounds on how many different card rewards the roll aims for; it passes MaxClusters + 1 as
    /// its upper limit.
    /// </summary>
    public int MinClusters = 3;
    public int MaxClusters = 4;
    public Polynomial MinUpgradeCurrency = new();
    public Polynomial MaxUpgradeCurrency = new();
    public Polynomial CardAmount = new();
    public ChestGuarantee[] Guarantees = [];

    /// <summary>Name of the 3D chest template shown when the chest is presented or opened.</summary>
    public string ChestPrefab = "";

    /// <summary>
    /// The polynomials take a zero-based level, so level 1 evaluates at 0 and level 10 at 9.
    /// </summary>
    public int GetMinUpgradeCurrency(int level) => MinUpgradeCurrency.Evaluate(level - 1);

    public int GetMaxUpgradeCurrency(int level) => MaxUpgradeCurrency.Evaluate(level - 1);

    public int GetCardAmount(int level) => CardAmount.Evaluate(level - 1);

    /// <summary>The guarantee of the highest rarity, the first of equals.</summary>
    public ChestGuarantee? GetMaximumGuarantee()
    {
        ChestGuarantee? best = null;
        foreach (var guarantee in Guarantees)
        {
            // The strict comparison keeps the earlier guarantee on a tie; with no guarantees the
            // result stays null.
            if (best is null || guarantee.Rarity > best.Rarity) best = guarantee;
        }

        return best;
    }

    /// <summary>
    /// A chest without guarantees counts as Common, so callers always get a rarity.
    /// </summary>
    public CardDefinition.RarityLevel GetMaximumRarity() => GetMaximumGuarantee()?.Rarity ?? CardDefinition.RarityLevel.Common;

    public void Validate(DesignerValidation v)
    {
        v.Require(!string.IsNullOrWhiteSpace(ID), nameof(ID), "must not be empty");
        v.Require(MinClusters >= 1, nameof(MinClusters), "must be at least 1");
        v.Require(MaxClusters >= MinClusters, nameof(MaxClusters), $"must not be below {nameof(MinClusters)} ({MinClusters})");
        v.Require(MinUpgradeCurrency is not null, nameof(MinUpgradeCurrency), "is required");
        v.Require(MaxUpgradeCurrency is not null, nameof(MaxUpgradeCurrency), "is required");
        v.Require(CardAmount is not null, nameof(CardAmount), "is required");
        // The level checks below evaluate all three polynomials, so a missing one ends validation
        // after it has been reported.
        if (MinUpgradeCurrency is null || MaxUpgradeCurrency is null || CardAmount is null) return;
        // Samples an early, a middle and a late level; the levels between them are not evaluated.
        foreach (var level in new[] { 1, 10, 50 })
        {
            v.Require(GetMinUpgradeCurrency(level) >= 0, nameof(MinUpgradeCurrency), $"is negative at level {level}");
            v.Require(GetMaxUpgradeCurrency(level) >= GetMinUpgradeCurrency(level), nameof(MaxUpgradeCurrency),
                $"is below {nameof(MinUpgradeCurrency)} at level {level}");
            v.Require(GetCardAmount(level) >= 1, nameof(CardAmount), $"must give at least one card at level {level}");
        }

        for (var i = 0; i < Guarantees.Length; i++)
        {
            var field = $"{nameof(Guarantees)}[{i}]";
            // The pattern fails for a null entry as well as a null MinAmount, and skipping the
            // entry keeps the next two checks from dereferencing it.
            if (!v.Require(Guarantees[i] is { MinAmount: not null }, field + ".MinAmount", "is required")) continue;
            v.Require(Enum.IsDefined(Guarantees[i].Rarity), field + ".Rarity", $"is not a rarity: {(int)Guarantees[i].Rarity}");
            v.Require(Guarantees[i].GetMinAmount(1) >= 0, field + ".MinAmount", "is negative at level 1");
        }
    }
}
