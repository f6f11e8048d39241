/*
 * Checks how a game event is turned into analytics messages. A call to TrackingEvents or
 * LogAppEvent sends each event to the hub twice: first for GameAnalytics, with parameter values
 * encoded in the name and no table, then for GoogleVelalytics, under the base name with a table
 * that also holds the panel and session index. RecordingSender keeps the calls in order, so for a
 * single event Sent[0] is the design message and Sent[1] the pipeline one. The save context is a
 * static function, set to PanelB and session 7 before each test and cleared afterwards.
 */
using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class TrackingManagerTests : IDisposable
{
    private readonly RecordingSender _hub = new();
    /// <summary>
    /// Captured when the test object is built, before a test can change the culture, so Dispose has
    /// the right one to restore.
    /// </summary>
    private readonly CultureInfo _previousCulture = CultureInfo.CurrentCulture;

    public TrackingManagerTests()
    {
        EngineLoop.Reset();
        TrackingManager.SaveContext = () => new TrackingSaveContext("PanelB", 7);
        TrackingManager.Instance.Hub = _hub;
    }

    public void Dispose()
    {
        TrackingManager.SaveContext = null;
        CultureInfo.CurrentCulture = _previousCulture;
        EngineLoop.Reset();
    }

    private static readonly RewardDefinition.RewardType _chest = RewardDefinition.RewardType.Chest;

    /// <summary>Each game event: the name the game-analytics provider sees, the pipeline's name, value and parameters.</summary>
    public static TheoryData<string, Action, string, string, float, string> GameEvents => new()
    {
        { "level start", () => TrackingEvents.LevelStart(12, 340f), "LevelStart:12", "LevelStart", 340f, "LevelIdx=12;PlayTime=340" },
        { "section", () => TrackingEvents.SectionCleared(12, 3, 55f), "SectionCleared:12:3", "SectionCleared", 55f, "LevelIdx=12;LevelPlayTime=55;SectionIdx=3" },
        { "unit buy", () => TrackingEvents.UnitBuy(4), "UnitBuy", "UnitBuy", 4f, "" },
        { "unit merge", () => TrackingEvents.UnitMerge(5), "UnitMerge", "UnitMerge", 5f, "" },
        { "hq upgrade", () => TrackingEvents.UpgradeCurrencySource(2, "HQ", 6, "HQ"), "UpgradeCurrencySource:2:HQ:6", "UpgradeCurrencySource", 6f, "CardToAutomate=HQ;LevelIdx=2;Source=HQ;Step=6" },
        { "liberate", () => TrackingEvents.DropZoneLiberate(2, 1, "card_drill", 80f), "DropZoneLiberate:2:Dropzone1", "DropZoneLiberate", 80f, "CardToAutomate=card_drill;LevelIdx=2;LevelPlayTime=80;Source=Dropzone1" },
        { "automate", () => TrackingEvents.DropZoneAutomate(2, 0, "card_saw", 90f), "DropZoneAutomate:2:Dropzone0", "DropZoneAutomate", 90f, "CardToAutomate=card_saw;LevelIdx=2;LevelPlayTime=90;Source=Dropzone0" },
        { "card unlock", () => TrackingEvents.CardUnlock("card_drill"), "CardUnlock:card_drill", "CardUnlock", 1f, "ID=card_drill" },
        { "card upgrade", () => TrackingEvents.CardUpgrade("card_saw", 3, "PopUpUpgrade", 9, 12.5f), "CardUpgrade:card_saw:3:PopUpUpgrade", "CardUpgrade", 1f, "CampaignLevel=9;From=PopUpUpgrade;GlobalPlaytime=12.5;ID=card_saw;Level=3" },
        { "chest open", () => TrackingEvents.ChestOpen("gold", "HC"), "ChestOpen:gold:HC", "ChestOpen", 1f, "ID=gold;Type=HC" },
        { "free chest", () => TrackingEvents.ChestChestOpen("wood", "RV"), "ChestChestOpen:wood:RV", "ChestChestOpen", 1f, "ID=wood;Type=RV" },
        { "box clicked", () => TrackingEvents.BoxClicked(false, _chest, 1f), "BoxClicked:Classic:Chest", "BoxClicked", 1f, "ID=Chest;Type=Classic" },
        { "box taken", () => TrackingEvents.BoxTaken(RewardDefinition.RewardType.HardCurrency, 25f), "BoxTaken:RV:HardCurrency", "BoxTaken", 25f, "ID=HardCurrency;Type=RV" },
        { "wheel", () => TrackingEvents.Wheel("Free"), "Wheel:Free", "Wheel", 1f, "Type=Free" },
        { "shop", TrackingEvents.HCShopClicked, "HCShopClicked", "HCShopClicked", 1f, "" },
        { "tuto step", () => TrackingEvents.TutoStepReached("FirstMerge", 31f), "TutoStepReached:FirstMerge", "TutoStepReached", 31f, "StepID=FirstMerge" },
        { "tuto end", () => TrackingEvents.TutoFinished(95f), "TutoFinished", "TutoFinished", 95f, "" },
        { "refresh panel", TrackingEvents.RefreshPanel, "RefreshPanel", "RefreshPanel", 1f, "" },
        { "join panel", TrackingEvents.JoinPanel, "JoinPanel", "JoinPanel", 1f, "" },
        { "accepted", TrackingEvents.AcceptedRating, "AcceptedRating", "AcceptedRating", 1f, "" },
        { "declined", TrackingEvents.DeclinedRating, "DeclinedRating", "DeclinedRating", 1f, "" },
        { "time failed", () => TrackingEvents.FetchTimeFailed("NotReachable", "www.example.org", 2, "ConnectionError"), "FetchTimeFailed:www.example.org:2", "FetchTimeFailed", 1f, "Attempt=2;InternetState=NotReachable;Provider=www.example.org;Status=ConnectionError" },
        { "first sync", () => TrackingEvents.FirstTimeSync(3.5f), "FirstTimeSync", "FirstTimeSync", 3.5f, "" },
        { "init complete", () => TrackingEvents.InitComplete(4f), "InitComplete", "InitComplete", 4f, "" },
        // No colon and one parameter: its value becomes the suffix.
        { "notification", () => TrackingEvents.NotificationClicked("daily_chest"), "AND_NotifClicked:daily_chest", "AND_NotifClicked", 1f, "ID=daily_chest" },
    };

    /// <summary>
    /// In the "section" row, SectionCleared(12, 3, 55f) gives the design name SectionCleared:12:3
    /// and the pipeline parameters LevelIdx=12, LevelPlayTime=55 and SectionIdx=3. The play time is
    /// also the event's value but stays out of the name, so a parameter can reach the pipeline
    /// without being part of the design name.
    /// </summary>
    [Theory]
    [MemberData(nameof(GameEvents))]
    public void Each_game_event_goes_to_both_providers_under_its_encoded_names(
        string label, Action send, string designName, string pipelineName, float value, string pipelineParameters)
    {
        // Numbers in names follow the current culture, so it is pinned to make the expected names
        // hold on any machine.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

        send();

        // Uses True with the label so that a failure tells which row it was.
        Assert.True(_hub.Sent.Count == 2, label);
        var (design, pipeline) = (_hub.Sent[0], _hub.Sent[1]);
        Assert.Equal(designName, design.Key);
        // This provider gets no table: what it learns of the parameters is in the name.
        Assert.Null(design.Parameters);
        Assert.Equal(["GameAnalytics"], design.Providers);
        Assert.Equal(pipelineName, pipeline.Key);
        Assert.Equal(["GoogleVelalytics"], pipeline.Providers);
        Assert.Equal(value, design.Value);
        Assert.Equal(value, pipeline.Value);
        Assert.Equal("PanelB", pipeline.Parameters!["Panel"]);
        Assert.Equal(7, pipeline.Parameters["SessionIndex"]);
        // The panel and session index are checked above and left out here. The rest is sorted by
        // ordinal key and joined with semicolons, so a new row must list its parameters in that
        // order, with numbers in invariant form such as 12.5.
        var rest = pipeline.Parameters.Where(p => p.Key is not ("Panel" or "SessionIndex"))
            .OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => p.Key + "=" + Convert.ToString(p.Value, CultureInfo.InvariantCulture));
        Assert.Equal(pipelineParameters, string.Join(";", rest));
    }

    [Fact]
    public void Level_complete_is_followed_by_the_level_play_time()
    {
        TrackingEvents.LevelComplete(12, 400f, 75f, 9, 6);

        // One call makes two events of two messages each: the completion with the value 400, then
        // the play time with 75. Index 1 below is therefore the pipeline message of the
        // completion.
        Assert.Equal(["LevelComplete:12", "LevelComplete", "LevelPlayTime:12", "LevelPlayTime"], _hub.Sent.Select(s => s.Key));
        Assert.Equal([400f, 400f, 75f, 75f], _hub.Sent.Select(s => s.Value));
        Assert.Equal(9, _hub.Sent[1].Parameters!["UnitCount"]);
        Assert.Equal(6, _hub.Sent[1].Parameters!["UnitMaxLevel"]);
    }

    [Fact]
    public void Values_in_names_are_written_as_the_players_culture_writes_numbers()
    {
        // French writes a decimal comma, which makes the culture visible in the name.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");

        TrackingManager.Instance.LogAppEvent("Speed:Factor", null, new() { ["Factor"] = 1.5f });

        // The part after the colon names a table entry and is replaced by its value, so 1.5
        // becomes "1,5". Changing how numbers are formatted would change the event names
        // themselves.
        Assert.Equal("Speed:1,5", _hub.Sent[0].Key);
    }

    /// <summary>
    /// Rows hold the name, its table, the expected base and the expected suffix. A name without a
    /// separator takes a suffix only from a table of exactly one entry; an empty table or two
    /// entries give none. Null is written as the word null: A:x:y with x null and y "v" splits into
    /// A and :null:v.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object?>?, string, string> Splits => new()
    {
        // Without a table the whole name is the base, colons included.
        { "LevelComplete:LevelIdx", null, "LevelComplete:LevelIdx", "" },
        { "Plain", new(), "Plain", "" },
        { "Plain", new() { ["a"] = 1, ["b"] = 2 }, "Plain", "" },
        { "Plain", new() { ["only"] = null }, "Plain", ":null" },
        { "A:x:y", new() { ["x"] = null, ["y"] = "v" }, "A", ":null:v" },
        // A colon in first place does not count as a separator of names.
        { ":Lead", new() { ["k"] = "v" }, ":Lead", ":v" },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void Names_split_into_a_base_and_the_values_named_after_its_colons(
        string name, Dictionary<string, object?>? parameters, string expectedBase, string expectedSuffix)
    {
        // The suffix keeps its leading colon, so base and suffix joined give the design name, as
        // in LevelStart followed by :12.
        var baseName = TrackingManager.ParseGAEventHierarchy(name, out var suffix, parameters);

        Assert.Equal(expectedBase, baseName);
        Assert.Equal(expectedSuffix, suffix);
    }

    [Fact]
    public void A_parameter_named_in_the_event_but_missing_sends_null_with_a_warning()
    {
        using var log = Log.Capture();

        TrackingManager.Instance.LogAppEvent("CardUpgrade:ID:Level:From", null, new() { ["ID"] = "saw", ["From"] = "DropZone" });

        // Values stand in the order of the name, not of the table, and the missing Level keeps its
        // place, so the parts after it do not shift.
        Assert.Equal("CardUpgrade:saw:null:DropZone", _hub.Sent[0].Key);
        // The warning gives the base name of the event, not the whole path.
        Assert.Contains("No parametter 'Level' in path for event 'CardUpgrade', sending 'null'", log.Messages);
    }

    [Fact]
    public void The_panel_and_session_index_are_written_into_the_callers_table_replacing_its_own()
    {
        var table = new Dictionary<string, object?> { ["Panel"] = "stale", ["ID"] = "x" };

        // The table passed in is itself changed. A caller that reuses it will find both context
        // entries there afterwards, and any Panel value of its own is lost.
        TrackingManager.Instance.LogAppEvent("CardUnlock:ID", null, table);

        Assert.Equal("PanelB", table["Panel"]);
        Assert.Equal(7, table["SessionIndex"]);
    }

    [Fact]
    public void Without_a_saved_state_the_fresh_values_are_sent()
    {
        // Overrides the context set by the constructor; sending must still work when there is no
        // function to ask.
        TrackingManager.SaveContext = null;

        TrackingEvents.HCShopClicked();

        // The shop event has no parameters of its own, so its pipeline table carries only these
        // two defaults.
        Assert.Equal("NotSet", _hub.Sent[1].Parameters!["Panel"]);
        Assert.Equal(0, _hub.Sent[1].Parameters!["SessionIndex"]);
    }
}
