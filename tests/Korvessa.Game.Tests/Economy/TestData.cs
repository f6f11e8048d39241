/*
 * Builds cards, chests, upgrade schemes, decks and campaigns for other tests from a few arguments.
 * Card and Deck describe their object as JSON-shaped data and hand it to Parse, which serialises
 * it and runs it through DesignerData, so the result is what the loader makes of such a file.
 * Scheme and Chest return plain fragments to be placed inside a deck's JSON. Campaign is the
 * exception and is constructed directly, without the loader.
 */
using System.Text.Json;

namespace Korvessa.Game.Tests;

/// <summary>Small designer objects for tests, read through the designer loader like real files.</summary>
public static class TestData
{
    public static T Parse<T>(object json, string name = "test") where T : class, IDesignerAsset =>
        DesignerData.Parse<T>(JsonSerializer.Serialize(json), name);

    /// <summary>
    /// The value curve comes from the first argument given, in the order polynomial, exponential,
    /// designed. With none of them the card is Designed with the single value 1.
    /// </summary>
    public static CardDefinition Card(string kind, string id, string rarity = "Common", string modulator = "dps",
        int[]? designed = null, (float A, float B, float C)? polynomial = null, (long Value, int Multiplier)? exponential = null,
        int minLevel = 0, int minSection = 0)
    {
        var json = new Dictionary<string, object>
        {
            ["$type"] = kind + "CardDefinition",
            ["ID"] = id,
            ["Rarity"] = rarity,
            ["_modulatorID"] = modulator,
            ["MinCampaignLevel"] = minLevel,
            ["MinLevelSection"] = minSection,
        };
        if (polynomial is { } p)
        {
            json["_vType"] = "Polynomial";
            // The anonymous object takes its property names from the tuple elements, so renaming
            // A, B or C in the signature would change the JSON keys.
            json["_valuePolynom"] = new { p.A, p.B, p.C };
        }
        else if (exponential is { } e)
        {
            json["_vType"] = "Exponential";
            json["_valueExponential"] = new { e.Value, e.Multiplier };
        }
        else
        {
            json["_vType"] = "Designed";
            json["_valueDesigned"] = new { Values = designed ?? [1] };
        }

        // Only drop zones carry a source type. It is the modulator when that parses as a
        // CurrencySourceType, with matching case, and "Wolf" otherwise, so a default "dps"
        // modulator does not produce an unreadable value.
        if (kind == "DropZone")
            json["SourceType"] = Enum.TryParse<UpgradableCurrencySource.CurrencySourceType>(modulator, out _) ? modulator : "Wolf";
        return Parse<CardDefinition>(json, "card " + id);
    }

    public static object Scheme(int[] duplicates, int[] uc) => new { DuplicatesRequired = new { Values = duplicates }, UCCost = new { Values = uc } };

    /// <summary>
    /// Each amount is written as a polynomial with A and B at zero, leaving just the constant C:
    /// asking for 5 cards gives 5 whatever the polynomial is evaluated at. Guarantees are optional
    /// and become an empty array.
    /// </summary>
    public static object Chest(string id, float cards, int minClusters = 3, int maxClusters = 4, float minUc = 10, float maxUc = 20,
        params (string Rarity, float Amount)[] guarantees) => new
    {
        ID = id,
        DisplayName = id,
        MinClusters = minClusters,
        MaxClusters = maxClusters,
        MinUpgradeCurrency = new { A = 0f, B = 0f, C = minUc },
        MaxUpgradeCurrency = new { A = 0f, B = 0f, C = maxUc },
        CardAmount = new { A = 0f, B = 0f, C = cards },
        Guarantees = guarantees.Select(g => new { MinAmount = new { A = 0f, B = 0f, C = g.Amount }, g.Rarity }).ToArray(),
    };

    /// <summary>A deck holding the given cards, the shifted schemes told apart by their costs, and one chest.</summary>
    public static CardsDeck Deck(IEnumerable<CardDefinition> cards, params object[] chests)
    {
        // The cards arrive already parsed, so the JSON holds one placeholder card that is swapped
        // out afterwards. Checks made while the deck is parsed therefore see the placeholder and
        // not the caller's cards.
        var deck = Parse<CardsDeck>(new
        {
            Deck = new object[] { new Dictionary<string, object> { ["$type"] = "MultiplierCardDefinition", ["ID"] = "placeholder", ["_modulatorID"] = "dps", ["_vType"] = "Designed", ["_valueDesigned"] = new { Values = new[] { 1 } } } },
            CommonCardUpgradeScheme = Scheme([2, 4, 10], [10, 20, 30]),
            UnCommonCardUpgradeScheme = Scheme([3], [100]),
            RareCardUpgradeScheme = Scheme([5], [200]),
            LegendaryCardUpgradeScheme = Scheme([7], [300]),
            Chests = chests.Length > 0 ? chests : [Chest("basic", 5)],
        }, "deck");
        // The list is changed in place, so the placeholder must be cleared first or it would stay
        // in the deck beside the given cards.
        deck.Deck.Clear();
        deck.Deck.AddRange(cards);
        return deck;
    }

    public static CampaignDefinition Campaign(CardsDeck deck, float[]? multiplicators = null) =>
        new() { Deck = deck, SCSourcesCostMultiplicator = multiplicators ?? [1.4f] };
}
