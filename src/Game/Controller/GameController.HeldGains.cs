using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Gains shown before they are paid (the welcome back, a fast-forward) are kept in the saved state
/// meanwhile, so quitting before the payout loses nothing: the next start pays what is still held.
/// </summary>
public sealed partial class GameController
{
    /// <summary>Keeps a gain that a screen will pay later.</summary>
    public void HoldGain(HugeNumber gain)
    {
        if (_save is null || gain <= HugeNumber.Zero) return;
        _save.HeldSoftCurrency += gain;
        RequireSave(true);
    }

    /// <summary>Pays <paramref name="paid"/> for a gain held earlier (<paramref name="held"/>), once.</summary>
    public void PayHeldGain(HugeNumber held, HugeNumber paid)
    {
        if (_save is null) return;
        _save.HeldSoftCurrency = _save.HeldSoftCurrency > held ? _save.HeldSoftCurrency - held : HugeNumber.Zero;
        if (paid > HugeNumber.Zero) AddSoftCurrency(paid);
        RequireSave(true);
    }

    /// <summary>At start: what the last run showed but did not pay is paid now.</summary>
    private void PayGainsHeldByLastRun()
    {
        if (_save is null || _save.HeldSoftCurrency <= HugeNumber.Zero) return;
        var held = _save.HeldSoftCurrency;
        Log.Info("Paying " + held + " soft currency shown but not paid before the game quit");
        _save.HeldSoftCurrency = HugeNumber.Zero;
        AddSoftCurrency(held);
        RequireSave(true);
    }

    // Time granted but not yet skipped by its screen (a boost used, a wheel prize before its cut-scene).
    private double _owedFastForwardSeconds;

    /// <summary>Time a screen grants now and skips a little later: a quit meanwhile skips it, pays it and saves.</summary>
    public void OweFastForward(float seconds)
    {
        if (seconds > 0f) _owedFastForwardSeconds += seconds;
    }

    /// <summary>Its screen skips the owed time now; false when it was paid already (the game was quitting).</summary>
    public bool SettleFastForward(float seconds)
    {
        if (_owedFastForwardSeconds < seconds) return false;
        _owedFastForwardSeconds -= seconds;
        return true;
    }

    private bool PayOwedFastForward()
    {
        if (_owedFastForwardSeconds <= 0) return false;
        var seconds = (float)_owedFastForwardSeconds;
        _owedFastForwardSeconds = 0;
        AddSoftCurrency(FastForward(seconds));
        return true;
    }
}
