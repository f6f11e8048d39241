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

    // Every liberated zone counts, automated or not: it is the rate the player sees.
    private HugeNumber DropZonesGPS()
    {
        var gps = HugeNumber.Zero;
        foreach (var (zone, save, source, card) in LiberatedDropZones())
            gps += source.ComputeGainPerSecond(save.Level, (int)card.Rarity) * GetModulator(card.ModulatorID, 1);
        return gps;
    }

    // An automated zone pays over the span; a liberated one only fills up and waits for its tap.
    private HugeNumber AdvanceDropZones(float seconds)
    {
        var total = HugeNumber.Zero;
        foreach (var (zone, save, source, card) in LiberatedDropZones())
        {
            if (save.Automated) total += AdvanceCurrencySource(seconds, source, save, (int)card.Rarity, card.ModulatorID);
            else save.ElapsedTime += seconds;
        }

        return total;
    }

    // The level's zones with their records (matched by order), sources and cards; zones without a card earn nothing.
    private List<(DropZone Zone, DropZoneSave Save, UpgradableCurrencySource Source, DropZoneCardDefinition Card)> LiberatedDropZones()
    {
        var list = new List<(DropZone, DropZoneSave, UpgradableCurrencySource, DropZoneCardDefinition)>();
        if (CurrentBattleField?.CurrentLevel?.DropZones is not { } zones || CurrentLevelSave is not { } level) return list;
        for (var i = 0; i < zones.Count && i < level.DropZones.Count; i++)
        {
            var save = level.DropZones[i];
            if (save is { Liberated: true } && zones[i] is { } zone && zone && zone.CurrencySource is { } source && zone.CardToAutomate is { } card)
                list.Add((zone, save, source, card));
        }

        return list;
    }
}
