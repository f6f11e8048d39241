/*
 * Pins the JSON form of KVSave in both directions: which keys are written or left out, how dates
 * are stored, and what reading does with missing, unknown or malformed input. Small helpers
 * serialize with SaveJsonOptions.File and parse either into a JsonNode tree, to inspect the keys,
 * or back into a KVSave, to inspect the values. Two theories take their cases from tables of
 * delegates that set up or check a state. The last test covers JSONUtils.ToJson, which writes
 * fields that the file form leaves out.
 */
using System.Text.Json.Nodes;

namespace Korvessa.Game.Tests;

public sealed class SavedStateJsonTests
{
    /// <summary>
    /// Parsing into a tree lets the tests tell a missing key from one that holds its start value,
    /// which a KVSave read back could not show.
    /// </summary>
    private static JsonNode Written(KVSave save) => JsonNode.Parse(JsonText(save))!;

    private static string JsonText(KVSave save) =>
        System.Text.Json.JsonSerializer.Serialize(save, SaveJsonOptions.File);

    private static KVSave Read(string json) => JSONUtils.FromJson<KVSave>(json)!;

    private static KVSave RoundTrip(KVSave save) => Read(JsonText(save));

    // Walks "a.b[0].c"; null when a step is missing.
    private static JsonNode? At(JsonNode root, string path, out bool present)
    {
        // The flag is needed besides the result because a key that holds JSON null also yields a
        // null node. For "Reward.ID" written as null, the method returns null with present set to
        // true.
        present = true;
        JsonNode? node = root;
        foreach (var part in path.Split('.'))
        {
            var name = part;
            int? index = null;
            // A part such as "Loots[0]" is split into the name "Loots" and the index 0; a part
            // without brackets leaves the index null.
            if (part.EndsWith(']'))
            {
                var open = part.IndexOf('[');
                index = int.Parse(part[(open + 1)..^1]);
                name = part[..open];
            }

            // This also stops the walk when the current node is not an object, for instance when a
            // parent on the path was itself left out.
            if (node is not JsonObject obj || !obj.TryGetPropertyValue(name, out node))
            {
                present = false;
                return null;
            }

            // Only a missing name counts as absent. An index beyond the end of the array throws,
            // so a case must set up the element it points into.
            if (index is { } i) node = node!.AsArray()[i];
        }

        return node;
    }

