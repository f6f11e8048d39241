using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The one place where balances change. Adds and sets tell the listeners at once; a spend tells them
/// at the end of the frame, so that the spender can finish its own bookkeeping first.
/// </summary>
public sealed partial class GameController
{
    // Decimal keeps the designer's 0.1 a tenth: 10 upgrade currency must cost exactly 1.
    private const double DecimalSafeLimit = 1e27;

    public HugeNumber SoftCurrencyBalance => CurrentLevelSave?.SoftCurrencyBalance ?? HugeNumber.Zero;

    public long HardCurrencyBalance => _save?.HardCurrencyBalance ?? 0;

    public long UpgradeCurrencyBalance => CurrentProgressionSave?.UpgradeCurrencyBalance ?? 0;

    public void AddSoftCurrency(HugeNumber amount)
    {
        if (CurrentLevelSave is not { } level) return;
        level.SoftCurrencyBalance += amount;
        RaiseSoftCurrencyUpdate();
    }

    public void AddHardCurrency(long amount)
    {
        if (_save is null) return;
        _save.HardCurrencyBalance += amount;
        RaiseHardCurrencyUpdate();
    }

    public void AddUpgradeCurrency(long amount)
    {
        if (CurrentProgressionSave is not { } progression) return;
        progression.UpgradeCurrencyBalance += amount;
        RaiseUpgradeCurrencyUpdate();
    }

    /// <summary>Soft currency = amount × 1000^exponent.</summary>
    [ConsoleCommand(Description = "Set the soft currency to amount x 1000^exponent")]
    public void SetSoftCurrency(int amount, uint exponent)
    {
        if (CurrentLevelSave is not { } level) return;
        var balance = HugeNumber.Zero;
        balance.Set(amount, exponent);
        level.SoftCurrencyBalance = balance;
        RaiseSoftCurrencyUpdate();
    }

    [ConsoleCommand(Description = "Set the hard currency")]
    public void SetHardCurrency(long amount)
    {
        if (_save is null) return;
        _save.HardCurrencyBalance = amount;
        RaiseHardCurrencyUpdate();
    }

    [ConsoleCommand(Description = "Set the upgrade currency")]
    public void SetUpgradeCurrency(long amount)
    {
        if (CurrentProgressionSave is not { } progression) return;
        progression.UpgradeCurrencyBalance = amount;
        RaiseUpgradeCurrencyUpdate();
    }

    public bool TryToSpendSoftCurrency(HugeNumber amount)
    {
        if (CurrentLevelSave is not { } level || level.SoftCurrencyBalance < amount) return false;
        level.SoftCurrencyBalance -= amount;
        WaitForEndOfFrameAndDo(RaiseSoftCurrencyUpdate);
        return true;
    }

    public bool TryToSpendHardCurrency(long amount)
    {
        if (_save is null || _save.HardCurrencyBalance < amount) return false;
        _save.HardCurrencyBalance -= amount;
        WaitForEndOfFrameAndDo(RaiseHardCurrencyUpdate);
        return true;
    }

    public bool TryToSpendUpgradeCurrency(long amount)
    {
        if (CurrentProgressionSave is not { } progression || progression.UpgradeCurrencyBalance < amount) return false;
        progression.UpgradeCurrencyBalance -= amount;
        WaitForEndOfFrameAndDo(RaiseUpgradeCurrencyUpdate);
        return true;
    }

    public int GetHCPriceForUpgradeCurrency(HugeNumber amount) =>
        amount == HugeNumber.Zero ? 0 : CeilingPrice(amount.ToLossyDouble(), HCPerUpgradeCurrency);

    public int GetHCPriceForCard(int nbCard, CardDefinition.RarityLevel rarity) => GetHCPriceForCard(nbCard, (int)rarity);

    public int GetHCPriceForCard(int nbCard, int rarity) =>
        nbCard <= 0 ? 0 : CeilingPrice(nbCard, HCPerDuplicate[Math.Clamp(rarity, 0, HCPerDuplicate.Length - 1)]);

    // The designer's single-precision rate is read as the decimal it was written as (0.1f is 0.1).
    private static int CeilingPrice(double amount, float rate)
    {
        // Beyond the decimal's range the price is far past any balance: a double's rounding no longer matters.
        var price = Math.Abs(amount) < DecimalSafeLimit ? (double)Math.Ceiling((decimal)amount * (decimal)rate) : Math.Ceiling(amount * rate);
        return price >= int.MaxValue ? int.MaxValue : (int)price;
    }
}
