namespace Korvessa.Game;

/// <summary>
/// An income source with levels: the headquarters' passive income or a drop zone. Every ten levels
/// form a step that multiplies the income and pays upgrade currency.
/// </summary>
public sealed class UpgradableCurrencySource : IDesignerAsset
{
    public enum CurrencySourceType
    {
        Jeep = -1,
        Wolf = 0,
        Falcon = 1,
        Cobra = 2,
        Scorpion = 3,
        Shark = 4,
        Lion = 5,
    }

    public const string ReversedRangeError = "End level must be equal or higher than Start Level";

    private const int StepLength = 10;

    public CurrencySourceType Type;
    public double[] BaseGainsPerSecond = [];
    public double BaseCost = 70;
    public float GainInterval = 10;
    public long UCPerStep = 5;
    public int[] StepMultipliers = [];

    public HugeNumber ComputeGainPerSecond(int level, int baseGainIdx)
    {
        HugeNumber gain = BaseGainsPerSecond[baseGainIdx] * level;
        if (level < StepLength) return gain;
        long stepSum = 0;
        for (var s = 0; s < CurrentStep(level); s++) stepSum += GetMultiplierForStep(s);
        return gain * stepSum;
    }

    /// <summary>Income per payout.</summary>
    public HugeNumber ComputeGain(int level, int rank) => ComputeGainPerSecond(level, rank) * GainInterval;

    /// <summary>BaseCost × m^(level − 1), m being the campaign's multiplicator for the source's place in the level.</summary>
    public HugeNumber GetCostAtLevel(int level, int indexInLevel)
    {
        var m = EconomyHost.Current?.CurrentCampaign is { } campaign
            ? campaign.GetSCSourcesCostMultiplicator(indexInLevel)
            : CampaignDefinition.DefaultSCSourcesCostMultiplicator[Math.Clamp(indexInLevel, 0, CampaignDefinition.DefaultSCSourcesCostMultiplicator.Length - 1)];
        HugeNumber cost = BaseCost;
        var n = level - 1;
        // Single-precision powers stay exact enough only up to the tenth.
        while (n > 9)
        {
            cost *= MathF.Pow(m, 10);
            n -= 10;
        }

        cost *= MathF.Pow(m, n);
        return cost.Rounded;
    }

    /// <summary>The cost of levels start to end − 1 (of level start alone when both are equal).</summary>
    public HugeNumber GetCostForRange(int startLevel, int endLevel, int idxInLevel)
    {
        if (startLevel == endLevel) return GetCostAtLevel(startLevel, idxInLevel);
        // No parameter name: it would be appended to the message callers log.
        if (endLevel < startLevel) throw new ArgumentException(ReversedRangeError);
        var total = HugeNumber.Zero;
        for (var level = startLevel; level < endLevel; level++) total += GetCostAtLevel(level, idxInLevel);
        return total;
    }

    /// <summary>How many successive levels the amount buys with something to spare; when clamped, no further than the next step.</summary>
    public int GetNbLevelBuyableForSoftCurrency(int level, HugeNumber amount, bool clampToStep, int idxInLevel)
    {
        var total = GetCostAtLevel(level, idxInLevel);
        if (!(total < amount)) return 0;
        for (var n = 1; ; n++)
        {
            total += GetCostAtLevel(level + n, idxInLevel);
            if (!(total < amount)) return n;
            if (clampToStep && (level + n) % StepLength == 0) return n;
        }
    }

    public int GetMultiplierForStep(int step) =>
        StepMultipliers is { Length: > 0 } ? StepMultipliers[step % StepMultipliers.Length] : 2;

    public long GetUpgradeCurrencyForStep(int step) => UCPerStep;

    public float GetInterval(int level) => GainInterval;

    public int CurrentStep(int level) => StepLength * (level / StepLength);

    public int NextStepLevel(int level) => CurrentStep(level) + StepLength;

    public float GetProgressionRatio(int level) => (level - CurrentStep(level)) / (float)StepLength;

    public void Validate(DesignerValidation v)
    {
        v.Require(Enum.IsDefined(Type), nameof(Type), $"is not a currency source type: {(int)Type}");
        // A drop zone earns by the rarity of its card, so it needs one gain per rarity.
        var gains = Type == CurrencySourceType.Jeep ? 1 : 4;
        v.Require(BaseGainsPerSecond is not null && BaseGainsPerSecond.Length >= gains, nameof(BaseGainsPerSecond),
            $"must hold at least {gains} gain(s) for {Type}");
        v.Require(BaseGainsPerSecond is null || BaseGainsPerSecond.All(g => g >= 0 && double.IsFinite(g)), nameof(BaseGainsPerSecond), "must not hold negative gains");
        v.Require(BaseCost > 0 && double.IsFinite(BaseCost), nameof(BaseCost), "must be above 0");
        v.Require(GainInterval > 0, nameof(GainInterval), "must be above 0");
        v.Require(UCPerStep >= 0, nameof(UCPerStep), "must not be negative");
        v.Require(StepMultipliers is null || StepMultipliers.All(m => m >= 1), nameof(StepMultipliers), "must hold multipliers of 1 or more");
    }
}