    /// <summary>
    /// Each case gives a name, a change to a fresh KVSave, the "path=value" texts that must be
    /// written and the paths that must be left out. Leaving out depends on the field, not simply on
    /// its start value: HapticsActive starts true and is written only when false, while lvl is
    /// written even at its start value of 1, and supply counts are written both at -1 and at 0. A
    /// soldier made at X 2, Z 0 therefore has "X" but no "Z".
    /// </summary>
    public static TheoryData<string, Action<KVSave>, string[], string[]> WritingCases => new()
    {
        {
            "fresh state", _ => { },
            [
                "ABTestPanel=\"NotSet\"", "joinedABTestPanel=\"NotSet\"", "CampaignProgression.CurrentLevel=1",
                "CampaignProgression.MetaProgress.MissionLevel=1", "CampaignLevel.PassiveIncomeSave.Level=1",
                "CampaignLevel.DropsSupply.FreeRemaining=-1", "CampaignLevel.DropsSupply.RVRemaining=-1",
                "CampaignProgression.WheelSupply.FreeRemaining=-1", "CampaignLevel.SoftCurrencyBalance={\"m\":30}",
            ],
            [
                "HardCurrencyBalance", "HapticsActive", "CampaignProgression.Onboarding", "CampaignProgression.UpgradeCurrencyBalance",
                "CampaignLevel.LootDropEnabled", "CampaignLevel.EnableShop", "CampaignLevel.EnableCardList",
                "CampaignLevel.EnableWheel", "CampaignLevel.EnableEvents", "EventLevel", "InstallTime", "SaveTime",
                "NextFreeChest", "_inTuto", "CampaignLevel.DropsSupply.LastSyncTime",
            ]
        },
        { "haptics off", s => s.HapticsActive = false, ["HapticsActive=false"], [] },
        { "marked flags off", s => { s.CampaignLevel.EnableShop = false; s.CampaignProgression.Onboarding = false; },
            ["CampaignLevel.EnableShop=false", "CampaignProgression.Onboarding=false"], ["CampaignLevel.EnableWheel"] },
        { "zero soft currency is written", s => s.CampaignLevel.SoftCurrencyBalance = HugeNumber.Zero,
            ["CampaignLevel.SoftCurrencyBalance={}"], [] },
        { "zero supply counts are written", s => { s.CampaignLevel.DropsSupply.FreeRemaining = 0; s.CampaignLevel.DropsSupply.RVRemaining = 0; },
            ["CampaignLevel.DropsSupply.FreeRemaining=0", "CampaignLevel.DropsSupply.RVRemaining=0"], [] },
        { "huge soft currency", s => s.CampaignLevel.SoftCurrencyBalance = HugeNumber.FromString("1.5#3"),
            ["CampaignLevel.SoftCurrencyBalance={\"m\":1.5,\"e\":3}"], [] },
        { "untouched soldier", s => s.CampaignLevel.CreatePlayerUnit("Rifle", 1, 2, 0),
            ["CampaignLevel.PlayerUnits[0].lvl=1", "CampaignLevel.PlayerUnits[0].X=2", "CampaignLevel.PlayerUnits[0].ObjectID=\"Rifle\""],
            ["CampaignLevel.PlayerUnits[0].dm", "CampaignLevel.PlayerUnits[0].hl", "CampaignLevel.PlayerUnits[0].at", "CampaignLevel.PlayerUnits[0].Z"] },
        { "wounded soldier", s => { var u = s.CampaignLevel.CreatePlayerUnit("Rifle", 3, 0, 1); u.DamageTaken = 12.5; u.HealReceived = 2; u.AttackTime = 0.25f; },
            ["CampaignLevel.PlayerUnits[0].dm=12.5", "CampaignLevel.PlayerUnits[0].hl=2", "CampaignLevel.PlayerUnits[0].at=0.25", "CampaignLevel.PlayerUnits[0].lvl=3"], [] },
        { "enemy with a fire index", s => s.CampaignLevel.EnemyUnits.Add(new EnemyUnitSave(3, 12) { FireIndex = 2 }),
            ["CampaignLevel.EnemyUnits[0].fi=2", "CampaignLevel.EnemyUnits[0].Z=12"], ["CampaignLevel.EnemyUnits[0].dm"] },
        { "zero reward amount, empty id", s => s.CampaignLevel.CreateLoot(1, 1, new RewardDefinition(RewardDefinition.RewardType.SoftCurrency, HugeNumber.Zero), Loot.BoxType.RV),
            ["CampaignLevel.Loots[0].Reward.amnt={}", "CampaignLevel.Loots[0].Reward.Type=1", "CampaignLevel.Loots[0].BoxType=2"],
            ["CampaignLevel.Loots[0].Reward.ID", "CampaignLevel.Loots[0].Boxed"] },
        { "null reward id", s => s.CampaignLevel.CreateLoot(0, 0, new RewardDefinition { ID = null }, Loot.BoxType.None),
            ["CampaignLevel.Loots[0].Reward.ID=null", "CampaignLevel.Loots[0].Reward.amnt={}"], ["CampaignLevel.Loots[0].BoxType"] },
        { "forced cell with a zero column", s => s.CampaignLevel.ForcedSlots.Add((0, 4)),
            ["CampaignLevel.ForcedSlots[0]={\"Item2\":4}"], [] },
        { "scripted chest", s => s.CampaignLevel.NextChestReward = [new SaveDrop.Drop { Type = SaveDrop.Drop.DropType.UpgradeCurrency, Amount = 50 }],
            ["CampaignLevel.NextChestReward[0].Type=1", "CampaignLevel.NextChestReward[0].Amount=50"], ["CampaignLevel.NextChestReward[0].ID"] },
        { "owned card and expectation", s => { s.CampaignProgression.CardsUpgrades.Add(new CardUpgrade("FalconEye", 2)); s.CampaignProgression.MetaProgress.AddExpectation("FalconEye", 1.5f); },
            ["CampaignProgression.CardsUpgrades[0].AssociatedID=\"FalconEye\"", "CampaignProgression.CardsUpgrades[0].Level=1",
             "CampaignProgression.MetaProgress.Cards[0].expc=1.5", "CampaignProgression.MetaProgress.Cards[0].Id=\"FalconEye\""], [] },
    };

