/*
 * Loads the game's designer JSON files and checks them as a whole: they are used, they refer to
 * each other correctly, and the campaign can be played and gets harder. A second group of tests
 * damages a temporary copy of the files and expects a DesignerDataException naming the file and
 * field. Both groups depend on static state, the DesignerData cache and Resources.Root. The class
 * clears the cache around each test, and ResourcesCopy swaps the root and puts it back when
 * disposed.
 */
using System.Text.Json.Nodes;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The authored designer data loads, passes its checks and keeps its cross-references.</summary>
public sealed class DesignerDataTests : IDisposable
{
    /// <summary>
    /// Paths are relative to the resources folder and carry no extension. Loading this file also
    /// loads the deck, cards, chests, sources, supplies and shop it refers to, so most checks start
    /// here.
    /// </summary>
    private const string Campaign = "Campaigns/MainCampaign";

    /// <summary>
    /// Pairs each folder with the type its files load as. The reachability test walks these folders
    /// and the battle file test picks its loader here, so a new folder goes unchecked until it is
    /// added. Cards holds two types, told apart by the "Deck" ending of the file name.
    /// </summary>
    private static readonly Dictionary<string, Func<string, object>> _folders = new()
    {
        ["Campaigns"] = p => DesignerData.Load<CampaignDefinition>(p),
        ["Cards"] = p => p.EndsWith("Deck", StringComparison.Ordinal) ? DesignerData.Load<CardsDeck>(p) : DesignerData.Load<CardDefinition>(p),
        ["Chests"] = p => DesignerData.Load<ChestDefinition>(p),
        ["CurrencySources"] = p => DesignerData.Load<UpgradableCurrencySource>(p),
        ["Supplies"] = p => DesignerData.Load<LimitedSupplyFreeStuff>(p),
        ["Shop"] = p => DesignerData.Load<ShopDefinition>(p),
        ["Levels"] = p => DesignerData.Load<LevelPrefab>(p),
        ["Enemies"] = p => DesignerData.Load<EnemyDefinition>(p),
        ["Units"] = p => DesignerData.Load<PlayerUnitData>(p),
        ["Battle"] = p => DesignerData.Load<BattleFieldSettings>(p),
    };

    /// <summary>
    /// The cache is static, so objects loaded by an earlier test would otherwise be returned here
    /// without reading their files.
    /// </summary>
    public DesignerDataTests() => DesignerData.ClearCache();

    public void Dispose() => DesignerData.ClearCache();

    /// <summary>
    /// Catches files that nobody refers to: it gathers what the campaign reaches, then loads the
    /// files of each folder and expects them in that set.
    /// </summary>
    [Fact]
    public void Every_designer_file_loads_and_is_reachable()
    {
        var campaign = DesignerData.Load<CampaignDefinition>(Campaign);
        // Compares by reference, which works because the cache returns the same object for the
        // same path. An equal but separately loaded object would not count as reachable.
        var reachable = new HashSet<object>(ReferenceEqualityComparer.Instance)
        {
            campaign, campaign.Deck, campaign.UnitDropsSupply, campaign.WheelSupply, campaign.ChestsSupply, campaign.TemporaryShop,
        };
        reachable.UnionWith(campaign.Deck.Deck);
        reachable.UnionWith(campaign.Deck.Chests);
        reachable.UnionWith(campaign.CurrencySources);
        reachable.Add(Assert.IsType<PlayerUnitData>(campaign.SoldierToBuy.Prefab));
        // The campaign holds levels by name only, so they have to be loaded before their enemies
        // can be added.
        foreach (var level in CampaignLevels(campaign))
        {
            reachable.Add(level);
            reachable.UnionWith(level.Enemies.Select(e => e.Definition!));
        }

        foreach (var (folder, load) in _folders)
        {
            var files = Resources.List(folder);
            // An empty listing would let the loop below pass without checking anything.
            Assert.NotEmpty(files);
            foreach (var file in files)
            {
                var asset = load(file);
                // The loaded object must remember the path it came from, since this is the name
                // errors and messages can report.
                Assert.Equal(file, DesignerData.SourceOf(asset));
                // The shop popup's own catalogue and the board's settings are the only files no campaign refers to.
                if (file is not ("Shop/PermanentShop" or BattleFieldSettings.PATH_IN_RESOURCES)) Assert.True(reachable.Contains(asset), file + " is not used by the campaign");
            }
        }
    }

