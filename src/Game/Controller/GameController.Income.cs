namespace Korvessa.Game;

/// <summary>Soft-currency income: per second now, and earned over a span of time.</summary>
public sealed partial class GameController
{
    /// <summary>The headquarters' source of the current campaign; none without a campaign or sources.</summary>
    public UpgradableCurrencySource? PassiveIncomeSource =>
        CurrentCampaignDefinition is { CurrencySources.Count: > 0 } campaign
            ? campaign.GetCurrencySource(UpgradableCurrencySource.CurrencySourceType.Jeep)
            : null;

    public HugeNumber GetCurrentGPS()
    {
        if (PassiveIncomeSource is not { } source || CurrentLevelSave is not { } level) return HugeNumber.Zero;
        var gps = source.ComputeGainPerSecond(level.PassiveIncomeSave.Level, 0) * GetModulator(Consts.JEEP_PROFITS_MODULATOR, 1);
        return gps + DropZonesGPS();
    }

    public HugeNumber AdvanceSCGains(float seconds)
    {
        if (PassiveIncomeSource is not { } source || CurrentLevelSave is not { } level) return HugeNumber.Zero;
        var total = AdvanceCurrencySource(seconds, source, level.PassiveIncomeSave, 0, Consts.JEEP_PROFITS_MODULATOR);
        return total + AdvanceDropZones(seconds);
    }

    public HugeNumber AdvanceCurrencySource(float seconds, UpgradableCurrencySource source, UpgradableCurrencySourceSave save, int rank, string? modulatorID)
    {
        var elapsed = save.ElapsedTime + seconds;
        save.ElapsedTime = elapsed;
        var gain = source.ComputeGain(save.Level, rank);
        var payouts = MathF.Floor(elapsed / source.GainInterval);
        var result = gain * payouts;
        if (!string.IsNullOrEmpty(modulatorID)) result *= GetModulator(modulatorID, 1);
        save.ElapsedTime = elapsed % source.GainInterval;
        return result;
    }

    // Seam: a drop zone earns through its own source and automation card, which the drop-zone work
    // gives the zone; until then the zones add nothing to the income.
    private static HugeNumber DropZonesGPS() => HugeNumber.Zero;

    // Seam: see DropZonesGPS; an automated zone pays over the span, a liberated one only fills up.
    private static HugeNumber AdvanceDropZones(float seconds) => HugeNumber.Zero;
}
