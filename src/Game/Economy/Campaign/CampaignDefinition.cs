/*
 * Holds a campaign's designer data and answers the questions balancing asks of it: time goals,
 * soldier prices, cost multiplicators and currency sources. The lookups clamp their index or fall
 * back to the first entry instead of failing, which works only while the lists are not empty.
 * Validate checks that and the value ranges, so it belongs before the lookups are used.
 */
using System.Globalization;
using System.Text;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>Designer data of a campaign: its deck, levels, supplies, odds, sources and shop.</summary>
public class CampaignDefinition : IDesignerAsset
{
    public static readonly float[] DefaultSCSourcesCostMultiplicator = [1.4f, 1.5f, 1.65f, 1.8f, 2.0f, 2.3f, 2.5f, 2.75f, 2.8f, 3.0f];

    public CardsDeck Deck = new();
    public string LevelsFolder = "Levels/";
    public List<string> OnboardingLevels = [];
    public List<string> Levels = [];
    public int MaxSimultRVDrops = 2;
    /// <summary>
    /// Probabilities in this class are percentages from 0 to 100, not fractions; Validate holds
    /// them to that range.
    /// </summary>
    public float RVDropProbability = 50;
    public LimitedSupplyFreeStuff UnitDropsSupply = new();
    public LimitedSupplyFreeStuff WheelSupply = new();
    public float SilverChestProbability = 25;
    public float UncommonChestInEnemyProbability = 30;
    public float RareChestInDropZoneProbability = 30;
    public LimitedSupplyFreeStuff ChestsSupply = new();
    public ShopDefinition TemporaryShop = new();
    public List<UpgradableCurrencySource> CurrencySources = [];
    /// <summary>
    /// Goals in minutes, the first entry for level 1. The last one, 1440, also serves all later
    /// levels.
    /// </summary>
    public int[] LevelsDurationObjective = [1, 5, 15, 45, 120, 240, 300, 360, 480, 600, 720, 840, 1020, 1440];
    public LevelPlayerUnitData SoldierToBuy = new();
    /// <summary>
    /// Spread into a new array, so changing one campaign's values leaves the shared defaults as
    /// they are.
    /// </summary>
    public float[] SCSourcesCostMultiplicator = [.. DefaultSCSourcesCostMultiplicator];

    /// <summary>The first source of that type, or the first source when none matches.</summary>
    public UpgradableCurrencySource GetCurrencySource(UpgradableCurrencySource.CurrencySourceType type)
    {
        foreach (var source in CurrencySources)
        {
            if (source.Type == type) return source;
        }

        // An empty list makes this throw, which is why Validate asks for at least one source. A
        // caller that needs the exact type must compare the result's Type, as a missing one goes
        // unreported.
        return CurrencySources[0];
    }

    /// <summary>
    /// Integer division raises the level by one every ten spawns: indexes 0 to 9 give 1, 10 gives 2
    /// and 25 gives 3.
    /// </summary>
    public int GetMergeLevelPerSpawn(int spawnIdx) => spawnIdx / 10 + 1;

    /// <summary>The price of the soldier bought after <paramref name="spawnIdx"/> purchases; it always follows <see cref="SoldierToBuy"/>.</summary>
    public HugeNumber GetPricePerSpawn(LevelPlayerUnitData? unit, int spawnIdx)
    {
        var price = SoldierToBuy.InitialPrice;
        HugeNumber multiplier = SoldierToBuy.Multiplier;
        // Compounds once per earlier purchase, so index 0 costs the initial price. Rounding waits
        // until the end to keep its error from compounding too: a price of 10 with a multiplier of
        // 1.5 reaches 22.5 after two purchases before it is rounded.
        for (var i = 0; i < spawnIdx; i++) price *= multiplier;
        return price.Rounded;
    }

    /// <summary>
    /// Levels count from 1 while the array counts from 0. With the default values level 4 gets 45
    /// minutes, level 14 and beyond get 1440, and a level of 0 or less gets the first goal.
    /// </summary>
    public float GetCurrentTimeGoalForLevel(int level) =>
        LevelsDurationObjective[Math.Clamp(level - 1, 0, LevelsDurationObjective.Length - 1)];

    /// <summary>
    /// Unlike the time goal this index already counts from 0: by default 0 gives 1.4, and 9 or more
    /// gives 3.
    /// </summary>
    public float GetSCSourcesCostMultiplicator(int idxInLvl) =>
        SCSourcesCostMultiplicator[Math.Clamp(idxInLvl, 0, SCSourcesCostMultiplicator.Length - 1)];

