/*
 * Maps the callback names found in designer data to calls on TutorialManager. The table is built
 * once, by small factories that wrap each handler so that it takes its own payload out of a
 * TutoArgument. Run looks the name up, checks the argument's kind and calls the handler; Validate
 * does the same lookup and kind check, then also judges the content against a
 * TutorialCheckContext. Run skips that content check, so a handler can still be given a badly
 * formed text. Errors are sentence fragments meant to follow the callback's name, and null means
 * no error.
 */
using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>One tutorial callback: the argument it takes, what it does, and a check of a designer's argument.</summary>
public sealed record TutorialCallback(string Name, TutoArgumentKind Argument, Action<TutorialManager, TutoArgument> Run, Func<TutoArgument, TutorialCheckContext, string?>? Check = null);

/// <summary>The tutorial callbacks by name: the table a step's bound calls are dispatched through.</summary>
public static class TutorialCallbacks
{
    /// <summary>
    /// DropGrenadeLoot takes no argument, so its check looks for this fixed id in the context
    /// instead.
    /// </summary>
    public const string GrenadePowerUpID = "GrenadePU";

    /// <summary>
    /// Filled during type initialization, so an exception in Build, such as one for a duplicate
    /// name, surfaces at the first use of this class.
    /// </summary>
    private static readonly Dictionary<string, TutorialCallback> _byName = Build();

    public static IReadOnlyDictionary<string, TutorialCallback> ByName => _byName;

    /// <summary>
    /// On a miss the callback is null in spite of its type, so read it only after a true result.
    /// </summary>
    public static bool TryGet(string name, out TutorialCallback callback) => _byName.TryGetValue(name, out callback!);

    /// <summary>
    /// What is wrong with an entry as designer data (unknown name, argument of the wrong kind or format,
    /// a cell off the grid, an id the data lacks), or null when it is sound.
    /// </summary>
    public static string? Validate(TutoCallbackEntry entry, TutorialCheckContext context)
    {
        if (!TryGet(entry.Call, out var callback)) return "is not a known tutorial callback";
        // The kind must be judged first, because content checks read Text, which is empty for
        // other kinds. A number 3 given to SetRestrictedSlots is thus reported as "takes a text,
        // not 3" and not as "names no cell". A callback without a check passes on its kind alone.
        return KindError(callback, entry.Arg) ?? callback.Check?.Invoke(entry.Arg, context);
    }

    /// <summary>
    /// A bad entry is logged and skipped without an exception, so TutoCallback.Invoke goes on to
    /// the step's next entry. Exceptions thrown by a handler are not caught here.
    /// </summary>
    public static void Run(TutorialManager manager, TutoCallbackEntry entry)
    {
        if (!TryGet(entry.Call, out var callback))
        {
            Log.Error("Unknown tutorial callback: " + entry.Call);
            return;
        }

        if (KindError(callback, entry.Arg) is { } error)
        {
            Log.Error("Tutorial callback " + entry.Call + " " + error + ": nothing done");
            return;
        }

        // Placed after both checks and before the handler: a refused entry leaves the manager
        // untouched, and whatever the handler sets comes after this call.
        manager.ForgetStepStateOfLastGame();
        callback.Run(manager, entry.Arg);
    }

    private static string? KindError(TutorialCallback callback, TutoArgument arg)
    {
        // A whole number passes where a decimal is asked, but not the reverse: 3 suits both, 3.0
        // only a decimal callback. The int range is tested here because the Whole factory casts to
        // int, so 2147483648 is refused before it could wrap.
        var accepted = callback.Argument switch
        {
            TutoArgumentKind.DecimalNumber => arg.IsNumber,
            TutoArgumentKind.WholeNumber => arg.Kind == TutoArgumentKind.WholeNumber && arg.Whole is >= int.MinValue and <= int.MaxValue,
            var kind => arg.Kind == kind,
        };
        if (accepted) return null;
        return callback.Argument switch
        {
            TutoArgumentKind.None => "takes no argument, not " + arg,
            TutoArgumentKind.Flag => "takes a flag (true or false), not " + arg,
            TutoArgumentKind.WholeNumber => "takes a whole number, not " + arg,
            TutoArgumentKind.DecimalNumber => "takes a number, not " + arg,
            _ => "takes a text, not " + arg,
        };
    }

