/*
 * Tests the refill arithmetic of a limited supply, which keeps free and rewarded amounts as
 * fractions that grow with time up to a maximum. Each test sets the host's internet time, calls
 * SyncToTime or FastForward on a save, and reads the amounts and LastSyncTime written back to it.
 * The delay methods are then asked how long the next unit or a full supply will take. A null
 * internet time stands for time that is not known, and the supply then relies on the elapsed
 * seconds passed in.
 */
namespace Korvessa.Game.Tests;

public sealed class SupplyTests : IDisposable
{
    /// <summary>
    /// Shared starting moment: the host's clock reads this until a test moves it, so a save stamped
    /// with it has no time to catch up on.
    /// </summary>
    private static readonly DateTime _noon = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Local);
    private readonly FakeEconomyHost _host = new() { InternetNow = _noon };

    public void Dispose() => _host.Dispose();

    private static LimitedSupplyFreeStuff Supply(float freePerHour = 0.25f, int maxFree = 1, float rvPerHour = 1, int maxRv = 3) =>
        new() { FreePerHours = freePerHour, MaxAmountFree = maxFree, RVPerHours = rvPerHour, MaxAmountRV = maxRv };

    [Fact]
    public void Never_synchronised_supply_fills_to_its_maximum_once_time_is_known()
    {
        // With the time known, the startEmpty flag makes no difference to a save that was never
        // synchronised.
        foreach (var startEmpty in new[] { false, true })
        {
            var save = new LimitedSupplyFreeStuffSave();
            Supply(maxFree: 2).SyncToTime(save, startEmpty, 0, 1);
            Assert.Equal(2f, save.FreeRemaining);
            Assert.Equal(3f, save.RVRemaining);
            Assert.Equal(_noon, save.LastSyncTime);
        }
    }

    [Fact]
    public void Never_synchronised_supply_without_time_starts_full_or_empty()
    {
        _host.InternetNow = null;
        var full = new LimitedSupplyFreeStuffSave();
        // Without a known time the flag decides: false fills both amounts to their maximum, true
        // leaves both at zero. No moment can be recorded, so the empty save's LastSyncTime is
        // DateTime.MinValue.
        Supply().SyncToTime(full, false, 0, 1);
        Assert.Equal((1f, 3f), (full.FreeRemaining, full.RVRemaining));
        var empty = new LimitedSupplyFreeStuffSave();
        Supply().SyncToTime(empty, true, 0, 1);
        Assert.Equal((0f, 0f), (empty.FreeRemaining, empty.RVRemaining));
        Assert.Equal(DateTime.MinValue, empty.LastSyncTime);
    }

    [Fact]
    public void Refills_over_time_up_to_the_maximum()
    {
        var supply = Supply();
        var save = new LimitedSupplyFreeStuffSave { LastSyncTime = _noon, FreeRemaining = 0.5f, RVRemaining = 0 };
        // Half a unit is missing at 0.25 per hour, which takes 2 hours; a multiplier of 2 doubles
        // the rate and halves the wait.
        Assert.Equal(TimeSpan.FromHours(2), supply.GetFreeSupplyFullDelay(save, 1));
        Assert.Equal(TimeSpan.FromHours(1), supply.GetFreeSupplyFullDelay(save, 2));

        _host.InternetNow = _noon.AddHours(1);
        // One hour adds 0.25 to the free 0.5 and 1 to the rewarded 0. The fractional remainder has
        // to be kept in the save, or frequent syncs would lose progress.
        supply.SyncToTime(save, false, 0, 1);
        Assert.Equal(0.75f, save.FreeRemaining, 5);
        Assert.Equal(1f, save.RVRemaining, 5);

        _host.InternetNow = _noon.AddHours(2);
        supply.SyncToTime(save, false, 0, 1);
        Assert.Equal(1f, save.FreeRemaining, 5);
        Assert.Equal(TimeSpan.Zero, supply.GetFreeSupplyFullDelay(save, 1));

        // Another 48 hours would add far more than fits, so both amounts stop at 1 and 3, while
        // the sync time still moves all the way to now.
        _host.InternetNow = _noon.AddHours(50);
        supply.SyncToTime(save, false, 0, 2);
        Assert.Equal((1f, 3f), (save.FreeRemaining, save.RVRemaining));
        Assert.Equal(_noon.AddHours(50), save.LastSyncTime);
    }

    [Fact]
    public void Clock_going_back_adds_nothing_and_resets_the_sync_time()
    {
        var save = new LimitedSupplyFreeStuffSave { LastSyncTime = _noon, FreeRemaining = 0.2f, RVRemaining = 1 };
        _host.InternetNow = _noon.AddHours(-3);
        // The elapsed time is minus 3 hours and must not be subtracted from the amounts. The sync
        // time follows the clock back, so refilling resumes from the earlier moment.
        Supply().SyncToTime(save, false, 0, 1);
        Assert.Equal((0.2f, 1f), (save.FreeRemaining, save.RVRemaining));
        Assert.Equal(_noon.AddHours(-3), save.LastSyncTime);
    }

    [Fact]
    public void Without_internet_time_elapsed_seconds_count_as_sixtieths_of_an_hour()
    {
        _host.InternetNow = null;
        var save = new LimitedSupplyFreeStuffSave { LastSyncTime = _noon, FreeRemaining = 0, RVRemaining = 0 };
        // The 30 counts as 30/60 of an hour, doubled by the multiplier to one hour's worth: 0.5
        // free and 1 rewarded. LastSyncTime nevertheless moves on by 30 seconds.
        Supply(freePerHour: 0.5f).SyncToTime(save, false, 30, 2);
        Assert.Equal(0.5f, save.FreeRemaining, 5);
        Assert.Equal(1f, save.RVRemaining, 5);
        Assert.Equal(_noon.AddSeconds(30), save.LastSyncTime);
        // With no current time a delay cannot be worked out, and TimeSpan.MaxValue is the answer
        // for that.
        Assert.Equal(TimeSpan.MaxValue, Supply().GetNextFreeSupply(save));
        Assert.Equal(TimeSpan.MaxValue, Supply().GetFreeSupplyFullDelay(save, 1));
    }

    [Fact]
    public void Next_supply_is_the_sooner_of_free_and_rewarded()
    {
        var save = new LimitedSupplyFreeStuffSave { LastSyncTime = _noon, FreeRemaining = 0.75f, RVRemaining = 1.5f };
        var supply = Supply(freePerHour: 0.5f, maxFree: 2, rvPerHour: 0.25f);
        // Waits run to the next whole unit: free needs 0.25 at 0.5 per hour, or 30 minutes, and
        // rewarded needs 0.5 at 0.25 per hour, or 2 hours.
        Assert.Equal(TimeSpan.FromMinutes(30), supply.GetNextFreeSupply(save));
        Assert.Equal(TimeSpan.FromHours(2), supply.GetNextRVSupply(save));
        Assert.Equal(TimeSpan.FromMinutes(30), supply.GetNextSupply(save, false));

        // Both kinds are due in exactly one hour, so a tie returns that shared delay.
        var tie = new LimitedSupplyFreeStuffSave { LastSyncTime = _noon, FreeRemaining = 0, RVRemaining = 0 };
        Assert.Equal(TimeSpan.FromHours(1), Supply(freePerHour: 1, maxFree: 3).GetNextSupply(tie, false));
    }

    [Fact]
    public void Supply_that_never_refills_is_never_due()
    {
        var save = new LimitedSupplyFreeStuffSave { LastSyncTime = _noon, FreeRemaining = 0, RVRemaining = 0 };
        // A rate of zero cannot be divided by, so an empty supply reports TimeSpan.MaxValue.
        var supply = Supply(freePerHour: 0, rvPerHour: 0);
        Assert.Equal(TimeSpan.MaxValue, supply.GetNextFreeSupply(save));
        Assert.Equal(TimeSpan.MaxValue, supply.GetFreeSupplyFullDelay(save, 1));
        Assert.Equal(TimeSpan.MaxValue, supply.GetNextSupply(save, false));
    }

    [Fact]
    public void Fast_forward_gives_that_much_refill_on_top_of_real_time()
    {
        var supply = Supply(freePerHour: 1, maxFree: 5, rvPerHour: 0, maxRv: 0);
        var save = new LimitedSupplyFreeStuffSave { LastSyncTime = _noon.AddMinutes(-30), FreeRemaining = 0, RVRemaining = 0 };
        // The 30 minutes since the last sync and the 3600 seconds granted add up to 1.5 hours,
        // hence 1.5 units at 1 per hour. The sync time ends at the real present, not an hour ahead
        // of it.
        supply.FastForward(save, 3600);
        Assert.Equal(1.5f, save.FreeRemaining, 4);
        Assert.Equal(_noon, save.LastSyncTime);
    }
}
