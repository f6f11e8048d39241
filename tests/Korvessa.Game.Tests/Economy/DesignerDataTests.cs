using System.Text.Json.Nodes;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The authored designer data loads, passes its checks and keeps its cross-references.</summary>
public sealed class DesignerDataTests : IDisposable
{
    private const string Campaign = "Campaigns/MainCampaign";

    private static readonly Dictionary<string, Func<string, object>> _folders = new()
    {
        ["Campaigns"] = p => DesignerData.Load<CampaignDefinition>(p),
        ["Cards"] = p => p.EndsWith("Deck", StringComparison.Ordinal) ? DesignerData.Load<CardsDeck>(p) : DesignerData.Load<CardDefinition>(p),
        ["Chests"] = p => DesignerData.Load<ChestDefinition>(p),
        ["CurrencySources"] = p => DesignerData.Load<UpgradableCurrencySource>(p),
        ["Supplies"] = p => DesignerData.Load<LimitedSupplyFreeStuff>(p),
        ["Shop"] = p => DesignerData.Load<ShopDefinition>(p),
    };

    public DesignerDataTests() => DesignerData.ClearCache();

    public void Dispose() => DesignerData.ClearCache();

    [Fact]
    public void Every_designer_file_loads_and_is_reachable()
    {
        var campaign = DesignerData.Load<CampaignDefinition>(Campaign);
        var reachable = new HashSet<object>(ReferenceEqualityComparer.Instance)
        {
            campaign, campaign.Deck, campaign.UnitDropsSupply, campaign.WheelSupply, campaign.ChestsSupply, campaign.TemporaryShop,
        };
        reachable.UnionWith(campaign.Deck.Deck);
        reachable.UnionWith(campaign.Deck.Chests);
        reachable.UnionWith(campaign.CurrencySources);

        foreach (var (folder, load) in _folders)
        {
            var files = Resources.List(folder);
            Assert.NotEmpty(files);
            foreach (var file in files)
            {
                var asset = load(file);
                Assert.Equal(file, DesignerData.SourceOf(asset));
                // The shop popup's own catalogue is the only file no campaign refers to.
                if (file != "Shop/PermanentShop") Assert.True(reachable.Contains(asset), file + " is not used by the campaign");
            }
        }
    }

    [Fact]
    public void Deck_has_every_rarity_kind_and_curve_and_known_modulators()
    {
        var deck = DesignerData.Load<CampaignDefinition>(Campaign).Deck;
        Assert.Equal(Enum.GetValues<CardDefinition.RarityLevel>(), deck.Deck.Select(c => c.Rarity).Distinct().Order());
        Assert.Equal(Enum.GetValues<CardDefinition.ValueType>(), deck.Deck.Select(c => c.VType).Distinct().Order());
        Assert.Equal(
            [typeof(CardinalCardDefinition), typeof(DropZoneCardDefinition), typeof(MultiplierCardDefinition), typeof(PercentageCardDefinition)],
            deck.Deck.Select(c => c.GetType()).Distinct().OrderBy(t => t.Name));

        string[] known =
        [
            Consts.ARMY_SIZE_MODULATOR, Consts.GRENADE_MODULATOR, Consts.JEEP_PROFITS_MODULATOR, Consts.KILL_GAINS_MODULATOR,
            Consts.UNITS_INTERVAL_MODULATOR, Consts.HEAL_MODULATOR, Consts.ARMOR_MODULATOR, Consts.DPS_MODULATOR,
            .. Enum.GetNames<UpgradableCurrencySource.CurrencySourceType>(),
        ];
        Assert.All(deck.Deck, c => Assert.Contains(c.ModulatorID, known));
        Assert.All(deck.Deck.OfType<DropZoneCardDefinition>(), c => Assert.Equal(c.SourceType.ToString(), c.ModulatorID));

        // Every card can be upgraded at least once and its first value is sensible for its kind.
        Assert.All(deck.Deck, c => Assert.True(deck.GetCardDuplicatesRequired(c, 1) > 0 && deck.GetCardUCCost(c, 1) > 0, c.ID));
        Assert.All(deck.Deck.OfType<MultiplierCardDefinition>(), c => Assert.True(c.GetValue(1) >= 1, c.ID));
        Assert.All(deck.Deck, c => Assert.True(c.GetValue(1) > 0, c.ID));
    }