    /// <summary>
    /// Each key comes from nameof, so renaming a TutorialManager method also changes the name that
    /// tutorial files must use. A new callback needs one row here, made with the factory for its
    /// argument kind.
    /// </summary>
    private static Dictionary<string, TutorialCallback> Build()
    {
        // Most rows check only their own argument, but a check may also cover data the handler
        // depends on: GuideToUpgradeJeepProfits takes no argument, yet it validates only if the
        // deck has the guided card.
        TutorialCallback[] all =
        [
            // Flow and persistence
            Text(nameof(TutorialManager.TriggerEventAfterXSeconds), (m, t) => m.TriggerEventAfterXSeconds(t), EventAndDelay),
            Text(nameof(TutorialManager.TriggerEventAfterDialogue), (m, t) => m.TriggerEventAfterDialogue(t), EventId),
            None(nameof(TutorialManager.CloseAllPopUps), m => m.CloseAllPopUps()),
            None(nameof(TutorialManager.Save), m => m.Save()),
            None(nameof(TutorialManager.HQArrival), m => m.HQArrival()),
            Text(nameof(TutorialManager.GiveItems), (m, t) => m.GiveItems(t), ItemAndCount),

            // Camera
            None(nameof(TutorialManager.ResetGameplayCameraPresetOffset), m => m.ResetGameplayCameraPresetOffset()),
            Flag(nameof(TutorialManager.LockScrolling), (m, f) => m.LockScrolling(f)),
            Decimal(nameof(TutorialManager.SetScrollPositionAndLockScrolling), (m, z) => m.SetScrollPositionAndLockScrolling(z)),

            // Board restrictions and highlights
            Text(nameof(TutorialManager.SetRestrictedSlots), (m, t) => m.SetRestrictedSlots(t), SomeCells),
            None(nameof(TutorialManager.ClearRestrictedSlots), m => m.ClearRestrictedSlots()),
            Text(nameof(TutorialManager.HighlightSlots), (m, t) => m.HighlightSlots(t), SomeCells),
            Text(nameof(TutorialManager.ClearSlotsHighlight), (m, t) => m.ClearSlotsHighlight(t), SomeCells),
            None(nameof(TutorialManager.ClearColumnsHighlight), m => m.ClearColumnsHighlight()),
            Flag(nameof(TutorialManager.ActivateAutoHighlight), (m, f) => m.ActivateAutoHighlight(f)),
            Flag(nameof(TutorialManager.SetAutoHighlightForEnemies), (m, f) => m.SetAutoHighlightForEnemies(f)),
            Flag(nameof(TutorialManager.LockPlayerMovements), (m, f) => m.LockPlayerMovements(f)),
            Flag(nameof(TutorialManager.ForceMerge), (m, f) => m.ForceMerge(f)),
            Text(nameof(TutorialManager.SetEnemyOneShottableOnly), (m, t) => m.SetEnemyOneShottableOnly(t), IdList),
            Text(nameof(TutorialManager.ResetEnemyOneShottableOnly), (m, t) => m.ResetEnemyOneShottableOnly(t), IdList),
            None(nameof(TutorialManager.ShowLockedEnemyPicto), m => m.ShowLockedEnemyPicto()),
            None(nameof(TutorialManager.ClearLockedEnemyPicto), m => m.ClearLockedEnemyPicto()),

            // Interface switches
            Flag(nameof(TutorialManager.LockBuyButton), (m, f) => m.LockBuyButton(f)),
            Flag(nameof(TutorialManager.EnableShopCardListWheelAndEvent), (m, f) => m.EnableShopCardListWheelAndEvent(f)),
            Flag(nameof(TutorialManager.EnableCollection), (m, f) => m.EnableCollection(f)),
            Flag(nameof(TutorialManager.ShowSmallButtons), (m, f) => m.ShowSmallButtons(f)),
            Flag(nameof(TutorialManager.SetPassiveIncomeActivity), (m, f) => m.SetPassiveIncomeActivity(f)),
            Flag(nameof(TutorialManager.BlockHCUpgrades), (m, f) => m.BlockHCUpgrades(f)),

            // Scripted loot and chest contents
            Flag(nameof(TutorialManager.EnableDropLoots), (m, f) => m.EnableDropLoots(f)),
            Flag(nameof(TutorialManager.SetDropLootUnitOnly), (m, f) => m.SetDropLootUnitOnly(f)),
            None(nameof(TutorialManager.DropUnitLoot), m => m.DropUnitLoot()),
            None(nameof(TutorialManager.DropGrenadeLoot), m => m.DropGrenadeLoot(), c => PowerUp(c, GrenadePowerUpID)),
            Text(nameof(TutorialManager.SetNextCardDrops), (m, t) => m.SetNextCardDrops(t), CardDrops),
            Whole(nameof(TutorialManager.SetNextUpgradeCurrencyDrop), (m, n) => m.SetNextUpgradeCurrencyDrop(n)),
            None(nameof(TutorialManager.SetNextUCHalfUpgradeCurrencyInOrderToBuyCard), m => m.SetNextUCHalfUpgradeCurrencyInOrderToBuyCard(), c => Card(c, TutorialManager.GuidedUpgradeCardID)),
            None(nameof(TutorialManager.ResetNextCardDrops), m => m.ResetNextCardDrops()),
            None(nameof(TutorialManager.ResetForcedCard), m => m.ResetForcedCard()),

            // Hand guidance
            Text(nameof(TutorialManager.SetTutoHandTargets), (m, t) => m.SetTutoHandTargets(t), AnyCells),
            Text(nameof(TutorialManager.SetTutoHandDragFromCachedSlot), (m, t) => m.SetTutoHandDragFromCachedSlot(t), SomeCells),
            Text(nameof(TutorialManager.DragFirstUnitToSlot), (m, t) => m.DragFirstUnitToSlot(t), SomeCells),
            Flag(nameof(TutorialManager.TrackGrenade), (m, f) => m.TrackGrenade(f)),
            None(nameof(TutorialManager.SetTutoHandWorldOnly), m => m.SetTutoHandWorldOnly()),
            None(nameof(TutorialManager.ResetTutoHand), m => m.ResetTutoHand()),
            None(nameof(TutorialManager.FocusOnBuyButton), m => m.FocusOnBuyButton()),
            None(nameof(TutorialManager.FocusOnCardsListButton), m => m.FocusOnCardsListButton()),
            None(nameof(TutorialManager.FocusOnAdvanceFrontButton), m => m.FocusOnAdvanceFrontButton()),
            Whole(nameof(TutorialManager.FocusOnDropZone), (m, n) => m.FocusOnDropZone(n)),
            None(nameof(TutorialManager.FocusOnPopUpChestPresentationButton), m => m.FocusOnPopUpChestPresentationButton()),
            None(nameof(TutorialManager.ResetTutoHandOnPopUpChestOpening), m => m.ResetTutoHandOnPopUpChestOpening()),
            Whole(nameof(TutorialManager.GuideToAutomationOfDropZone), (m, n) => m.GuideToAutomationOfDropZone(n)),
            None(nameof(TutorialManager.GuideToUpgradeJeepProfits), m => m.GuideToUpgradeJeepProfits(), c => Card(c, TutorialManager.GuidedUpgradeCardID)),
        ];
        // Ordinal keys make names case-sensitive, so "save" does not find Save. ToDictionary
        // throws if two rows share a name.
        return all.ToDictionary(c => c.Name, StringComparer.Ordinal);
    }