    /// <summary>Logs levels 1 to 40 of the first source: level, gain per second, gain per payout, cost.</summary>
    public void DumpValues()
    {
        var source = CurrencySources[0];
        var text = new StringBuilder();
        for (var level = 1; level <= 40; level++)
        {
            text.Append(level.ToString(CultureInfo.InvariantCulture)).Append('\t')
                .Append(source.ComputeGainPerSecond(level, 0).ToLossyLong().ToString(CultureInfo.InvariantCulture)).Append('\t')
                .Append(source.ComputeGain(level, 0).ToLossyLong().ToString(CultureInfo.InvariantCulture)).Append('\t')
                .Append(source.GetCostAtLevel(level, 0).ToLossyLong().ToString(CultureInfo.InvariantCulture)).Append('\n');
        }

        Log.Info(text.ToString());
    }

    public virtual void Validate(DesignerValidation v)
    {
        // Require returns whether the condition held, and Child runs only if it did, so a missing
        // part is reported without being dereferenced. The same pattern guards the shop, the
        // sources, the soldier and the supplies.
        if (v.Require(Deck is not null, nameof(Deck), "is required")) v.Child(Deck!, nameof(Deck), Deck!.Validate);
        v.Require(!string.IsNullOrEmpty(LevelsFolder), nameof(LevelsFolder), "must not be empty");
        v.Require(OnboardingLevels is not null && OnboardingLevels.All(n => !string.IsNullOrWhiteSpace(n)), nameof(OnboardingLevels), "must not hold an empty name");
        // The regular levels must not be empty because the campaign cycles through them once
        // onboarding ends; the onboarding list above may be.
        v.Require(Levels is { Count: > 0 } && Levels.All(n => !string.IsNullOrWhiteSpace(n)), nameof(Levels), "must hold at least one level name and no empty one");
        v.Require(MaxSimultRVDrops >= 0, nameof(MaxSimultRVDrops), "must not be negative");
        RequirePercent(v, nameof(RVDropProbability), RVDropProbability);
        RequirePercent(v, nameof(SilverChestProbability), SilverChestProbability);
        RequirePercent(v, nameof(UncommonChestInEnemyProbability), UncommonChestInEnemyProbability);
        RequirePercent(v, nameof(RareChestInDropZoneProbability), RareChestInDropZoneProbability);
        ValidateSupply(v, nameof(UnitDropsSupply), UnitDropsSupply);
        ValidateSupply(v, nameof(WheelSupply), WheelSupply);
        ValidateSupply(v, nameof(ChestsSupply), ChestsSupply);
        if (v.Require(TemporaryShop is not null, nameof(TemporaryShop), "is required"))
            v.Child(TemporaryShop!, nameof(TemporaryShop), TemporaryShop!.Validate);

        if (v.Require(CurrencySources is { Count: > 0 }, nameof(CurrencySources), "must hold at least one source"))
        {
            var types = new HashSet<UpgradableCurrencySource.CurrencySourceType>();
            for (var i = 0; i < CurrencySources.Count; i++)
            {
                var field = $"{nameof(CurrencySources)}[{i}]";
                // A null entry is reported and skipped, so the sources after it are still checked.
                if (!v.Require(CurrencySources[i] is not null, field, "is null")) continue;
                v.Child(CurrencySources[i], field, CurrencySources[i].Validate);
                // Add returns false for a type already seen. GetCurrencySource stops at the first
                // match, so a second source of the same type could not be reached through it.
                v.Require(types.Add(CurrencySources[i].Type), field + ".Type", $"repeats the source {CurrencySources[i].Type}");
            }
        }

        // An empty array would give the clamp in GetCurrentTimeGoalForLevel an upper bound of -1,
        // below its lower bound, and Math.Clamp throws on that.
        v.Require(LevelsDurationObjective is { Length: > 0 } && LevelsDurationObjective.All(m => m > 0),
            nameof(LevelsDurationObjective), "must hold at least one duration, each above 0");
        if (v.Require(SoldierToBuy is not null, nameof(SoldierToBuy), "is required"))
            v.Child(SoldierToBuy!, nameof(SoldierToBuy), SoldierToBuy!.Validate);
        // A multiplicator of 1 or less would let the level-buying count run without end.
        v.Require(SCSourcesCostMultiplicator is { Length: > 0 } && SCSourcesCostMultiplicator.All(m => m > 1 && float.IsFinite(m)),
            nameof(SCSourcesCostMultiplicator), "must hold at least one multiplicator, each above 1");
    }

    /// <summary>
    /// The pattern is also false for NaN, so a value that is not a number is reported like one out
    /// of range.
    /// </summary>
    private static void RequirePercent(DesignerValidation v, string field, float value) =>
        v.Require(value is >= 0 and <= 100, field, $"must be a percentage between 0 and 100, not {value.ToString(CultureInfo.InvariantCulture)}");

    private static void ValidateSupply(DesignerValidation v, string field, LimitedSupplyFreeStuff? supply)
    {
        if (v.Require(supply is not null, field, "is required")) v.Child(supply!, field, supply!.Validate);
    }
}
