/*
 * Exercises the parsers that turn the text arguments of tutorial callbacks into cells, ids,
 * delays, counts and card drops. Each is given good and bad text, and null is the answer for text
 * that can't be read. The culture is switched for the length of each test case, so a parser that
 * leaned on the current culture would fail on the decimal cases.
 */
using System.Globalization;

namespace Korvessa.Game.Tests;

// Parsed under a culture whose decimal mark is a comma: the tutorial file must read the same everywhere.
public sealed class TutoArgsTests : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// xUnit builds a new instance for each case, so the field keeps the previous culture before
    /// this switch and Dispose puts it back afterwards.
    /// </summary>
    public TutoArgsTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");

    public void Dispose() => CultureInfo.CurrentCulture = _culture;

    /// <summary>
    /// Null stands for an unread list, while empty or blank text is a valid list of no cells. One
    /// bad entry spoils the whole list: "3,5|" ends in a blank pair and gives null, not the single
    /// cell (3, 5).
    /// </summary>
    public static TheoryData<string, (int, int)[]?> SlotLists => new()
    {
        { "3,5|4,5", [(3, 5), (4, 5)] },
        { " +3 , 5 | -1,12 ", [(3, 5), (-1, 12)] },
        { "", [] },
        { "   ", [] },
        { "3;5", null },
        { "3,5|", null },
        { "3,5,6", null },
        { "3.5,2", null },
        { "x,2", null },
    };

    [Theory]
    [MemberData(nameof(SlotLists))]
    public void A_slot_list_is_column_row_pairs_and_anything_else_is_unread(string text, (int, int)[]? cells)
    {
        var parsed = TutoArgs.ParseSlotList(text);
        if (cells is null) Assert.Null(parsed);
        else Assert.Equal(cells, parsed!.Select(c => (c.X, c.Z)));
    }

    /// <summary>
    /// Blank text gives null here, unlike a slot list, where it gives an empty one.
    /// </summary>
    [Theory]
    [InlineData(" DZCrate | FirstEnemy ", new[] { "DZCrate", "FirstEnemy" })]
    [InlineData("Door", new[] { "Door" })]
    [InlineData("A||B", null)]
    [InlineData(" ", null)]
    public void Ids_are_trimmed_and_a_blank_one_leaves_the_list_unread(string text, string[]? ids) =>
        Assert.Equal(ids, TutoArgs.ParseIdList(text));

    /// <summary>
    /// Under the German culture "1,5" would read as one and a half, so its refusal shows that the
    /// point alone is accepted.
    /// </summary>
    [Theory]
    [InlineData("Next|1.5", "Next", 1.5f)]
    [InlineData("Next| 2 ", "Next", 2f)]
    [InlineData("Next|1,5", null, 0f)]
    [InlineData("Next", null, 0f)]
    [InlineData("|1", null, 0f)]
    [InlineData("Next|NaN", null, 0f)]
    [InlineData("Next|", null, 0f)]
    public void The_delay_after_the_bar_is_read_with_a_point_whatever_the_culture(string text, string? eventID, float delay)
    {
        var parsed = TutoArgs.ParseEventAndDelay(text);
        if (eventID is null) Assert.Null(parsed);
        else Assert.Equal((eventID, delay), parsed);
    }

    /// <summary>
    /// A negative count is still read: the parser checks the form of the number, not its range.
    /// </summary>
    [Theory]
    [InlineData("boost_12h|3", "boost_12h", 3)]
    [InlineData("boost_12h| -2 ", "boost_12h", -2)]
    [InlineData("boost_12h|2.5", null, 0)]
    [InlineData("|2", null, 0)]
    [InlineData("boost_12h", null, 0)]
    public void An_item_and_count_is_an_id_a_bar_and_a_whole_number(string text, string? item, int count)
    {
        var parsed = TutoArgs.ParseItemAndCount(text);
        if (item is null) Assert.Null(parsed);
        else Assert.Equal((item, count), parsed);
    }

    [Fact]
    public void Card_drops_keep_their_order_and_trim_their_ids()
    {
        Assert.Equal([("hq_logistics", 3), ("sniper", 2)], TutoArgs.ParseCardDrops("hq_logistics,3| sniper ,2"));
        // A good first pair doesn't rescue the list: "hq_logistics,3|" is unread because of the
        // blank entry after the bar.
        foreach (var unread in new[] { "hq_logistics", "hq_logistics,2.5", ",3", "hq_logistics,3|", "" })
            Assert.Null(TutoArgs.ParseCardDrops(unread));
    }
}