    [Theory]
    [MemberData(nameof(WritingCases))]
    public void Keys_are_written_or_left_out_by_their_default(string name, Action<KVSave> setup, string[] present, string[] absent)
    {
        var save = new KVSave();
        setup(save);
        var root = Written(save);
        foreach (var expectation in present)
        {
            // Splits at the first equals sign, so "CampaignLevel.SoftCurrencyBalance={"m":30}"
            // gives the path before it and the raw JSON after it.
            var (path, value) = (expectation[..expectation.IndexOf('=')], expectation[(expectation.IndexOf('=') + 1)..]);
            var node = At(root, path, out var found);
            Assert.True(found, $"{name}: {path} missing in {root.ToJsonString()}");
            // Values are compared as JSON text, so strings keep their quotes in the case table. A
            // key holding null has a null node, which is compared as the text "null".
            Assert.Equal(value, node?.ToJsonString() ?? "null");
        }

        foreach (var path in absent)
        {
            At(root, path, out var found);
            Assert.False(found, $"{name}: {path} should be left out of {root.ToJsonString()}");
        }

        // Whatever is written reads back to the same text.
        Assert.Equal(JsonText(save), JsonText(RoundTrip(save)));
    }

    /// <summary>
    /// Zero, false and null are values that could be lost if their keys were dropped, since reading
    /// would then bring back the start value. Each is set here on a field where that matters and
    /// checked after a round trip.
    /// </summary>
    [Fact]
    public void Values_left_out_or_always_written_read_back_as_they_were()
    {
        var save = new KVSave { HapticsActive = false };
        save.CampaignLevel.SoftCurrencyBalance = HugeNumber.Zero;
        save.CampaignLevel.DropsSupply.FreeRemaining = 0;
        save.CampaignProgression.WheelSupply.RVRemaining = 0;
        save.CampaignLevel.ForcedSlots.Add((0, 4));
        save.CampaignLevel.CreateLoot(0, 0, new RewardDefinition { ID = null }, Loot.BoxType.None);

        var back = RoundTrip(save);

        Assert.False(back.HapticsActive);
        Assert.True(back.CampaignLevel.SoftCurrencyBalance == HugeNumber.Zero);
        Assert.Equal(0, back.CampaignLevel.DropsSupply.FreeRemaining);
        // This count was not touched, so it keeps -1 beside a FreeRemaining of 0; the two must not
        // be mixed up.
        Assert.Equal(-1, back.CampaignLevel.DropsSupply.RVRemaining);
        Assert.Equal(0, back.CampaignProgression.WheelSupply.RVRemaining);
        // The zero column is left out of the text, which holds only Item2, and must come back as
        // 0.
        Assert.Equal((0, 4), Assert.Single(back.CampaignLevel.ForcedSlots));
        Assert.Null(back.CampaignLevel.Loots[0].Reward!.ID);

        // Switching back to the start value drops the key again, and reading the text without it
        // still gives true.
        back.HapticsActive = true;
        Assert.DoesNotContain("HapticsActive", JsonText(back));
        Assert.True(RoundTrip(back).HapticsActive);
    }

