/*
 * Turns a chest definition and the unlocked cards into either one random roll or an average. Both
 * paths group the cards into pools by rarity, count the guarantees first and fill the rest of the
 * card amount by the odds. The roll then picks a card for each rarity and splits the piles until
 * there are enough clusters, whereas the average spreads each rarity evenly over its pool. Pools
 * and counts are built per call, so nothing is kept between calls.
 */
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>Rolls a chest's contents and computes what a chest yields on average.</summary>
public static class ChestUtility
{
    /// <summary>Odds by rarity; Legendary cards come only from guarantees.</summary>
    public static readonly IReadOnlyList<float> RARITY_ODDS = [100, 50, 10, 0];

    /// <summary>
    /// Sizes the pools and counts and bounds the loops over RARITY_ODDS, so it has to agree with
    /// that table and with the rarity values used as indexes.
    /// </summary>
    private const int RarityCount = 4;

    /// <summary>
    /// A class, not a struct, because TrySplitOne lowers Amount through a sorted copy of the list
    /// and the change must reach the original entry.
    /// </summary>
    private sealed class Cluster(CardDefinition card, int amount)
    {
        public CardDefinition Card = card;
        public int Amount = amount;
    }

    /// <summary>
    /// One upgrade-currency reward, then one card reward per cluster sorted by rarity. Every draw
    /// comes from the shared generator, so a seeded run rolls the same chest.
    /// </summary>
    public static List<RewardDefinition> GetRewardsFromChestDefinition(ChestDefinition chest, List<CardDefinition> unlockedCards)
    {
        // Without a running economy or a save, the chest rolls as at level 1.
        var level = EconomyHost.Current?.CurrentProgressionSave?.CurrentLevel ?? 1;
        var rewards = new List<RewardDefinition>
        {
            new(RewardDefinition.RewardType.UpgradeCurrency,
                SharedRandom.Range(chest.GetMinUpgradeCurrency(level), chest.GetMaxUpgradeCurrency(level))),
        };

        var pools = BuildPools(unlockedCards);
        var counts = new int[RarityCount];
        // Guaranteed cards count towards the card amount. If they already reach or exceed it, the
        // loop below draws nothing and the surplus is kept.
        var total = AddGuarantees(chest, level, pools, counts);
        var wanted = chest.GetCardAmount(level);

        // Without a card of any rarity the odds can pick, drawing again would never end.
        var drawable = Enumerable.Range(0, RarityCount).Any(k => RARITY_ODDS[k] > 0 && pools[k].Count > 0);
        while (drawable && total < wanted)
        {
            var rarity = DrawRarity(SharedRandom.Range(0f, OddsTotal));
            // An empty pool, or a draw equal to the full total, is simply drawn again, so the
            // remaining rarities share the odds in proportion.
            if (rarity < 0 || pools[rarity].Count == 0) continue;
            counts[rarity]++;
            total++;
        }

        var clusters = new List<Cluster>();
        for (var k = 0; k < RarityCount; k++)
        {
            if (counts[k] <= 0) continue;
            // A positive count implies a non-empty pool, since guarantees and draws both skip
            // empty ones. Removing the card stops a later split from picking it again.
            var card = pools[k].RandomItem()!;
            pools[k].Remove(card);
            clusters.Add(new Cluster(card, counts[k]));
        }

        var clusterCount = SharedRandom.Range(chest.MinClusters, chest.MaxClusters + 1);
        // Each successful split adds one cluster and uses up one pooled card, so the loop ends; it
        // may stop short of the target when nothing more can be split.
        while (clusters.Count < clusterCount && TrySplitOne(clusters, pools))
        {
        }

        foreach (var cluster in clusters.OrderBy(c => c.Card.Rarity))
            rewards.Add(new RewardDefinition(RewardDefinition.RewardType.Card, cluster.Amount, cluster.Card.ID));
        return rewards;
    }

