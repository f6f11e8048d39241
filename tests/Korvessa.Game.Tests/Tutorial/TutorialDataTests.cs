/*
 * Feeds short JSON texts to TutorialData.Parse with a made-up check context and dialogue set, so
 * each rule can be tried without the game's files. A bad file throws DesignerDataException with
 * the file and the field; LoadChecked turns that exception into one logged error and a null
 * result. The last test goes the other way and checks the context that GameCheckContext builds
 * from the real campaign.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The tutorial file's checks: what it rejects, naming the field, and what the game's data lets its steps name.</summary>
public sealed class TutorialDataTests
{
    /// <summary>
    /// Only a label for the parsed text; it has to come back in the exception's File and in the
    /// logged message.
    /// </summary>
    private const string Name = "Tutorial/Test";

    private static readonly TutorialCheckContext _context = new(7, 29, id => id == "hq_logistics", id => id == "GrenadePU", id => id == "boost_1h");

    /// <summary>
    /// The one dialogue a step may name, so "Welcome" passes and "Farewell" is refused.
    /// </summary>
    private static readonly HashSet<string> _dialogues = ["Welcome"];

    private static TutorialData Parse(string json) => TutorialData.Parse(json, Name, _context, _dialogues);

    /// <summary>
    /// The field is a path from the root with indexes from 0, so the second step's id is
    /// TutoEvents[1].EventID. The row with a null step also has an EndTutoEvent that matches no
    /// step, yet the null step is what gets reported, so steps are checked before the end event.
    /// "Dialog" is refused as an unknown field, not silently skipped.
    /// </summary>
    public static TheoryData<string, string, string> Rejected => new()
    {
        // file, field named, problem named
        { """{"EndTutoEvent":"A","TutoEvents":[{"EventID":"A"},{"EventID":"A"}]}""", "TutoEvents[1].EventID", "repeats the event \"A\"" },
        { """{"EndTutoEvent":"Level3","TutoEvents":[{"EventID":"A"}]}""", "EndTutoEvent", "\"Level3\" is not the EventID of a step" },
        { """{"TutoEvents":[{"EventID":"A"}]}""", "EndTutoEvent", "is required when there are steps" },
        { """{"EndTutoEvent":"A","TutoEvents":[{"EventID":" "},{"EventID":"A"}]}""", "TutoEvents[0].EventID", "must not be empty" },
        { """{"EndTutoEvent":"A","TutoEvents":[null]}""", "TutoEvents[0]", "is null" },
        { """{"EndTutoEvent":"A","HintUntilLevel":-1,"TutoEvents":[{"EventID":"A"}]}""", "HintUntilLevel", "must be 0 or more" },
        { """{"EndTutoEvent":"A","TutoEvents":[{"EventID":"A","DialogueID":"Farewell"}]}""", "TutoEvents[0].DialogueID", "\"Farewell\" is not a dialogue of DialogueFile" },
        { """{"EndTutoEvent":"A","TutoEvents":[{"EventID":"A","TutoCallback":[{"Call":"NoSuchCall","Arg":3}]}]}""", "TutoEvents[0].TutoCallback[0]", "\"NoSuchCall\" (3) is not a known tutorial callback" },
        { """{"EndTutoEvent":"A","TutoEvents":[{"EventID":"A","TutoCallback":[{"Call":"Save","Arg":{"x":1}}]}]}""", "TutoEvents[0].TutoCallback[0].Arg", "must be true, false, a number or a text" },
        { """{"EndTutoEvent":"A","TutoEvents":[{"EventID":"A","Dialog":"Welcome"}]}""", "TutoEvents[0].Dialog", "" },
        { """{"EndTutoEvent":"A","TutoEvents":[{"EventID":"A","CameraShot":"Tutorial/CameraShots/NoSuchShot"}]}""", "TutoEvents[0].CameraShot", "does not exist" },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void A_tutorial_file_that_cannot_be_used_is_rejected_naming_its_field(string json, string field, string problem)
    {
        var e = Assert.Throws<DesignerDataException>(() => Parse(json));

        Assert.Equal(Name, e.File);
        Assert.Equal(field, e.Field);
        // A row with an empty problem passes this check with any message, so for that row only the
        // file and the field count.
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_without_steps_and_without_an_end_event_is_a_game_without_a_tutorial()
    {
        // A missing end event is accepted only because there are no steps; with a step it is an
        // error.
        var data = Parse("""{"EndTutoEvent":null,"TutoEvents":[]}""");

        Assert.Null(data.EndTutoEvent);
        Assert.Empty(data.TutoEvents);
    }

    [Fact]
    public void A_sound_file_keeps_its_steps_in_order_with_their_dialogue_inline_shot_and_callbacks()
    {
        // The shot is written in place as an object, where a text would be a path to a shot file.
        // The second step leaves out the optional fields: its shot becomes null and its callbacks
        // an empty list, so callers need no null check on the callbacks.
        var data = Parse("""
            { "EndTutoEvent": "B", "HintUntilLevel": 3,
              "TutoEvents": [
                { "EventID": "A", "DialogueID": "Welcome", "CameraShot": { "FOV": { "Value": 30, "Duration": 0.5 } } },
                { "EventID": "B" } ] }
            """);

        Assert.Equal(["A", "B"], data.TutoEvents.Select(e => e.EventID));
        Assert.Equal((3, "Welcome", 30f), (data.HintUntilLevel, data.TutoEvents[0].DialogueID, data.TutoEvents[0].CameraShot!.FOV.Value));
        Assert.Null(data.TutoEvents[1].CameraShot);
        Assert.Empty(data.TutoEvents[1].TutoCallback);
    }

    [Fact]
    public void A_file_that_fails_its_checks_is_logged_and_gives_no_tutorial()
    {
        using var log = Log.Capture();

        // The parse runs inside the delegate so that LoadChecked can catch its exception. This
        // call passes no context or dialogues, so the end event is checked without them.
        var data = TutorialData.LoadChecked(Name, () => DesignerData.Parse<TutorialData>("""{"EndTutoEvent":"X","TutoEvents":[{"EventID":"A"}]}""", Name));

        Assert.Null(data);
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal("Designer data \"Tutorial/Test\": EndTutoEvent \"X\" is not the EventID of a step - the game runs without its tutorial", error.Message);
    }

    [Fact]
    public void The_steps_may_name_the_grid_the_cards_the_power_ups_and_the_items_of_the_main_campaign()
    {
        var campaign = GameControllerSettings.Load().MainCampaignDefinition!;
        // Onboarding levels are included because steps can run there too, and the tallest level of
        // both lists sets the row limit.
        var levels = campaign.OnboardingLevels.Concat(campaign.Levels).Select(n => DesignerData.Load<LevelPrefab>(campaign.LevelsFolder + n)).ToList();

        var context = TutorialData.GameCheckContext();

        Assert.Equal(7, context.GridColumns);
        // The limit is the largest LevelTotalZ of all levels, so a cell that passes the check may
        // still lie beyond the end of a shorter level.
        Assert.Equal(levels.Max(l => l.LevelTotalZ), context.GridRows);
        Assert.All(campaign.Deck.Deck, card => Assert.True(context.IsCard(card.ID)));
        Assert.All(levels.SelectMany(l => l.LevelUnitsPowerUpPrefabs), p => Assert.True(context.IsPowerUp(p.ID)));
        // The campaign's shop and the permanent one.
        Assert.True(context.IsItem("boost_1h") && context.IsItem("gem_pile"));
        // Without these refusals, a check that accepted every id would pass the assertions above.
        Assert.False(context.IsCard("no_such_card") || context.IsPowerUp("no_such_power_up") || context.IsItem("no_such_item"));
    }
}