    [Fact]
    public void Dates_keep_every_tick_and_the_saved_instants_are_universal_time()
    {
        // The extra ticks give a fraction of .1234567 seconds, so any rounding to milliseconds
        // would fail the comparisons below.
        var local = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local).AddTicks(1234567);
        var utc = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc).AddTicks(7654321);
        var save = new KVSave { SaveTime = local, InstallTime = local, LastReviewTime = utc };
        save.CampaignLevel.DropsSupply.LastSyncTime = local;

        var root = Written(save);
        Assert.EndsWith("Z", root["LastReviewTime"]!.GetValue<string>());
        // SaveTime was set from a local time, so the trailing Z shows that it was converted on
        // writing. LastReviewTime was already universal.
        Assert.EndsWith("Z", root["SaveTime"]!.GetValue<string>());
        Assert.EndsWith("Z", root["CampaignLevel"]!["DropsSupply"]!["LastSyncTime"]!.GetValue<string>());

        var back = RoundTrip(save);
        Assert.Equal(local.ToUniversalTime(), back.SaveTime);
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, back.SaveTime.Kind);
        Assert.Equal(DateTimeKind.Utc, back.InstallTime.Kind);
        Assert.Equal(local.ToUniversalTime(), back.CampaignLevel.DropsSupply.LastSyncTime);
        Assert.Equal(utc, back.LastReviewTime);
        Assert.Equal(DateTimeKind.Utc, back.LastReviewTime.Kind);
    }

    /// <summary>
    /// The offset is subtracted to reach universal time: 12:00 at +02:00 is 10:00Z, and 12:00 at
    /// -05:00 is 17:00Z. The third row has no offset to apply and must pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData("2026-07-01T12:00:00+02:00", "2026-07-01T10:00:00Z")]
    [InlineData("2026-01-01T12:00:00-05:00", "2026-01-01T17:00:00Z")]
    [InlineData("2026-01-01T12:00:00Z", "2026-01-01T12:00:00Z")]
    public void A_saved_time_written_with_an_offset_by_an_older_version_reads_as_the_same_instant(string written, string instant)
    {
        // With two dollar signs only doubled braces are filled in, so the single braces stay as
        // JSON.
        var back = JSONUtils.FromJson<KVSave>($$"""{"SaveTime":"{{written}}","InstallTime":"{{written}}"}""")!;

        // Parsing through DateTimeOffset gives an expected value that does not depend on the time
        // zone of the machine.
        var expected = DateTimeOffset.Parse(instant, System.Globalization.CultureInfo.InvariantCulture).UtcDateTime;
        Assert.Equal(expected, back.SaveTime);
        Assert.Equal(DateTimeKind.Utc, back.SaveTime.Kind);
        Assert.Equal(expected, back.InstallTime);
    }

    /// <summary>
    /// Each case gives a name, a JSON text and a check on the state read from it. Together they
    /// show that reading overwrites only the keys it finds: whatever the text leaves out keeps the
    /// value a new KVSave would have, at the root and inside nested records.
    /// </summary>
    public static TheoryData<string, string, Action<KVSave>> ReadingCases => new()
    {
        { "empty object: start values", "{}", s =>
            {
                Assert.Equal(30, s.CampaignLevel.SoftCurrencyBalance.ToLossyDouble());
                Assert.True(s.HapticsActive);
                Assert.True(s.CampaignLevel.LootDropEnabled && s.CampaignLevel.EnableShop && s.CampaignLevel.EnableEvents);
                Assert.Equal("NotSet", s.ABTestPanel);
                Assert.Equal(1, s.CampaignProgression.CurrentLevel);
                Assert.Equal(DateTime.MinValue, s.InstallTime);
            } },
        { "root without CampaignLevel", """{"HardCurrencyBalance":12,"CampaignProgression":{"CurrentLevel":4}}""", s =>
            {
                Assert.Equal(12, s.HardCurrencyBalance);
                // The whole CampaignLevel object is missing, so the level made by the constructor
                // remains, with its 30 soft currency.
                Assert.Equal(30, s.CampaignLevel.SoftCurrencyBalance.ToLossyDouble());
                Assert.True(s.CampaignLevel.LootDropEnabled);
                Assert.Equal(4, s.CampaignProgression.CurrentLevel);
                // A partly written object keeps its other start values: CurrentLevel becomes 4
                // while Onboarding stays true.
                Assert.True(s.CampaignProgression.Onboarding);
            } },
        { "unknown keys are ignored", """{"Future":{"x":[1,2]},"SessionIdx":3,"CampaignLevel":{"Other":true,"CurrentSection":2}}""", s =>
            {
                Assert.Equal(3, s.SessionIdx);
                // Known keys that follow an unknown one, at the root or nested, must still be
                // read.
                Assert.Equal(2, s.CampaignLevel.CurrentSection);
            } },
        { "nested records keep the start values of missing keys",
            """{"CampaignLevel":{"PlayerUnits":[{"X":2,"Z":3,"ObjectID":"Rifle"}],"DropZones":[{"Liberated":true}],"DropsSupply":{"FreeRemaining":2}}}""", s =>
            {
                var unit = Assert.Single(s.CampaignLevel.PlayerUnits);
                // The unit has no "lvl" key, so its merge level is 1 and not 0. List elements get
                // start values too.
                Assert.Equal((2, 3, 1, "Rifle"), (unit.X, unit.Z, unit.MergeLevel, unit.ObjectID));
                var zone = Assert.Single(s.CampaignLevel.DropZones);
                Assert.Equal((1, true), (zone.Level, zone.Liberated));
                // FreeRemaining comes from the text and RVRemaining keeps -1, because it is
                // missing.
                Assert.Equal((2f, -1f), (s.CampaignLevel.DropsSupply.FreeRemaining, s.CampaignLevel.DropsSupply.RVRemaining));
                Assert.Equal(1, s.CampaignLevel.PassiveIncomeSave.Level);
            } },
        { "huge number from its parts", """{"CampaignLevel":{"SoftCurrencyBalance":{"m":2.5,"e":2}}}""", s =>
            Assert.Equal(2.5e6, s.CampaignLevel.SoftCurrencyBalance.ToLossyDouble(), 6) },
        { "an explicit empty list replaces nothing", """{"Inventory":[],"TutoEventsTriggered":["a","b"]}""", s =>
            {
                Assert.Empty(s.Inventory);
                Assert.Equal(["a", "b"], s.TutoEventsTriggered);
            } },
    };

    [Theory]
    [MemberData(nameof(ReadingCases))]
    public void Reading_fills_the_constructor_made_state(string name, string json, Action<KVSave> check)
    {
        var save = JSONUtils.FromJson<KVSave>(json);
        Assert.True(save is not null, name);
        check(save!);
    }

    /// <summary>
    /// The rows cover cut-off text, no text, a string where a number belongs, an array where a
    /// number belongs, and the literal null. That last one is valid JSON but holds no state, so it
    /// must be reported like the others.
    /// </summary>
    [Theory]
    [InlineData("""{"CampaignLevel":{"SoftCurrencyBalance":{"m":3""")]
    [InlineData("")]
    [InlineData("""{"SessionIdx":"three"}""")]
    [InlineData("""{"PlayTime":[1]}""")]
    [InlineData("null")]
    public void Text_that_is_not_a_saved_state_gives_none_and_a_warning(string json)
    {
        using var log = Korvessa.Engine.Log.Capture();
        Assert.Null(JSONUtils.FromJson<KVSave>(json));
        // The result is null without an exception, so this warning is the only sign of why the
        // text was rejected.
        Assert.Contains(log.Entries, e => e.Level == Korvessa.Engine.LogLevel.Warning && e.Message.StartsWith("Failed parsing json : ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The zero balance and the true flag are left out of the file form but must appear here, so
    /// this text should not be taken as a sample of what a save contains.
    /// </summary>
    [Fact]
    public void ToJson_writes_every_field_for_the_logs()
    {
        var save = new KVSave();
        save.CampaignLevel.SoftCurrencyBalance = HugeNumber.Zero;
        var root = JsonNode.Parse(JSONUtils.ToJson(save))!;
        Assert.Equal(0, root["HardCurrencyBalance"]!.GetValue<long>());
        Assert.True(root["HapticsActive"]!.GetValue<bool>());
        // Both parts are written even at zero, where the file form gives {}.
        Assert.Equal("""{"m":0,"e":0}""", root["CampaignLevel"]!["SoftCurrencyBalance"]!.ToJsonString());
        // Looks for the key itself, because the indexer returns null both for a missing key and
        // for one that holds null.
        Assert.True(root.AsObject().ContainsKey("EventLevel"));
    }
}