    /// <summary>Adds to <paramref name="progress"/> what <paramref name="chestsCount"/> such chests yield on average.</summary>
    public static void GetRewardExpectationFromChestDefinition(ChestDefinition chest, List<CardDefinition> unlockedCards,
        MetaExpectation progress, int chestsCount)
    {
        var level = progress.MissionLevel;
        // The midpoint of the range per chest: bounds of 10 and 20 over 3 chests add 45.
        progress.UpgradeCurrency += (chest.GetMinUpgradeCurrency(level) + chest.GetMaxUpgradeCurrency(level)) * 0.5f * chestsCount;

        var pools = BuildPools(unlockedCards);
        var expected = new float[RarityCount];
        var sum = 0;
        foreach (var guarantee in chest.Guarantees)
        {
            if (pools[(int)guarantee.Rarity].Count == 0) continue;
            var m = guarantee.GetMinAmount(level);
            expected[(int)guarantee.Rarity] += m;
            sum += m;
        }

        var rest = chest.GetCardAmount(level) - sum;
        if (rest > 0)
        {
            // With 16 cards left, the odds 100, 50, 10 and 0 out of 160 add 10, 5, 1 and 0.
            for (var k = 0; k < RarityCount; k++) expected[k] += RARITY_ODDS[k] / OddsTotal * rest;
        }

        for (var k = 0; k < RarityCount; k++)
        {
            var size = pools[k].Count;
            if (size == 0) continue;
            // Cards of one rarity share its copies equally: 10 expected copies over 4 cards add
            // 2.5 to each per chest.
            foreach (var card in pools[k]) progress.AddExpectation(card.ID, expected[k] / size * chestsCount);
        }
    }

    private static float OddsTotal => RARITY_ODDS.Sum();

    /// <summary>
    /// Makes fresh lists, so the roll can remove cards without touching the caller's unlocked list.
    /// </summary>
    private static List<CardDefinition>[] BuildPools(List<CardDefinition> unlockedCards)
    {
        var pools = new List<CardDefinition>[RarityCount];
        for (var k = 0; k < RarityCount; k++) pools[k] = [];
        foreach (var card in unlockedCards)
        {
            if ((int)card.Rarity is >= 0 and < RarityCount) pools[(int)card.Rarity].Add(card);
        }

        return pools;
    }

    private static int AddGuarantees(ChestDefinition chest, int level, List<CardDefinition>[] pools, int[] counts)
    {
        var total = 0;
        foreach (var guarantee in chest.Guarantees)
        {
            var rarity = (int)guarantee.Rarity;
            // A guarantee for a rarity with no unlocked card is dropped, and the odds fill its
            // place in the card amount.
            if (rarity is < 0 or >= RarityCount || pools[rarity].Count == 0) continue;
            var m = guarantee.GetMinAmount(level);
            counts[rarity] += m;
            total += m;
        }

        return total;
    }

    /// <summary>The first rarity whose running sum of odds exceeds r; −1 when none does.</summary>
    private static int DrawRarity(float r)
    {
        float running = 0;
        for (var k = 0; k < RarityCount; k++)
        {
            running += RARITY_ODDS[k];
            // With r = 120 the sums run 100, then 150, so rarity 1 is returned. An entry with odds
            // of 0 never raises the sum and so is never chosen.
            if (running > r) return k;
        }

        return -1;
    }

    /// <summary>Splits the largest cluster that can give copies to a new card of its rarity.</summary>
    private static bool TrySplitOne(List<Cluster> clusters, List<CardDefinition>[] pools)
    {
        foreach (var cluster in clusters.OrderByDescending(c => c.Amount).ToList())
        {
            var pool = pools[(int)cluster.Card.Rarity];
            if (pool.Count == 0) continue;
            var newCard = pool.RandomItem()!;
            var amount = cluster.Amount;
            // Keeps about a third to two thirds: of 10 copies, 3 to 7 stay and the others go to
            // the new card.
            var kept = (int)MathF.Round(SharedRandom.Range(0.33f, 0.66f) * amount, MidpointRounding.ToEven);
            // A single copy always rounds to 0 or 1 and cannot be split. The new card is still in
            // the pool at this point, so moving on to the next cluster loses nothing.
            if (kept == 0 || kept == amount) continue;
            cluster.Amount = kept;
            clusters.Add(new Cluster(newCard, amount - kept));
            pool.Remove(newCard);
            return true;
        }

        return false;
    }
}
