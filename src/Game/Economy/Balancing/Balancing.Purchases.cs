using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class Balancing
{
    /// <summary>Purchase rounds after one kill at most: a bank that prices can no longer dent would buy for ever.</summary>
    public int MaxPurchaseRounds = 10000;

    private static readonly HugeNumber _unaffordable = Unaffordable();

    private bool _purchaseLimitLogged;
    private CampaignDefinition? _priceCampaign;
    private int _priceSpawnIdx;
    private HugeNumber _price;

    /// <summary>The income per second of the sources open before the enemy of this order, each at its level and gain index, with its modulator.</summary>
    public static HugeNumber ComputeGPSAtEnemyOrder(int order, int[] currencySourceLevels, int[] currencySourceRanks, IReadOnlyList<BalancingSource> sources)
    {
        var gps = HugeNumber.Zero;
        for (var i = 0; i < sources.Count && sources[i].AvailableAfterOrder < order; i++)
            gps += sources[i].Source.ComputeGainPerSecond(currencySourceLevels[i], currencySourceRanks[i]) * sources[i].Modulator;
        return gps;
    }

    /// <summary>The cheapest next level among the open sources and its source's index; the earlier source on a tie, more than any bank when none is open.</summary>
    public static HugeNumber GetCheapestSCUpgrade(int order, int[] currencySourceLevels, IReadOnlyList<BalancingSource> sources, out int cheapestUpgrade)
    {
        cheapestUpgrade = 0;
        var cheapest = _unaffordable;
        for (var i = 0; i < sources.Count && sources[i].AvailableAfterOrder < order; i++)
        {
            var cost = sources[i].Source.GetCostAtLevel(currencySourceLevels[i], i);
            if (!(cost < cheapest)) continue;
            cheapest = cost;
            cheapestUpgrade = i;
        }

        return cheapest;
    }

    /// <summary>The price of purchase number <paramref name="unitsCount"/> and the merge level it brings.</summary>
    public HugeNumber GetCheapestUnitCost(int unitsCount, out int level)
    {
        var campaign = RunCampaign ?? throw new InvalidOperationException("The soldier's price is read during a balancing");
        level = unitsCount / 10 + 1;
        return PriceOfSpawn(campaign, unitsCount);
    }

    // The campaign's price per spawn, the same products in the same order, carried on from the last purchase:
    // the purchase loop asks for one purchase after another, and starting over each time would cost the square.
    private HugeNumber PriceOfSpawn(CampaignDefinition campaign, int spawnIdx)
    {
        if (!ReferenceEquals(campaign, _priceCampaign) || spawnIdx < _priceSpawnIdx)
        {
            (_priceCampaign, _priceSpawnIdx, _price) = (campaign, 0, campaign.SoldierToBuy.InitialPrice);
        }

        HugeNumber multiplier = campaign.SoldierToBuy.Multiplier;
        for (; _priceSpawnIdx < spawnIdx; _priceSpawnIdx++) _price *= multiplier;
        return _price.Rounded;
    }

    // The headquarters first, then each drop zone once its enemies are killed; each zone gets its number and its chest on the way.
    private List<BalancingSource> ListIncomeSources(BattleField battlefield, LevelInstance level, List<EnemyUnit> enemies, List<int> gainIndexes)
    {
        var campaign = RunCampaign!;
        var sources = new List<BalancingSource>
        {
            new(-1, campaign.GetCurrencySource(UpgradableCurrencySource.CurrencySourceType.Jeep), GetModulator(Consts.JEEP_PROFITS_MODULATOR, 1)),
        };
        gainIndexes.Add(0);
        var balanced = new HashSet<EnemyUnit>(enemies);
        var zones = battlefield.ListAllDropZones();
        for (var i = 0; i < zones.Count; i++)
        {
            var zone = zones[i];
            zone.IndexInLevel = i + 1;
            var availableAfter = MarkEnemiesOnZone(battlefield, zone, balanced);
            var chest = ChestIdAt(SharedRandom.Range(0f, 100f) < campaign.RareChestInDropZoneProbability ? 2 : 1, level);
            zone.ChestID = chest;
            level.AddChestExpectations(chest, 1);
            // A zone left without a card earns nothing the player could buy.
            if (zone.CardToAutomate is not { } card) continue;
            sources.Add(new BalancingSource(availableAfter, campaign.GetCurrencySource(card.SourceType), GetModulator(card.ModulatorID, 1)));
            gainIndexes.Add((int)card.Rarity);
        }

        return sources;
    }

    // The enemies on the zone's four cells hold it: it opens after the last of them.
    private static int MarkEnemiesOnZone(BattleField battlefield, DropZone zone, HashSet<EnemyUnit> balanced)
    {
        var p = zone.transform.position;
        var availableAfter = -1;
        for (var dx = 0; dx < BattleField.DROZONESIDE; dx++)
        {
            for (var dz = 0; dz < BattleField.DROZONESIDE; dz++)
            {
                if (battlefield.GetSlotAtPositionWorldSpace(p.X - 0.5f + dx, p.Z - 0.5f + dz)?.Item is not EnemyUnit enemy || !enemy) continue;
                enemy.IsOnDropZone = true;
                if (balanced.Contains(enemy)) availableAfter = Math.Max(availableAfter, enemy.UniqueOrder);
            }
        }

        return availableAfter;
    }

    // The simulated player's spending after a kill: a soldier when the bank covers it, then the cheapest income level.
    private void Purchase(LevelInstance level, int order, List<BalancingSource> sources, int[] sourceLevels, ref HugeNumber bank, ref Force force)
    {
        for (var round = 0; ; round++)
        {
            if (round == MaxPurchaseRounds)
            {
                if (!_purchaseLimitLogged)
                {
                    Log.Warning(string.Format(CultureInfo.InvariantCulture, "Balancing: purchases stopped after {0} rounds at enemy {1}, the prices no longer dent the bank",
                        MaxPurchaseRounds, order));
                }

                _purchaseLimitLogged = true;
                return;
            }

            var bought = false;
            var upgradeCost = GetCheapestSCUpgrade(order, sourceLevels, sources, out var upgrade);
            var unitCost = GetCheapestUnitCost(force.Purchases, out var unitLevel);
            if (bank >= unitCost)
            {
                force.UnitCount = (int)Math.Min(int.MaxValue, (long)force.UnitCount + unitLevel);
                bank -= unitCost;
                force.Purchases++;
                force.TotalDps += force.NominalDps * unitLevel;
                bought = true;
            }

            if (bank >= upgradeCost)
            {
                sourceLevels[upgrade]++;
                if (sourceLevels[upgrade] % 10 == 0) level.UCExpectation += sources[upgrade].Source.UCPerStep;
                bank -= upgradeCost;
                bought = true;
            }

            if (!bought) return;
        }
    }

    private static HugeNumber Unaffordable()
    {
        var value = new HugeNumber();
        value.Set(1, ulong.MaxValue);
        return value;
    }


    // The simulated player's soldiers: a count in level-1 soldiers, purchases made and the damage they deal.
    private struct Force
    {
        public int UnitCount;
        public int Purchases;
        public double TotalDps;
        public double NominalDps;
    }
}