    [Fact]
    public void Campaign_cross_references_hold()
    {
        var campaign = DesignerData.Load<CampaignDefinition>(Campaign);
        var deck = campaign.Deck;

        // Free chests, enemies and drop zones pick the chests at index 0, 1 and 2.
        Assert.True(deck.Chests.Count >= 3);
        var chestIds = deck.Chests.Select(c => c.ID).ToHashSet();

        Assert.Equal(Enum.GetValues<UpgradableCurrencySource.CurrencySourceType>().Order(), campaign.CurrencySources.Select(s => s.Type).Order());
        var zoneTypes = deck.Deck.OfType<DropZoneCardDefinition>().Select(c => c.SourceType).ToHashSet();
        Assert.All(campaign.CurrencySources.Where(s => s.Type != UpgradableCurrencySource.CurrencySourceType.Jeep),
            s => Assert.Contains(s.Type, zoneTypes));

        foreach (var shop in new[] { campaign.TemporaryShop, DesignerData.Load<ShopDefinition>("Shop/PermanentShop") })
        {
            foreach (var category in shop.Categories)
            {
                var word = category.ID switch
                {
                    Consts.CHEST_CATEGORY_ID => "chest",
                    Consts.FFW_CATEGORY_ID => "boost",
                    Consts.UPGRADECURRENCY_CATEGORY_ID => "uc",
                    Consts.GEM_CATEGORY_ID => "gem",
                    _ => throw new Xunit.Sdk.XunitException("unknown shop category " + category.ID),
                };
                foreach (var item in category.Items)
                {
                    // What a bought item gives is read from the words of its id.
                    Assert.Contains(word, item.ID);
                    Assert.Equal(word == "chest", item.IsChest);
                    if (item.IsChest) Assert.Contains(item.OptionalID, chestIds);
                }
            }
        }

        Assert.Equal(Consts.CHEST_CATEGORY_ID, campaign.TemporaryShop.Categories[0].ID);
        Assert.Contains(campaign.TemporaryShop.Categories, c => c.ID == Consts.FFW_CATEGORY_ID);
    }

    [Fact]
    public void First_level_can_roll_every_chest_and_prices_grow_gently()
    {
        var campaign = DesignerData.Load<CampaignDefinition>(Campaign);
        var unlocked = campaign.Deck.GetUnlockedCardsAtSectionAndLevel(1, 0);
        Assert.Contains(unlocked, c => c.Rarity == CardDefinition.RarityLevel.Common);
        using var host = new FakeEconomyHost(campaign);
        SharedRandom.InitState(5);
        foreach (var chest in campaign.Deck.Chests)
        {
            var rewards = ChestUtility.GetRewardsFromChestDefinition(chest, unlocked);
            Assert.True(rewards.Count >= 2, chest.ID);
        }

        var jeep = campaign.GetCurrencySource(UpgradableCurrencySource.CurrencySourceType.Jeep);
        Assert.Equal(UpgradableCurrencySource.CurrencySourceType.Jeep, jeep.Type);
        for (var level = 1; level < 60; level++)
            Assert.True(jeep.GetCostAtLevel(level + 1, 0) > jeep.GetCostAtLevel(level, 0), "cost at level " + level);
        // A new level starts with 30 soft currency: enough for the first soldiers.
        Assert.True(campaign.GetPricePerSpawn(null, 2) <= 30);
    }