    /// <summary>
    /// The handler never sees the argument, and the check gets only the context. An absent check
    /// stays null, so Validate can skip it.
    /// </summary>
    private static TutorialCallback None(string name, Action<TutorialManager> run, Func<TutorialCheckContext, string?>? check = null) =>
        new(name, TutoArgumentKind.None, (m, _) => run(m), check is null ? null : (_, c) => check(c));

    private static TutorialCallback Flag(string name, Action<TutorialManager, bool> run) =>
        new(name, TutoArgumentKind.Flag, (m, a) => run(m, a.Flag));

    /// <summary>
    /// The cast cannot overflow when called through Run, since KindError has already limited the
    /// value to the int range. No check can be passed, so Validate judges these rows by kind and
    /// range alone.
    /// </summary>
    private static TutorialCallback Whole(string name, Action<TutorialManager, int> run) =>
        new(name, TutoArgumentKind.WholeNumber, (m, a) => run(m, (int)a.Whole));

    /// <summary>
    /// Decimal is filled for whole numbers as well, so a designer's 12 arrives as 12f.
    /// </summary>
    private static TutorialCallback Decimal(string name, Action<TutorialManager, float> run) =>
        new(name, TutoArgumentKind.DecimalNumber, (m, a) => run(m, (float)a.Decimal));

