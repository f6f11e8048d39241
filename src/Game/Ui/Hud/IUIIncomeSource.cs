namespace Korvessa.Game;

/// <summary>A widget that shows an upgradable income source.</summary>
public interface IUIIncomeSource
{
    void LinkWithUpgradableCurrencySource(UpgradableCurrencySource source, UpgradableCurrencySourceSave save, int indexInLevel);
}
