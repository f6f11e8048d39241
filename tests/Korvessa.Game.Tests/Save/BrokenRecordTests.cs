/*
 * Writes a save file with one damaged spot, starts the game on it and checks that only that spot
 * is lost. Each test begins with FullSave, whose records differ from their defaults, edits its
 * JSON by a dotted path and writes it before StartGame reads it. Resolve then finds the same path
 * in the loaded objects by reflection, and the log must hold the expected warning. A last test
 * compares the path table with the fields found by reflection.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json.Nodes;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>A save.json with one record null or unreadable, loaded by the game as it starts.</summary>
public sealed class BrokenRecordTests : GameSceneFixture
{
    // Every record field of the saved state, as a path into save.json; "[0]" steps into a list.
    public static readonly string[] RecordFields =
    [
        "CampaignLevel",
        "EventLevel",
        "CampaignProgression",
        "Inventory",
        "TutoEventsTriggered",
        "CampaignLevel.PlayerUnits",
        "CampaignLevel.EnemyUnits",
        "CampaignLevel.Loots",
        "CampaignLevel.Loots[0].Reward",
        "CampaignLevel.PowerUps",
        "CampaignLevel.PassiveIncomeSave",
        "CampaignLevel.DropZones",
        "CampaignLevel.DropsSupply",
        "CampaignLevel.ForcedSlots",
        "CampaignLevel.EnemyOneShottableOnly",
        "CampaignLevel.NextChestReward",
        "CampaignProgression.CardsUpgrades",
        "CampaignProgression.MetaProgress",
        "CampaignProgression.MetaProgress.Cards",
        "CampaignProgression.WheelSupply",
        "CampaignProgression.ChestSupply",
    ];

    /// <summary>
    /// Gives 21 fields times 2 values plus 3 deeper cases, 45 rows in all.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var field in RecordFields)
        {
            cases.Add(field, "null");
            cases.Add(field, "7"); // a number where an object or a list belongs
        }

        // Broken deeper inside: the reader must leave the whole value behind and read on.
        cases.Add("CampaignLevel.DropsSupply", """{"FreeRemaining":"many","RVRemaining":2}""");
        // The first unit is readable, yet the expected result is the default for the whole list,
        // not a list with one unit.
        cases.Add("CampaignLevel.PlayerUnits", """[{"X":1},{"X":"far","lvl":3}]""");
        cases.Add("CampaignProgression", """{"CurrentLevel":6,"CardsUpgrades":[],"Onboarding":"no"}""");
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_null_or_unreadable_record_is_replaced_by_its_default_and_the_game_plays_on(string path, string value)
    {
        var file = JsonNode.Parse(JSONUtils.ToJson(FullSave()))!;
        // Parsing the text null yields a null node, which Replace stores as a JSON null; the key
        // itself stays in the file.
        Replace(file, path, JsonNode.Parse(value));
        File.WriteAllText(SavePath, file.ToJsonString());
        using var log = Log.Capture();

        StartGame();

        var (owner, field) = Resolve(Save, path);
        // The default is read from a newly built owner, so it follows the field initialisers and
        // needs no second table here. The owner type must therefore have a parameterless
        // constructor.
        var expected = field.GetValue(Activator.CreateInstance(owner.GetType()));
        var actual = field.GetValue(owner);
        // Records are compared by their JSON, since two separate objects with equal content need
        // not be equal to each other.
        Assert.Equal(Json(AsRead(expected)), Json(AsRead(actual)));
        // The rest of the file is kept, before and after the broken record.
        Assert.Equal((250L, "1.0.0"), (Save.HardCurrencyBalance, Save.LastReviewedVersion));

        var nullable = new NullabilityInfoContext().Create(field).ReadState == NullabilityState.Nullable;
        // The log names a list element as [] without its index. The space added in the search
        // keeps CampaignLevel from also matching messages about CampaignLevel.Loots.
        var name = path.Replace("[0]", "[]", StringComparison.Ordinal);
        var lines = log.Messages.Where(m => m.Contains(name + " ", StringComparison.Ordinal)).ToList();
        // Null is a valid value for a field declared nullable, so it passes without a message.
        // Each other case must log exactly one.
        Assert.Equal(nullable && value == "null" ? 0 : 1, lines.Count);
        Assert.Empty(log.At(LogLevel.Exception));

        var playTime = Save.PlayTime;
        var levelPlayTime = Save.CampaignLevel.PlayTime;
        // Running on for three seconds shows that the default record is usable in play: both
        // play-time counters must advance and no exception may be logged.
        StepUntil(Time.time + 3f);
        Assert.InRange(Save.PlayTime - playTime, 1.5f, 3.5f);
        Assert.InRange(Save.CampaignLevel.PlayTime - levelPlayTime, 1.5f, 3.5f);
        Assert.Empty(log.At(LogLevel.Exception));
    }

    // Every list of records in the saved state, with the number of records FullSave puts in it.
    [Theory]
    [InlineData("CampaignLevel.PlayerUnits", 1)]
    [InlineData("CampaignLevel.EnemyUnits", 1)]
    [InlineData("CampaignLevel.Loots", 1)]
    [InlineData("CampaignLevel.PowerUps", 1)]
    [InlineData("CampaignLevel.DropZones", 1)]
    [InlineData("CampaignLevel.NextChestReward", 1)]
    [InlineData("CampaignProgression.CardsUpgrades", 1)]
    [InlineData("CampaignProgression.MetaProgress.Cards", 1)]
    public void A_null_record_inside_a_list_is_left_out_with_one_warning_and_the_others_kept(string path, int records)
    {
        var file = JsonNode.Parse(JSONUtils.ToJson(FullSave()))!;
        var list = Find(file, path).AsArray();
        // One null goes before the good record and one after it, so the reader must drop both
        // without losing its place.
        list.Insert(0, null);
        list.Add(null);
        File.WriteAllText(SavePath, file.ToJsonString());
        using var log = Log.Capture();

        StartGame();

        var (owner, field) = Resolve(Save, path);
        var loaded = (IList)field.GetValue(owner)!;
        // The level binding drops the enemy record where the level has no enemy and gives each of its enemies one.
        if (path == "CampaignLevel.EnemyUnits") records = Controller.CurrentLevel!.Enemies.Count;
        Assert.Equal(records, loaded.Count);
        Assert.DoesNotContain(null, loaded.Cast<object?>());
        // Two nulls were added but one message is expected: the warning is per list, not per
        // record.
        Assert.Single(log.Messages, m => m.Contains(path + " ", StringComparison.Ordinal));
        Assert.Equal((250L, "1.0.0"), (Save.HardCurrencyBalance, Save.LastReviewedVersion));
        StepUntil(Time.time + 1f);
        Assert.Empty(log.At(LogLevel.Exception));
    }

    [Fact]
    public void The_table_names_every_record_field_of_the_saved_state()
    {
        var save = FullSave();
        // A new record field on the saved state fails this test until it is listed in
        // RecordFields. Resolve steps through Loots[0], so FullSave must hold at least one loot.
        var named = RecordFields.Select(p => Resolve(save, p).Field).ToHashSet();
        Assert.Equal(RecordFieldsOf(typeof(KVSave)).OrderBy(Name), named.OrderBy(Name));
    }

    // The level save as read, before the level's binding gave its enemies fresh records, dropped a new
    // level's start gifts (classic boxes) and marked it started.
    private static object? AsRead(object? value)
    {
        switch (value)
        {
            case LevelSave level:
                // Works on a copy made through JSON, because the level passed in may be the one
                // the running game is using.
                var copy = JSONUtils.FromJson<LevelSave>(JSONUtils.ToJson(level))!;
                copy.EnemyUnits.RemoveAll(IsFresh);
                copy.Loots.RemoveAll(l => l.BoxType == Loot.BoxType.Classic);
                copy.NotANewLevel = false;
                return copy;
            case List<EnemyUnitSave> enemies:
                return enemies.Where(e => !IsFresh(e)).ToList();
            default:
                return value;
        }
    }

    /// <summary>
    /// Fresh means equal to a record just built at the same X and Z. One other changed field, such
    /// as the FireIndex of 1 in FullSave, makes it a saved enemy.
    /// </summary>
    private static bool IsFresh(EnemyUnitSave record) => Json(record) == Json(new EnemyUnitSave(record.X, record.Z));

    /// <summary>
    /// The declaring type is part of the name, so fields that share a name in different records
    /// sort and read apart.
    /// </summary>
    private static string Name(FieldInfo f) => f.DeclaringType!.Name + "." + f.Name;

    private static string Json(object? value) => value is null ? "null" : JSONUtils.ToJson(value);

    // Fields holding a record or a list, in every record reachable from the root.
    private static HashSet<FieldInfo> RecordFieldsOf(Type root)
    {
        var fields = new HashSet<FieldInfo>();
        var seen = new HashSet<Type>();
        var pending = new Stack<Type>([root]);
        while (pending.TryPop(out var type))
        {
            // Skips a type already visited, which also ends the walk if records refer to each
            // other in a circle.
            if (!seen.Add(type)) continue;
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                var fieldType = field.FieldType;
                if (!fieldType.IsClass || fieldType == typeof(string)) continue;
                // The field is recorded before the list is unwrapped, so a list of strings or
                // tuples still counts as a record field, although its elements are not followed.
                fields.Add(field);
                if (fieldType.IsGenericType && typeof(IEnumerable).IsAssignableFrom(fieldType)) fieldType = fieldType.GetGenericArguments()[0];
                if (fieldType.IsClass && fieldType != typeof(string)) pending.Push(fieldType);
            }
        }

        return fields;
    }

    // The record that holds the path's last field, and that field.
    private static (object Owner, FieldInfo Field) Resolve(object root, string path)
    {
        var owner = root;
        var parts = path.Split('.');
        for (var i = 0; ; i++)
        {
            var (name, index) = Step(parts[i]);
            var field = owner.GetType().GetField(name)!;
            // Returns before reading the last field, so its value may be null. For
            // CampaignLevel.Loots[0].Reward the owner is the first loot and the field is Reward.
            if (i == parts.Length - 1) return (owner, field);
            owner = field.GetValue(owner)!;
            if (index is { } n) owner = ((IList)owner)[n]!;
        }
    }

    private static JsonNode Find(JsonNode root, string path)
    {
        var node = root;
        // Walks through the last part too, unlike Replace, which stops at the parent so that it
        // can assign to it.
        foreach (var part in path.Split('.'))
        {
            var (name, index) = Step(part);
            node = node[name]!;
            if (index is { } n) node = node[n]!;
        }

        return node;
    }

    private static void Replace(JsonNode root, string path, JsonNode? value)
    {
        var node = root;
        var parts = path.Split('.');
        foreach (var part in parts[..^1])
        {
            var (name, index) = Step(part);
            node = node[name]!;
            if (index is { } n) node = node[n]!;
        }

        // The last part is used as a plain key, so a path to be replaced must not end in an index.
        node[parts[^1]] = value;
    }

    /// <summary>
    /// Loots[0] splits into Loots and 0; a part without a bracket gets a null index.
    /// </summary>
    private static (string Name, int? Index) Step(string part) =>
        part.EndsWith(']') ? (part[..part.IndexOf('[')], int.Parse(part[(part.IndexOf('[') + 1)..^1])) : (part, null);

    // Every record holds something other than its default, so that a default stands out.
    private static KVSave FullSave()
    {
        var level = new LevelSave { SoldiersBought = 9, ForcedSlots = [(3, 4)], EnemyOneShottableOnly = ["Tank"], NotANewLevel = true };
        level.CreatePlayerUnit("Rifleman", 5, 1, 4);
        level.EnemyUnits.Add(new EnemyUnitSave(2, 24) { FireIndex = 1 });
        // The loot box is RV because AsRead removes Classic ones, which would hide whether the
        // saved loot survived.
        level.CreateLoot(6, 6, new RewardDefinition(RewardDefinition.RewardType.Chest, new HugeNumber(1), "SilverChest"), Loot.BoxType.RV);
        level.CreatePowerUp(0, 3, 2, "Grenade");
        level.PassiveIncomeSave.Level = 17;
        level.DropZones.Add(new DropZoneSave { Level = 3, Liberated = true });
        level.DropsSupply.FreeRemaining = 0;
        level.NextChestReward = [new SaveDrop.Drop { Amount = 2, ID = "FalconEye" }];

        var progression = new MetaProgressionSave { CurrentLevel = 6 };
        progression.CardsUpgrades.Add(new CardUpgrade("FalconEye", 4));
        progression.MetaProgress.MissionLevel = 5;
        progression.MetaProgress.AddExpectation("FalconEye", 2.5f);
        progression.WheelSupply.RVRemaining = 3;
        progression.ChestSupply.FreeRemaining = 1;

        return new KVSave
        {
            HardCurrencyBalance = 250,
            CampaignLevel = level,
            EventLevel = new LevelSave { SoldiersBought = 2 },
            CampaignProgression = progression,
            Inventory = ["NoAds"],
            TutoEventsTriggered = ["Intro"],
            LastReviewedVersion = "1.0.0",
        };
    }
}