    [Fact]
    public void Deck_has_every_rarity_kind_and_curve_and_known_modulators()
    {
        var deck = DesignerData.Load<CampaignDefinition>(Campaign).Deck;
        // Compares against the whole enum, so a rarity added without a card in the deck fails
        // here. The next check does the same for value types.
        Assert.Equal(Enum.GetValues<CardDefinition.RarityLevel>(), deck.Deck.Select(c => c.Rarity).Distinct().Order());
        Assert.Equal(Enum.GetValues<CardDefinition.ValueType>(), deck.Deck.Select(c => c.VType).Distinct().Order());
        // The types are sorted by name, so the expected list has to stay in alphabetical order.
        Assert.Equal(
            [typeof(CardinalCardDefinition), typeof(DropZoneCardDefinition), typeof(MultiplierCardDefinition), typeof(PercentageCardDefinition)],
            deck.Deck.Select(c => c.GetType()).Distinct().OrderBy(t => t.Name));

        // A modulator ID is plain text in the card files, so a typing error would load without
        // complaint. The accepted names are these constants plus the names of the currency source
        // types.
        string[] known =
        [
            Consts.ARMY_SIZE_MODULATOR, Consts.GRENADE_MODULATOR, Consts.JEEP_PROFITS_MODULATOR, Consts.KILL_GAINS_MODULATOR,
            Consts.UNITS_INTERVAL_MODULATOR, Consts.HEAL_MODULATOR, Consts.ARMOR_MODULATOR, Consts.DPS_MODULATOR,
            .. Enum.GetNames<UpgradableCurrencySource.CurrencySourceType>(),
        ];
        Assert.All(deck.Deck, c => Assert.Contains(c.ModulatorID, known));
        // A drop-zone card names its source twice, as a type and as a modulator ID, and the two
        // must agree.
        Assert.All(deck.Deck.OfType<DropZoneCardDefinition>(), c => Assert.Equal(c.SourceType.ToString(), c.ModulatorID));

        // Every card can be upgraded at least once and its first value is sensible for its kind.
        Assert.All(deck.Deck, c => Assert.True(deck.GetCardDuplicatesRequired(c, 1) > 0 && deck.GetCardUCCost(c, 1) > 0, c.ID));
        // A multiplier below 1 at the first level would make the card lower what it is meant to
        // raise.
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

        // Comparing sorted lists demands each source type exactly once: a missing type and a
        // duplicate both fail.
        Assert.Equal(Enum.GetValues<UpgradableCurrencySource.CurrencySourceType>().Order(), campaign.CurrencySources.Select(s => s.Type).Order());
        var zoneTypes = deck.Deck.OfType<DropZoneCardDefinition>().Select(c => c.SourceType).ToHashSet();
        // The jeep is exempt; the other sources need a drop-zone card of their type.
        Assert.All(campaign.CurrencySources.Where(s => s.Type != UpgradableCurrencySource.CurrencySourceType.Jeep),
            s => Assert.Contains(s.Type, zoneTypes));

        // The permanent shop is not referenced by the campaign, so it is loaded by its own path.
        foreach (var shop in new[] { campaign.TemporaryShop, DesignerData.Load<ShopDefinition>("Shop/PermanentShop") })
        {
            foreach (var category in shop.Categories)
            {
                // Gives the word that the item IDs of a category must contain. An unknown category
                // throws, so adding one means adding its word here.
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
                    // The flag must be set in the chest category and clear in the others; a chest
                    // item must also point to a chest in the deck.
                    Assert.Equal(word == "chest", item.IsChest);
                    if (item.IsChest) Assert.Contains(item.OptionalID, chestIds);
                }
            }
        }

