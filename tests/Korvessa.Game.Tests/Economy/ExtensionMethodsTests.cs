/*
 * Checks extension methods that need no scene: time formatting, list helpers, random picks,
 * shuffles, remapping and logging. The random helpers draw from the static SharedRandom, so tests
 * whose outcome depends on particular draws seed it first. Log output is read back through a
 * capture that lasts until the end of its test.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public class ExtensionMethodsTests
{
    /// <summary>
    /// Only the largest unit is shown and the remainder is dropped: 125 seconds gives 2m. Below a
    /// minute the value is rounded up to a multiple of five, so 7 gives 10s and 59.5 gives 60s,
    /// while exactly 60 switches to 1m. Half a second already gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(86400 + 60, "1D")]
    [InlineData(3 * 86400 + 7200, "3D")]
    [InlineData(3700, "1h")]
    [InlineData(125, "2m")]
    [InlineData(60, "1m")]
    [InlineData(59.5, "60s")]
    [InlineData(7, "10s")]
    [InlineData(5, "5s")]
    [InlineData(1, "5s")]
    [InlineData(0.5, "")]
    [InlineData(0, "")]
    public void Format_time_shows_the_largest_unit(double seconds, string expected) =>
        Assert.Equal(expected, ExtensionMethods.FormatTime(seconds));

    [Fact]
    public void Add_once_adds_only_missing_items()
    {
        var list = new List<string> { "a" };
        Assert.False(list.AddOnce("a"));
        Assert.True(list.AddOnce("b"));
        Assert.Equal(["a", "b"], list);
    }

    [Fact]
    public void Random_item_of_one_draws_nothing_and_of_none_is_default()
    {
        SharedRandom.InitState(3);
        var before = SharedRandom.CurrentState;
        Assert.Equal("only", new List<string> { "only" }.RandomItem());
        // A list of one must not advance the shared generator, or seeded sequences drawn
        // afterwards would change.
        Assert.Equal(before, SharedRandom.CurrentState);
        Assert.Null(new List<string>().RandomItem());
        // For value types the default looks like a real item, so callers that may pass an empty
        // list have to check for it themselves.
        Assert.Equal(0, Array.Empty<int>().RandomItem());

        var seen = new HashSet<int>();
        // With even odds, the chance of missing one of three values in 200 draws is around 1 in
        // 10^34.
        for (var i = 0; i < 200; i++) seen.Add(new[] { 1, 2, 3 }.RandomItem());
        Assert.Equal([1, 2, 3], seen.Order());
    }

    [Fact]
    public void Shuffles_keep_the_elements_and_the_range_bounds()
    {
        SharedRandom.InitState(9);
        var list = Enumerable.Range(0, 20).ToList();
        list.Shuffle();
        // This holds because of the fixed seed; a shuffle may in principle return the original
        // order.
        Assert.NotEqual(Enumerable.Range(0, 20), list);
        Assert.Equal(Enumerable.Range(0, 20), list.Order());

        var ranged = Enumerable.Range(0, 10).ToList();
        // Position 6 is the last one allowed to change: 0 to 2 and 7 to 9 must stay in place,
        // while 3 to 6 may come in any order.
        ranged.Shuffle(3, 6);
        Assert.Equal([0, 1, 2], ranged.Take(3));
        Assert.Equal([7, 8, 9], ranged.Skip(7));
        Assert.Equal([3, 4, 5, 6], ranged.Skip(3).Take(4).Order());

        var a = Enumerable.Range(0, 10).ToList();
        var b = Enumerable.Range(0, 10).ToList();
        // Two generators with equal seeds give equal lists only if this overload draws from the
        // one passed in and not from the shared one.
        a.Shuffle(new Random(4));
        b.Shuffle(new Random(4));
        Assert.Equal(a, b);
    }

    [Fact]
    public void Seeded_shuffle_is_reproducible()
    {
        SharedRandom.InitState(21);
        var a = Enumerable.Range(0, 8).ToList();
        a.Shuffle();
        // Without seeding again, the second shuffle would continue the first one's sequence and
        // give another order.
        SharedRandom.InitState(21);
        var b = Enumerable.Range(0, 8).ToList();
        b.Shuffle();
        Assert.Equal(a, b);
    }

    [Fact]
    public void Random_enum_item_covers_the_enumeration()
    {
        var seen = new HashSet<ExtensionMethods.Axis>();
        for (var i = 0; i < 100; i++) seen.Add(ExtensionMethods.RandomEnumItem<ExtensionMethods.Axis>());
        Assert.Equal(Enum.GetValues<ExtensionMethods.Axis>(), seen.Order());
    }

    [Fact]
    public void Remap_and_logs()
    {
        Assert.Equal(75f, 0.5f.Remap(0, 1, 50, 100));
        // The target range may run downwards: 3 is the top of 1 to 3 and so maps to its end, -1.
        Assert.Equal(-1f, 3f.Remap(1, 3, 1, -1));
        using var cap = Log.Capture();
        new[] { "x", "y" }.Log();
        42.LogColored("red");
        Assert.Equal(["ts[0] : x", "ts[1] : y", "<color=red>42</color>"], cap.Messages);
    }
}