    /// <summary>
    /// The check is a required parameter, unlike in None, so a text callback cannot be added
    /// without deciding what its text must look like.
    /// </summary>
    private static TutorialCallback Text(string name, Action<TutorialManager, string> run, Func<string, TutorialCheckContext, string?> check) =>
        new(name, TutoArgumentKind.Text, (m, a) => run(m, a.Text), (a, c) => check(a.Text, c));

    private static string NotA(string text, string format) => "\"" + text + "\" is not " + format;

    /// <summary>
    /// Judges the format only and does not look the event up: "intro|1.5" passes, "intro" fails for
    /// want of a bar.
    /// </summary>
    private static string? EventAndDelay(string text, TutorialCheckContext context) =>
        TutoArgs.ParseEventAndDelay(text) is null ? NotA(text, TutoArgs.EventAndDelayFormat) : null;

    private static string? EventId(string text, TutorialCheckContext context) =>
        string.IsNullOrWhiteSpace(text) ? "names no event" : null;

    /// <summary>
    /// The parser cuts at the last bar, so "a|b|3" means 3 of the item "a|b". The id is not
    /// trimmed, and a blank before the bar becomes part of the id looked up.
    /// </summary>
    private static string? ItemAndCount(string text, TutorialCheckContext context)
    {
        if (TutoArgs.ParseItemAndCount(text) is not { } item) return NotA(text, TutoArgs.ItemAndCountFormat);
        return context.IsItem(item.ItemID) ? null : "names the item \"" + item.ItemID + "\", which the shop does not have";
    }

    /// <summary>
    /// The ids are not looked up. A blank text or a gap, as in "a||b", yields an empty id and
    /// fails.
    /// </summary>
    private static string? IdList(string text, TutorialCheckContext context) =>
        TutoArgs.ParseIdList(text) is null ? NotA(text, TutoArgs.IdListFormat) : null;

    /// <summary>
    /// The first card missing from the deck ends the check, so later ones go unreported until it is
    /// corrected. Amounts only have to be whole numbers.
    /// </summary>
    private static string? CardDrops(string text, TutorialCheckContext context)
    {
        if (TutoArgs.ParseCardDrops(text) is not { } drops) return NotA(text, TutoArgs.CardDropsFormat);
        foreach (var (id, _) in drops)
        {
            if (Card(context, id) is { } error) return error;
        }

        return null;
    }

    // A blank list is allowed only where the callback falls back on the remembered cell.
    private static string? AnyCells(string text, TutorialCheckContext context) => Cells(text, context, blankAllowed: true);

    private static string? SomeCells(string text, TutorialCheckContext context) => Cells(text, context, blankAllowed: false);

    /// <summary>
    /// Tests format, then emptiness, then bounds, and reports the first failure. ParseSlotList
    /// answers null for unreadable text but an empty list for blank text, which is why the two
    /// cases get separate messages.
    /// </summary>
    private static string? Cells(string text, TutorialCheckContext context, bool blankAllowed)
    {
        if (TutoArgs.ParseSlotList(text) is not { } cells) return NotA(text, TutoArgs.SlotListFormat);
        if (cells.Count == 0 && !blankAllowed) return "names no cell";
        foreach (var (x, z) in cells)
        {
            // Cells count from zero: on a grid of 5 columns and 8 rows, 4,7 is the last valid cell
            // and 5,0 is outside.
            if (x < 0 || x >= context.GridColumns || z < 0 || z >= context.GridRows)
                return string.Format(CultureInfo.InvariantCulture, "names the cell {0},{1}, outside the grid of {2} columns and {3} rows", x, z, context.GridColumns, context.GridRows);
        }

        return null;
    }

    /// <summary>
    /// Shared by CardDrops, which passes ids from the designer's text, and by rows whose handlers
    /// rely on a fixed card.
    /// </summary>
    private static string? Card(TutorialCheckContext context, string id) =>
        context.IsCard(id) ? null : "names the card \"" + id + "\", which the deck does not have";

    private static string? PowerUp(TutorialCheckContext context, string id) =>
        context.IsPowerUp(id) ? null : "needs the power-up \"" + id + "\", which no level has";
}