        // The position matters as well as the presence: chests have to be the first category.
        Assert.Equal(Consts.CHEST_CATEGORY_ID, campaign.TemporaryShop.Categories[0].ID);
        Assert.Contains(campaign.TemporaryShop.Categories, c => c.ID == Consts.FFW_CATEGORY_ID);
    }

    /// <summary>
    /// Checks the start of the game with the real data: the first pool of cards can fill the
    /// chests, and early prices stay within reach.
    /// </summary>
    [Fact]
    public void First_level_can_roll_every_chest_and_prices_grow_gently()
    {
        var campaign = DesignerData.Load<CampaignDefinition>(Campaign);
        var unlocked = campaign.Deck.GetUnlockedCardsAtSectionAndLevel(1, 0);
        // Rolls need a card the odds can pick; a common one is the most likely pick and has to be
        // there from the start.
        Assert.Contains(unlocked, c => c.Rarity == CardDefinition.RarityLevel.Common);
        // Rolling reads the campaign level from the current host, so the host must exist before
        // the first roll.
        using var host = new FakeEconomyHost(campaign);
        SharedRandom.InitState(5);
        foreach (var chest in campaign.Deck.Chests)
        {
            var rewards = ChestUtility.GetRewardsFromChestDefinition(chest, unlocked);
            // Two rewards mean the currency plus at least one card.
            Assert.True(rewards.Count >= 2, chest.ID);
        }

        var jeep = campaign.GetCurrencySource(UpgradableCurrencySource.CurrencySourceType.Jeep);
        Assert.Equal(UpgradableCurrencySource.CurrencySourceType.Jeep, jeep.Type);
        // Costs are rounded to few digits, so too small a growth factor could give two
        // neighbouring levels the same price. The strict comparison rules that out.
        for (var level = 1; level < 60; level++)
            Assert.True(jeep.GetCostAtLevel(level + 1, 0) > jeep.GetCostAtLevel(level, 0), "cost at level " + level);
        // A new level starts with 30 soft currency: enough for the first soldiers.
        Assert.True(campaign.GetPricePerSpawn(null, 2) <= 30);
    }

    /// <summary>
    /// Yields the onboarding levels first, then the main ones, in playing order; the difficulty
    /// test relies on that order. Levels come through the cache, so repeated walks see the same
    /// objects.
    /// </summary>
    private static IEnumerable<LevelPrefab> CampaignLevels(CampaignDefinition campaign) =>
        campaign.OnboardingLevels.Concat(campaign.Levels).Select(name => DesignerData.Load<LevelPrefab>(campaign.LevelsFolder + name));

    /// <summary>
    /// Walks each level through four checks: barricades, a way to each killable enemy, drop zones
    /// that can be freed, and chests and gifts that exist.
    /// </summary>
    [Fact]
    public void Every_campaign_level_has_a_barricade_on_each_enemy_front_the_door_last_and_the_chests_it_asks_for()
    {
        var campaign = DesignerData.Load<CampaignDefinition>(Campaign);
        foreach (var level in CampaignLevels(campaign))
        {
            for (var section = 0; section < level.SectionCount; section++)
            {
                var barricades = level.Enemies.Where(e => e.SectionIndex == section && e.Definition!.IsBarricade).ToList();
                // Single fails on a section with no barricade as well as on one with two. Sections
                // are ten rows long, so in section 1 the corner must lie in rows 19 to 28.
                var barricade = Assert.Single(barricades);
                // It stands on that section's enemy front.
                Assert.InRange(barricade.Corner.Z, section * 10 + 9, section * 10 + 18);
                // With three sections, sections 0 and 1 need the barricade look and section 2 the
                // door.
                Assert.Equal(section == level.SectionCount - 1 ? EnemyLook.Door : EnemyLook.Barricade, barricade.Definition!.Look);
            }

            // Winnable: every killable enemy can be reached up one of its columns from the top row of its ally front.
            foreach (var enemy in level.Enemies.Where(e => e.Definition!.Type is EnemyType.Breakable or EnemyType.Breakablecover))
            {
                var (x0, z0) = enemy.Corner;
                // Row 8 in section 0, row 18 in section 1: cover at or below this row does not
                // count as being in the way.
                var frontTop = enemy.SectionIndex * 10 + 8;
                // One free column is enough. An enemy at column 3 with width 2 is tried at columns
                // 3 and 4; a column is blocked when an unbreakable enemy spans it and has its
                // corner row strictly between the front and the target.
                var open = Enumerable.Range(x0, enemy.Definition!.GridSizeX).Any(x => !level.Enemies.Any(o =>
                    o.Definition!.Type == EnemyType.Unbreakable && o.Corner.Z > frontTop && o.Corner.Z < z0 &&
                    x >= o.Corner.X && x < o.Corner.X + o.Definition.GridSizeX));
                Assert.True(open, $"{level.Name}: the enemy at ({x0}, {z0}) stands behind unbreakable cover in every column");
            }

            // A drop zone is liberated once no living enemy stands on it: rocks and fences never die.
            foreach (var zone in level.DropZones)
            {
                // A zone covers 2 × 2 cells and its position is given half a cell in: 6.5 becomes
                // column 6, so the zone spans columns 6 and 7.
                int zx = (int)(zone.Position[0] - 0.5f), zz = (int)(zone.Position[1] - 0.5f);
                // Two half-open ranges overlap when each starts before the other ends, and this
                // must hold on both axes. An enemy at column 7 with width 1 touches a zone at 6
                // because 7 < 8 and 6 < 8.
                var keeper = level.Enemies.FirstOrDefault(e => e.Definition!.Type is EnemyType.Unbreakable or EnemyType.PassThrough &&
                    e.Corner.X < zx + 2 && zx < e.Corner.X + e.Definition.GridSizeX && e.Corner.Z < zz + 2 && zz < e.Corner.Z + e.Definition.GridSizeZ);
                Assert.True(keeper is null, $"{level.Name}: the drop zone at ({zx}, {zz}) can never be liberated: a {keeper?.Definition!.Type} enemy stands on it");
            }

            // Four or more sections ask for 3 chests, three sections for 2, fewer for 1.
            var chestsAsked = level.SectionCount > 3 ? 3 : level.SectionCount > 2 ? 2 : 1;
            Assert.True(campaign.Deck.Chests.Count >= chestsAsked, level.Name);
            Assert.Contains(level.ChestID, campaign.Deck.Chests.Select(c => c.ID));
            Assert.NotEmpty(level.StartLevelGifts);
        }
    }

    /// <summary>
    /// Looks at the campaign as a whole: the variety of its enemies first, then the rise in
    /// difficulty from each level to the next.
    /// </summary>
    [Fact]
    public void The_campaign_holds_every_kind_of_enemy_armed_and_unarmed_and_each_level_is_harder_than_the_one_before()
    {
        var campaign = DesignerData.Load<CampaignDefinition>(Campaign);
        // Made into a list because the comparison below needs indexes.
        var levels = CampaignLevels(campaign).ToList();
        var kinds = levels.SelectMany(l => l.Enemies).Select(e => e.Definition!).Distinct().ToList();
        Assert.Equal(Enum.GetValues<EnemyType>(), kinds.Select(k => k.Type).Distinct().Order());
        Assert.Contains(kinds, k => k.IsArmed);
        // Barricades are excluded, so they cannot satisfy the check for an unarmed enemy by
        // themselves.
        Assert.Contains(kinds, k => !k.IsArmed && !k.IsBarricade);
        Assert.Contains(kinds, k => k.Explosive is not null);
        Assert.True(levels.SelectMany(l => l.DropZones).Any());

        // Harder: more hit points to break through, and more damage coming back, level after level.
        static double Health(LevelPrefab l) => l.Enemies.Where(e => e.Definition!.Type is EnemyType.Breakable or EnemyType.Breakablecover)
            .Sum(e => e.Definition!.NominalHP * Math.Pow(GameController.EnemyHPLevelMultiplier, e.Level - 1));
        // An enemy of level 1 counts at its nominal value and one of level 3 at the multiplier
        // squared. Unlike Health, this sum is not limited to enemies that can be destroyed.
        static double Fire(LevelPrefab l) => l.Enemies.Sum(e => e.Definition!.NominalDPS * Math.Pow(GameController.EnemyDPSLevelMultiplier, e.Level - 1));
        // Starts at the second level, since each is compared with the one before. Equal totals
        // fail too, so a change to one level can break the comparison on either side of it.
        for (var i = 1; i < levels.Count; i++)
        {
            Assert.True(Health(levels[i]) > Health(levels[i - 1]), levels[i].Name + " is not tougher than " + levels[i - 1].Name);
            Assert.True(Fire(levels[i]) > Fire(levels[i - 1]), levels[i].Name + " does not hit harder than " + levels[i - 1].Name);
        }
    }

    /// <summary>
    /// Each row changes one value, written as JSON text: strings keep their quotes and null is a
    /// real null. The indexes depend on the present order of enemies and zones in the files. The
    /// field reported can differ from the one changed: moving Enemies[1] to [3, 18] is reported on
    /// Enemies[6].
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenBattleFiles => new()
    {
        // file to damage, JSON path, new value, field named in the error
        { "Levels/Onboarding01", "SectionCount", "0", "SectionCount" },
        { "Levels/Onboarding01", "Enemies[0].SectionIndex", "1", "Enemies[0].SectionIndex" },
        { "Levels/Onboarding01", "Enemies[0].SectionIndex", "-1", "Enemies[0].SectionIndex" },
        { "Levels/Onboarding01", "Enemies[0].Position", "[7, 10]", "Enemies[0].Position" },
        { "Levels/Onboarding01", "Enemies[3].Position", "[1, 19]", "Enemies[3].Position" },
        { "Levels/Onboarding01", "Enemies[0].Position", "[-1, 10]", "Enemies[0].Position" },
        { "Levels/Onboarding01", "Enemies[0].Position", "[2.5, 10]", "Enemies[0].Position" },
        { "Levels/Onboarding01", "Enemies[1].Position", "null", "Enemies[1].Position" },
        { "Levels/Onboarding01", "Enemies[2].Position", "[3, 11]", "Enemies[2].Position" },
        { "Levels/Onboarding01", "Enemies[1].Position", "[3, 18]", "Enemies[6].Position" },
        { "Levels/Onboarding01", "Enemies[0].Definition", "\"Enemies/Nope\"", "Enemies[0].Definition" },
        { "Levels/Onboarding01", "FrictionEvolution.Keys", "[]", "FrictionEvolution.Keys" },
        { "Levels/Onboarding01", "Van.GridSizeX", "6", "Van.GridSizeX" },
        { "Levels/Onboarding01", "Van.GridSizeZ", "0", "Van.GridSizeZ" },
        { "Levels/Onboarding02", "DropZones[0].Position", "[6.5, 12.5]", "DropZones[0].Position" },
        { "Levels/Onboarding02", "DropZones[0].Position", "[2, 12.5]", "DropZones[0].Position" },
        // A zone's automation card: present, known, a drop-zone card, and a level the card reaches (Wolf Pack has ten).
        { "Levels/Onboarding02", "DropZones[0].CardToAutomate", "null", "DropZones[0].CardToAutomate" },
        { "Levels/Onboarding02", "DropZones[0].CardToAutomate", "\"Cards/Main/Nope\"", "DropZones[0].CardToAutomate" },
        { "Levels/Onboarding02", "DropZones[0].CardToAutomate", "\"Cards/Main/RifleDrills\"", "DropZones[0].CardToAutomate" },
        { "Levels/Onboarding02", "DropZones[0].CardLevelRequiredToAutomate", "11", "DropZones[0].CardLevelRequiredToAutomate" },
        { "Levels/Onboarding02", "DropZones[0].CardLevelRequiredToAutomate", "0", "DropZones[0].CardLevelRequiredToAutomate" },
        { "Enemies/Rifleman", "NominalFireInterval", "0", "NominalFireInterval" },
        { "Enemies/Rifleman", "Weapon.Bullet.Velocity", "0", "Weapon.Bullet.Velocity" },
        { "Enemies/Rifleman", "Weapon.MuzzleTimers", "[[1.0]]", "Weapon.MuzzleTimers[0]" },
        { "Enemies/Rifleman", "Weapon", "null", "Weapon" },
        { "Enemies/Tank", "GridSizeX", "8", "GridSizeX" },
        { "Enemies/Tank", "GridSizeZ", "0", "GridSizeZ" },
        { "Units/Rifleman", "NominalFireInterval", "-1", "NominalFireInterval" },
        // A zero or a tiny interval would spin the battle simulator.
        { "Units/Rifleman", "NominalFireInterval", "0", "NominalFireInterval" },
        { "Units/Rifleman", "NominalFireInterval", "0.001", "NominalFireInterval" },
        { "Units/Rifleman", "NominalHealCooldown", "0", "NominalHealCooldown" },
        { "Enemies/Rifleman", "NominalFireInterval", "0.0001", "NominalFireInterval" },
        { "Units/Rifleman", "Weapons[0].Bullet.Velocity", "0", "Weapons[0].Bullet.Velocity" },
        { "Battle/BattleField", "InGameSimulationPreset.SimulationTime", "-5", "InGameSimulationPreset.SimulationTime" },
    };

    /// <summary>
    /// Damages one value in a copy, loads it by the shortest route that reads it, and expects the
    /// error to point at the damaged file, even when another file was asked for.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenBattleFiles))]
    public void Broken_battle_file_fails_naming_its_file_and_field(string file, string path, string value, string field)
    {
        using var copy = new ResourcesCopy();
        copy.EditPath(file, path, value);
        // Files of other folders are loaded directly. A damaged enemy is reached through a level
        // that uses it: the tank through Level05, the rifleman through Onboarding01.
        var folder = file[..file.IndexOf('/')];
        // A level's kinds are checked as the level loads them.
        var load = folder == "Enemies" ? "Levels/" + (file == "Enemies/Tank" ? "Level05" : "Onboarding01") : file;
        // The folder of the path being loaded, not of the damaged file, selects the loader: a
        // damaged "Enemies/Tank" goes through the "Levels" entry.
        var e = Assert.Throws<DesignerDataException>(() => _folders[load[..load.IndexOf('/')]](load));
        Assert.Equal(file, e.File);
        // Only the start is compared, so the reported field may carry more detail, such as an
        // index or a nested name.
        Assert.StartsWith(field, e.Field);
        Assert.Contains("\"" + file + "\"", e.Message);
    }

    /// <summary>
    /// These rows replace a whole top-level field, which is why the shop rows spell out complete
    /// categories. The test loads the campaign, so a file listed here must be one the campaign
    /// reaches. An error can sit deeper than the change: setting _vType to "Designed" is reported
    /// on _valueDesigned.Values.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenFiles => new()
    {
        // file to damage, JSON field, new value, field named in the error
        { "Cards/Main/RifleDrills", "MinCampaignLevel", "-1", "MinCampaignLevel" },
        { "Cards/Main/RifleDrills", "Rarity", "\"Mythic\"", "Rarity" },
        { "Cards/Main/RifleDrills", "_modulatorId", "\"dps\"", "_modulatorId" },
        { "Cards/Main/RifleDrills", "_vType", "\"Designed\"", "_valueDesigned.Values" },
        { "Cards/MainDeck", "RareCardUpgradeScheme", "{\"DuplicatesRequired\":{\"Values\":[]},\"UCCost\":{\"Values\":[1]}}", "RareCardUpgradeScheme.DuplicatesRequired.Values" },
        { "Cards/MainDeck", "CommonCardUpgradeScheme", "{\"DuplicatesRequired\":{\"Values\":[2,0,6]},\"UCCost\":{\"Values\":[1]}}", "CommonCardUpgradeScheme.DuplicatesRequired.Values" },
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
        // Item ids whose words would pay the wrong reward, or none.
        { "Shop/MainShop", "Categories", "[{\"Name\":\"Chests\",\"ID\":\"Chests\",\"WideLayout\":false,\"Items\":[{\"ID\":\"lucky_chest\",\"DisplayName\":\"X\",\"Illustration\":\"\",\"Amount\":1,\"fxLevel\":0,\"BuyType\":\"HC\",\"HCPrice\":10,\"OptionalAmountFormat\":\"\",\"IsChest\":true,\"OptionalID\":\"wooden_chest\",\"OverridePrefab\":\"\"}]}]", "Categories[0].Items[0].ID" },
        { "Shop/MainShop", "Categories", "[{\"Name\":\"Chests\",\"ID\":\"Chests\",\"WideLayout\":false,\"Items\":[{\"ID\":\"pile_of_coins\",\"DisplayName\":\"X\",\"Illustration\":\"\",\"Amount\":1,\"fxLevel\":0,\"BuyType\":\"HC\",\"HCPrice\":10,\"OptionalAmountFormat\":\"\",\"IsChest\":false,\"OptionalID\":\"wooden_chest\",\"OverridePrefab\":\"\"}]}]", "Categories[0].Items[0].ID" },
        { "Shop/MainShop", "Categories", "[{\"Name\":\"Chests\",\"ID\":\"Chests\",\"WideLayout\":false,\"Items\":[{\"ID\":\"silver_chest\",\"DisplayName\":\"X\",\"Illustration\":\"\",\"Amount\":1,\"fxLevel\":0,\"BuyType\":\"HC\",\"HCPrice\":10,\"OptionalAmountFormat\":\"\",\"IsChest\":false,\"OptionalID\":\"wooden_chest\",\"OverridePrefab\":\"\"}]}]", "Categories[0].Items[0].ID" },
        // A chest tile past the free slot sells for gems: without a price it would be given away.
        { "Shop/MainShop", "Categories", "[{\"Name\":\"Chests\",\"ID\":\"Chests\",\"WideLayout\":false,\"Items\":[{\"ID\":\"wooden_chest\",\"DisplayName\":\"X\",\"Illustration\":\"\",\"Amount\":1,\"fxLevel\":0,\"BuyType\":\"Ad\",\"HCPrice\":0,\"OptionalAmountFormat\":\"\",\"IsChest\":true,\"OptionalID\":\"wooden_chest\",\"OverridePrefab\":\"\"},{\"ID\":\"gold_chest\",\"DisplayName\":\"X\",\"Illustration\":\"\",\"Amount\":1,\"fxLevel\":0,\"BuyType\":\"Ad\",\"HCPrice\":0,\"OptionalAmountFormat\":\"\",\"IsChest\":true,\"OptionalID\":\"gold_chest\",\"OverridePrefab\":\"\"}]}]", "Categories[0].Items[1].HCPrice" },
        { "Campaigns/MainCampaign", "SCSourcesCostMultiplicator", "[1.4, 1.0]", "SCSourcesCostMultiplicator" },
        { "Campaigns/MainCampaign", "RVDropProbability", "150", "RVDropProbability" },
        { "Campaigns/MainCampaign", "Deck", "\"Cards/NoSuchDeck\"", "Deck" },
        // References never leave the resources folder.
        { "Campaigns/MainCampaign", "Deck", "\"../resources/Cards/MainDeck\"", "Deck" },
        { "Campaigns/MainCampaign", "TemporaryShop", "\"/etc/hostname\"", "TemporaryShop" },
        { "Campaigns/MainCampaign", "SoldierToBuy", "{\"InitialPrice\":{\"m\":10},\"Multiplier\":0.5}", "SoldierToBuy.Multiplier" },
    };

    /// <summary>
    /// Unlike the battle file test, this one starts from the campaign each time, so it also proves
    /// that errors in nested files keep their own file name on the way up.
    /// </summary>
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
        // The message must carry the field as well as the file, so that the text alone is enough
        // to find the mistake.
        Assert.Contains(field, e.Message);
    }

    /// <summary>
    /// Neither card is wrong by itself, so the error belongs to the deck that lists both.
    /// </summary>
    [Fact]
    public void Duplicate_card_id_is_reported_on_the_deck()
    {
        using var copy = new ResourcesCopy();
        copy.Edit("Cards/Main/FieldMedic", "ID", "\"rifle_drills\"");
        var e = Assert.Throws<DesignerDataException>(() => DesignerData.Load<CampaignDefinition>(Campaign));
        Assert.Equal("Cards/MainDeck", e.File);
        // The index is the place of the repeated ID in the deck, so reordering the deck can change
        // this expectation.
        Assert.Equal("Deck[1].ID", e.Field);
        Assert.Contains("rifle_drills", e.Message);
    }

    /// <summary>
    /// The file names itself as its deck. Without detection, loading it would load it again without
    /// end.
    /// </summary>
    [Fact]
    public void File_referring_to_itself_fails_instead_of_looping()
    {
        using var copy = new ResourcesCopy();
        copy.Write("Campaigns/Loop", "{\"Deck\": \"Campaigns/Loop\"}");
        var e = Assert.Throws<DesignerDataException>(() => DesignerData.Load<CampaignDefinition>("Campaigns/Loop"));
        Assert.Equal("Campaigns/Loop", e.File);
    }

    /// <summary>
    /// Uses the normal resources folder, since a path with no file behind it needs no damaged copy.
    /// </summary>
    [Fact]
    public void Missing_file_is_named()
    {
        var e = Assert.Throws<DesignerDataException>(() => DesignerData.Load<CampaignDefinition>("Campaigns/Nope"));
        Assert.Equal("Campaigns/Nope", e.File);
    }

    /// <summary>A copy of resources/ to damage, in force until disposed.</summary>
    internal sealed class ResourcesCopy : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this keeps the root that was in
        /// force before the switch.
        /// </summary>
        private readonly string _previousRoot = Resources.Root;
        /// <summary>
        /// The random part gives each copy its own folder.
        /// </summary>
        private readonly string _dir = Path.Combine(Path.GetTempPath(), "korvessa-designer-" + Guid.NewGuid().ToString("N"));

        public ResourcesCopy()
        {
            // Copies only the JSON files and keeps their subfolders, because references between
            // files are relative to the root.
            foreach (var file in Directory.EnumerateFiles(_previousRoot, "*.json", SearchOption.AllDirectories))
            {
                var target = Path.Combine(_dir, Path.GetRelativePath(_previousRoot, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }

            // The root is switched once the copy is complete. Clearing the cache afterwards
            // matters: intact objects loaded earlier would otherwise hide the damage.
            Resources.Root = _dir;
            DesignerData.ClearCache();
        }

        /// <summary>
        /// Replaces or adds one top-level property; the value is JSON text. The cache is not
        /// cleared here, so edits must come before the first load of the file.
        /// </summary>
        public void Edit(string file, string key, string value)
        {
            var path = Path.Combine(_dir, file + ".json");
            var json = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
            json[key] = JsonNode.Parse(value);
            File.WriteAllText(path, json.ToJsonString());
        }

        /// <summary>Sets the value at a path such as "Enemies[0].Position" (a null value removes nothing, it writes null).</summary>
        public void EditPath(string file, string path, string value)
        {
            // "Enemies[0].Position" splits into "Enemies[0]" and "Position": the loop steps to the
            // first enemy, and the last part is then assigned on it. A path without a dot skips
            // the loop and is set on the root.
            var target = Path.Combine(_dir, file + ".json");
            var root = JsonNode.Parse(File.ReadAllText(target))!;
            var parts = path.Split('.');
            JsonNode node = root;
            foreach (var part in parts[..^1]) node = Step(node, part);
            var last = parts[^1];
            // The last part needs its own handling because it is written, not read: a plain name
            // sets a property, a name with an index replaces a list element.
            var bracket = last.IndexOf('[');
            if (bracket < 0)
            {
                node[last] = JsonNode.Parse(value);
            }
            else
            {
                // For a last part such as "Items[2]", the text before the bracket names the list
                // and the text between the brackets is the index. The element must already exist,
                // as an index past the end throws.
                var list = node[last[..bracket]]!.AsArray();
                list[int.Parse(last[(bracket + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)] = JsonNode.Parse(value);
            }

            File.WriteAllText(target, root.ToJsonString());
        }

        /// <summary>
        /// Follows one part of a path: "Weapons[0]" reads the property Weapons and then its element
        /// 0. It handles one index per part. A missing property comes back as null despite the
        /// exclamation mark and fails at the next use.
        /// </summary>
        private static JsonNode Step(JsonNode node, string part)
        {
            var bracket = part.IndexOf('[');
            return bracket < 0 ? node[part]! : node[part[..bracket]]![int.Parse(part[(bracket + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)]!;
        }

        /// <summary>
        /// Creates a file, or overwrites one, with the text as given, so a test can add a file the
        /// real data does not have.
        /// </summary>
        public void Write(string file, string text)
        {
            var path = Path.Combine(_dir, file + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }

        /// <summary>
        /// The old root returns before the folder is deleted, so later loads do not look in a
        /// missing place. The cache is cleared so that damaged objects do not outlive the copy.
        /// </summary>
        public void Dispose()
        {
            Resources.Root = _previousRoot;
            DesignerData.ClearCache();
            Directory.Delete(_dir, true);
        }
    }
}
