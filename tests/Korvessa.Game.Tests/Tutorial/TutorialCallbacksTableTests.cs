/*
 * Covers the table that maps callback names to operations of TutorialManager. Validate is what the
 * loader uses to refuse a bad entry: it returns null for a good one and otherwise a message,
 * judged against a TutorialCheckContext of grid size and known ids. Run does the call on a live
 * manager and only logs when the name or argument is wrong. One test walks
 * TutorialCallbacks.ByName with reflection, so an entry without a matching public method fails
 * here and not in play.
 */
using System.Reflection;
using System.Text.Json;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class TutorialCallbacksTableTests
{
    private static readonly TutorialCheckContext _context = new(
        7, 30,
        id => id is "jeep_profits" or "hq_logistics",
        id => id == "GrenadePU",
        id => id == "boost_12h");

    /// <summary>
    /// Keeps the grid and the items but knows no card and no power-up, so ids built into a callback
    /// fail the check.
    /// </summary>
    private static readonly TutorialCheckContext _bare = _context with { IsCard = _ => false, IsPowerUp = _ => false };

    /// <summary>
    /// Entries go through JSON because the kind of an argument follows from how it is written: 12
    /// is a number, "12" a text, and a missing Arg is reported as (none).
    /// </summary>
    private static TutoCallbackEntry Entry(string json) => JsonSerializer.Deserialize<TutoCallbackEntry>(json)!;

    /// <summary>
    /// A null error means the entry is accepted; otherwise the whole message must match. Cells
    /// count from 0, so with 7 columns and 30 rows the last cell is 6,29, and both 7,5 and 3,30
    /// fall outside. 3000000000 has no fraction but exceeds the int range, so it is not a whole
    /// number here. An empty list is valid for SetTutoHandTargets but not for DragFirstUnitToSlot,
    /// which needs a cell.
    /// </summary>
    public static TheoryData<string, string?> Entries => new()
    {
        { """{"Call":"LockBuyButton","Arg":true}""", null },
        { """{"Call":"Nope"}""", "is not a known tutorial callback" },
        { """{"Call":"LockBuyButton"}""", "takes a flag (true or false), not (none)" },
        { """{"Call":"LockBuyButton","Arg":1}""", "takes a flag (true or false), not 1" },
        { """{"Call":"Save","Arg":true}""", "takes no argument, not true" },
        { """{"Call":"SetScrollPositionAndLockScrolling","Arg":12}""", null },
        { """{"Call":"SetScrollPositionAndLockScrolling","Arg":12.5}""", null },
        { """{"Call":"SetScrollPositionAndLockScrolling","Arg":"12"}""", "takes a number, not \"12\"" },
        { """{"Call":"FocusOnDropZone","Arg":2}""", null },
        { """{"Call":"FocusOnDropZone","Arg":2.5}""", "takes a whole number, not 2.5" },
        { """{"Call":"FocusOnDropZone","Arg":3000000000}""", "takes a whole number, not 3000000000" },
        { """{"Call":"SetRestrictedSlots","Arg":"3,5|4,5"}""", null },
        { """{"Call":"SetRestrictedSlots","Arg":"3,5|7,5"}""", "names the cell 7,5, outside the grid of 7 columns and 30 rows" },
        { """{"Call":"HighlightSlots","Arg":"3,30"}""", "names the cell 3,30, outside the grid of 7 columns and 30 rows" },
        { """{"Call":"ClearSlotsHighlight","Arg":"-1,2"}""", "names the cell -1,2, outside the grid of 7 columns and 30 rows" },
        { """{"Call":"SetRestrictedSlots","Arg":"3;5"}""", "\"3;5\" is not a slot list (\"column,row|column,row\")" },
        { """{"Call":"DragFirstUnitToSlot","Arg":""}""", "names no cell" },
        { """{"Call":"SetTutoHandTargets","Arg":""}""", null },
        { """{"Call":"SetTutoHandTargets","Arg":"1,2|3"}""", "\"1,2|3\" is not a slot list (\"column,row|column,row\")" },
        { """{"Call":"TriggerEventAfterXSeconds","Arg":"Next|1.5"}""", null },
        { """{"Call":"TriggerEventAfterXSeconds","Arg":"Next|1,5"}""", "\"Next|1,5\" is not an event and a delay (\"eventID|seconds\")" },
        { """{"Call":"TriggerEventAfterDialogue","Arg":" "}""", "names no event" },
        { """{"Call":"GiveItems","Arg":"boost_12h|2"}""", null },
        { """{"Call":"GiveItems","Arg":"ghost|2"}""", "names the item \"ghost\", which the shop does not have" },
        { """{"Call":"GiveItems","Arg":"boost_12h"}""", "\"boost_12h\" is not an item and a count (\"itemID|count\")" },
        { """{"Call":"SetNextCardDrops","Arg":"hq_logistics,3|jeep_profits,1"}""", null },
        { """{"Call":"SetNextCardDrops","Arg":"hq_logistics,3|ghost,1"}""", "names the card \"ghost\", which the deck does not have" },
        { """{"Call":"SetNextCardDrops","Arg":"hq_logistics"}""", "\"hq_logistics\" is not card drops (\"cardID,amount|cardID,amount\")" },
        { """{"Call":"SetEnemyOneShottableOnly","Arg":" DZCrate | FirstEnemy "}""", null },
        { """{"Call":"ResetEnemyOneShottableOnly","Arg":"DZCrate||FirstEnemy"}""", "\"DZCrate||FirstEnemy\" is not an id list (\"id|id\")" },
        { """{"Call":"SetNextUpgradeCurrencyDrop","Arg":10}""", null },
        { """{"Call":"DropGrenadeLoot"}""", null },
        { """{"Call":"GuideToUpgradeJeepProfits"}""", null },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void The_loader_check_names_what_is_wrong_with_an_entry(string json, string? error) =>
        Assert.Equal(error, TutorialCallbacks.Validate(Entry(json), _context));

    /// <summary>
    /// These entries carry no Arg, so the id in each message comes from the callback itself. The
    /// same calls pass with _context, where the ids exist.
    /// </summary>
    [Theory]
    [InlineData("DropGrenadeLoot", "needs the power-up \"GrenadePU\", which no level has")]
    [InlineData("GuideToUpgradeJeepProfits", "names the card \"jeep_profits\", which the deck does not have")]
    [InlineData("SetNextUCHalfUpgradeCurrencyInOrderToBuyCard", "names the card \"jeep_profits\", which the deck does not have")]
    public void A_callback_that_names_its_own_id_is_rejected_when_the_data_lacks_it(string call, string error) =>
        Assert.Equal(error, TutorialCallbacks.Validate(new TutoCallbackEntry { Call = call }, _bare));

    // The table dispatches to the manager's public operation of the same name, with the argument's type.
    [Fact]
    public void Every_callback_is_a_public_operation_of_the_manager_taking_its_argument()
    {
        // Every TutoArgumentKind used in the table needs a row here, or the lookup in the loop
        // throws. Null stands for no parameter.
        var parameter = new Dictionary<TutoArgumentKind, Type?>
        {
            [TutoArgumentKind.None] = null,
            [TutoArgumentKind.Flag] = typeof(bool),
            [TutoArgumentKind.WholeNumber] = typeof(int),
            [TutoArgumentKind.DecimalNumber] = typeof(float),
            [TutoArgumentKind.Text] = typeof(string),
        };
        foreach (var (name, callback) in TutorialCallbacks.ByName)
        {
            var type = parameter[callback.Argument];
            // Passing the parameter types picks the overload that fits. Type.EmptyTypes asks for
            // the one without parameters, as a null array would make GetMethod throw.
            var method = typeof(TutorialManager).GetMethod(name, BindingFlags.Public | BindingFlags.Instance, type is null ? Type.EmptyTypes : [type]);
            Assert.True(method is not null, name + " has no public operation taking " + (type?.Name ?? "nothing"));
        }
    }

    [Fact]
    public void An_unknown_name_or_an_argument_of_the_wrong_kind_is_logged_at_run_and_nothing_is_called()
    {
        // The class has no scene fixture, so the engine is reset before the manager is made and
        // again at the end, to leave no object behind for other tests.
        EngineLoop.Reset();
        var manager = new SceneObject("Tutorial").AddComponent<TutorialManager>();
        using var log = Log.Capture();

        TutorialCallbacks.Run(manager, new TutoCallbackEntry { Call = "Nope" });
        TutorialCallbacks.Run(manager, new TutoCallbackEntry { Call = "ShowLockedEnemyPicto", Arg = TutoArgument.Of("yes") });

        // ShowLocker is static state, so it is read from the class. It must still be false after
        // the refused ShowLockedEnemyPicto call.
        Assert.False(TutorialManager.ShowLocker);
        Assert.Equal(["Unknown tutorial callback: Nope", "Tutorial callback ShowLockedEnemyPicto takes no argument, not \"yes\": nothing done"], log.Messages);
        EngineLoop.Reset();
    }
}