    public static TheoryData<string, string, string, string> BrokenFiles => new()
    {
        // file to damage, JSON field, new value, field named in the error
        { "Cards/Main/RifleDrills", "MinCampaignLevel", "-1", "MinCampaignLevel" },
        { "Cards/Main/RifleDrills", "Rarity", "\"Mythic\"", "Rarity" },
        { "Cards/Main/RifleDrills", "_modulatorId", "\"dps\"", "_modulatorId" },
        { "Cards/Main/RifleDrills", "_vType", "\"Designed\"", "_valueDesigned.Values" },
        { "Cards/MainDeck", "RareCardUpgradeScheme", "{\"DuplicatesRequired\":{\"Values\":[]},\"UCCost\":{\"Values\":[1]}}", "RareCardUpgradeScheme.DuplicatesRequired.Values" },
        { "Chests/SilverChest", "MaxClusters", "1", "MaxClusters" },
        { "Chests/GoldChest", "Guarantees", "[{\"MinAmount\":{\"C\":1},\"Rarity\":7}]", "Guarantees[0].Rarity" },
        { "Chests/GoldChest", "Guarantees", "null", "Guarantees" },
        { "Chests/GoldChest", "DisplayName", "null", "DisplayName" },
        { "Cards/MainDeck", "Deck", "null", "Deck" },
        { "Cards/MainDeck", "Chests", "null", "Chests" },
        { "CurrencySources/Wolf", "BaseCost", "0", "BaseCost" },
        { "CurrencySources/Lion", "BaseGainsPerSecond", "[1]", "BaseGainsPerSecond" },
        { "CurrencySources/Lion", "BaseCost", "\"cheap\"", "BaseCost" },
        { "Supplies/Wheel", "MaxAmountRV", "-3", "MaxAmountRV" },
        { "Shop/MainShop", "Categories", "[]", "Categories" },
        { "Campaigns/MainCampaign", "SCSourcesCostMultiplicator", "[1.4, 1.0]", "SCSourcesCostMultiplicator" },
        { "Campaigns/MainCampaign", "RVDropProbability", "150", "RVDropProbability" },
        { "Campaigns/MainCampaign", "Deck", "\"Cards/NoSuchDeck\"", "Deck" },
        // References never leave the resources folder.
        { "Campaigns/MainCampaign", "Deck", "\"../resources/Cards/MainDeck\"", "Deck" },
        { "Campaigns/MainCampaign", "TemporaryShop", "\"/etc/hostname\"", "TemporaryShop" },
        { "Campaigns/MainCampaign", "SoldierToBuy", "{\"InitialPrice\":{\"m\":10},\"Multiplier\":0.5}", "SoldierToBuy.Multiplier" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_file_fails_naming_its_file_and_field(string file, string key, string value, string field)
    {
        using var copy = new ResourcesCopy();
        copy.Edit(file, key, value);
        var e = Assert.Throws<DesignerDataException>(() => DesignerData.Load<CampaignDefinition>(Campaign));
        Assert.Equal(file, e.File);
        Assert.StartsWith(field, e.Field);
        Assert.Contains("\"" + file + "\"", e.Message);
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void Duplicate_card_id_is_reported_on_the_deck()
    {
        using var copy = new ResourcesCopy();
        copy.Edit("Cards/Main/FieldMedic", "ID", "\"rifle_drills\"");
        var e = Assert.Throws<DesignerDataException>(() => DesignerData.Load<CampaignDefinition>(Campaign));
        Assert.Equal("Cards/MainDeck", e.File);
        Assert.Equal("Deck[1].ID", e.Field);
        Assert.Contains("rifle_drills", e.Message);
    }

    [Fact]
    public void File_referring_to_itself_fails_instead_of_looping()
    {
        using var copy = new ResourcesCopy();
        copy.Write("Campaigns/Loop", "{\"Deck\": \"Campaigns/Loop\"}");
        var e = Assert.Throws<DesignerDataException>(() => DesignerData.Load<CampaignDefinition>("Campaigns/Loop"));
        Assert.Equal("Campaigns/Loop", e.File);
    }

    [Fact]
    public void Missing_file_is_named()
    {
        var e = Assert.Throws<DesignerDataException>(() => DesignerData.Load<CampaignDefinition>("Campaigns/Nope"));
        Assert.Equal("Campaigns/Nope", e.File);
    }

    /// <summary>A copy of resources/ to damage, in force until disposed.</summary>
    private sealed class ResourcesCopy : IDisposable
    {
        private readonly string _previousRoot = Resources.Root;
        private readonly string _dir = Path.Combine(Path.GetTempPath(), "korvessa-designer-" + Guid.NewGuid().ToString("N"));

        public ResourcesCopy()
        {
            foreach (var file in Directory.EnumerateFiles(_previousRoot, "*.json", SearchOption.AllDirectories))
            {
                var target = Path.Combine(_dir, Path.GetRelativePath(_previousRoot, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }

            Resources.Root = _dir;
            DesignerData.ClearCache();
        }

        public void Edit(string file, string key, string value)
        {
            var path = Path.Combine(_dir, file + ".json");
            var json = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
            json[key] = JsonNode.Parse(value);
            File.WriteAllText(path, json.ToJsonString());
        }

        public void Write(string file, string text)
        {
            var path = Path.Combine(_dir, file + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }

        public void Dispose()
        {
            Resources.Root = _previousRoot;
            DesignerData.ClearCache();
            Directory.Delete(_dir, true);
        }
    }
}
