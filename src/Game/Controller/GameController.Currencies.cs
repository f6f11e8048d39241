namespace Korvessa.Game;

// Shared surface; the HUD and currencies work fills it in.
public sealed partial class GameController
{
    public void AddSoftCurrency(HugeNumber amount)
    {
    }

    public void AddHardCurrency(long amount)
    {
    }

    public void AddUpgradeCurrency(long amount)
    {
    }

    public bool TryToSpendSoftCurrency(HugeNumber amount) => false;

    public bool TryToSpendHardCurrency(long amount) => false;

    public bool TryToSpendUpgradeCurrency(long amount) => false;

    public HugeNumber GetCurrentGPS() => HugeNumber.Zero;
}
