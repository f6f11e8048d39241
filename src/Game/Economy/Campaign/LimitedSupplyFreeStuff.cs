namespace Korvessa.Game;

/// <summary>
/// A supply that refills over time: free items, and items unlocked by a rewarded ad, each per hour
/// up to its maximum. The counters live in a <see cref="LimitedSupplyFreeStuffSave"/>.
/// </summary>
public sealed class LimitedSupplyFreeStuff : IDesignerAsset
{
    public float FreePerHours = 1;
    public float RVPerHours = 1;
    public int MaxAmountFree = 1;
    public int MaxAmountRV = 3;

    private static DateTime? Now => EconomyHost.Current?.InternetNow;

    public void SyncToTime(LimitedSupplyFreeStuffSave save, bool startEmpty, float elapsedSeconds, float multiplier)
    {
        if (save.LastSyncTime == DateTime.MinValue && save.FreeRemaining < 0)
        {
            save.FreeRemaining = startEmpty ? 0 : MaxAmountFree;
            save.RVRemaining = startEmpty ? 0 : MaxAmountRV;
        }

        if (Now is { } now)
        {
            var hours = (float)(now - save.LastSyncTime).TotalHours;
            // A clock that went back adds nothing.
            if (hours > 0)
            {
                save.FreeRemaining = Math.Min(MaxAmountFree, hours * FreePerHours * multiplier + save.FreeRemaining);
                save.RVRemaining = Math.Min(MaxAmountRV, hours * RVPerHours * multiplier + save.RVRemaining);
            }

            save.LastSyncTime = now;
            return;
        }

        save.FreeRemaining = Math.Min(MaxAmountFree, save.FreeRemaining + elapsedSeconds / 60 * FreePerHours * multiplier);
        save.RVRemaining = Math.Min(MaxAmountRV, save.RVRemaining + elapsedSeconds / 60 * RVPerHours * multiplier);
        if (save.LastSyncTime != DateTime.MinValue) save.LastSyncTime = save.LastSyncTime.AddSeconds(elapsedSeconds);
    }

    /// <summary>Time until the next item of either kind; the rewarded one when both are due together.</summary>
    public TimeSpan GetNextSupply(LimitedSupplyFreeStuffSave save, bool startEmpty)
    {
        SyncToTime(save, startEmpty, 0, 1);
        var free = GetNextFreeSupply(save);
        var rv = GetNextRVSupply(save);
        return free < rv ? free : rv;
    }

    public TimeSpan GetNextFreeSupply(LimitedSupplyFreeStuffSave save) => NextItem(save.FreeRemaining, FreePerHours);

    public TimeSpan GetNextRVSupply(LimitedSupplyFreeStuffSave save) => NextItem(save.RVRemaining, RVPerHours);

    /// <summary>Time until the free counter is full; the notification planner announces it.</summary>
    public TimeSpan GetFreeSupplyFullDelay(LimitedSupplyFreeStuffSave save, float multiplier)
    {
        if (Now is null) return TimeSpan.MaxValue;
        return Hours(Math.Max(0, MaxAmountFree - save.FreeRemaining) / (FreePerHours * multiplier));
    }

    /// <summary>Gives the supply <paramref name="seconds"/> worth of refill at once.</summary>
    public void FastForward(LimitedSupplyFreeStuffSave save, float seconds)
    {
        if (save.LastSyncTime != DateTime.MinValue) save.LastSyncTime = save.LastSyncTime.AddSeconds(-seconds);
        SyncToTime(save, false, seconds, 1);
    }

    private static TimeSpan NextItem(float remaining, float perHours)
    {
        if (Now is null) return TimeSpan.MaxValue;
        return Hours((1 - (remaining - MathF.Floor(remaining))) / perHours);
    }

    // A supply that does not refill (0 per hour) is never due rather than an overflow.
    private static TimeSpan Hours(double hours) =>
        double.IsFinite(hours) && hours < TimeSpan.MaxValue.TotalHours ? TimeSpan.FromHours(Math.Max(0, hours)) : TimeSpan.MaxValue;

    public void Validate(DesignerValidation v)
    {
        v.Require(FreePerHours >= 0 && float.IsFinite(FreePerHours), nameof(FreePerHours), "must not be negative");
        v.Require(RVPerHours >= 0 && float.IsFinite(RVPerHours), nameof(RVPerHours), "must not be negative");
        v.Require(MaxAmountFree >= 0, nameof(MaxAmountFree), "must not be negative");
        v.Require(MaxAmountRV >= 0, nameof(MaxAmountRV), "must not be negative");
    }
}
