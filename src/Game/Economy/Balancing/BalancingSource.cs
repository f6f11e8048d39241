namespace Korvessa.Game;

/// <summary>An income source of the simulated player: open once the enemy of that order is killed (−1: from the start), and its modulator.</summary>
public readonly record struct BalancingSource(int AvailableAfterOrder, UpgradableCurrencySource Source, double Modulator);
