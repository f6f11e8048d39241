/*
 * Checks how ConsoleLineWrap breaks text, using a measure that makes widths easy to count by hand.
 */
using Korvessa.Desktop;

namespace Korvessa.Desktop.Tests;

public class ConsoleLineWrapTests
{
    // Every character is 1 wide, so widths are character counts.
    private static List<string> Wrap(string text, float width)
    {
        var lines = new List<string>();
        ConsoleLineWrap.Wrap(text, width, s => s.Length, lines);
        return lines;
    }

    /// <summary>
    /// At width 9, "one two" (7) cannot take " three" (13), and "three four" (10) is too wide as
    /// well; at width 13 the first three words fit exactly. Width 0 still puts one character on
    /// each line, so wrapping always moves on.
    /// </summary>
    [Theory]
    [InlineData("", 10, new[] { "" })]
    [InlineData("short", 10, new[] { "short" })]
    [InlineData("exactly10!", 10, new[] { "exactly10!" })]
    [InlineData("one two three four", 9, new[] { "one two", "three", "four" })]
    [InlineData("one two three four", 13, new[] { "one two three", "four" })]
    [InlineData("spaces    between", 8, new[] { "spaces", "between" })]
    [InlineData("averyveryverylongword end", 8, new[] { "averyver", "yverylon", "gword", "end" })]
    [InlineData("/a/path/without/spaces/at/all", 10, new[] { "/a/path/wi", "thout/spac", "es/at/all" })]
    [InlineData("abc", 0, new[] { "a", "b", "c" })]
    public void A_long_line_breaks_at_spaces_and_inside_a_word_only_when_the_word_is_too_wide(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Wrap(text, width));
    }

    [Fact]
    public void No_character_is_lost_and_no_line_is_wider_than_the_width()
    {
        var text = "[Warning] Cannot write the screenshot: the folder \"/tmp/a very long folder name/that goes on\" does not exist.";

        var lines = Wrap(text, 17);

        Assert.All(lines, l => Assert.True(l.Length <= 17, l));
        // Spaces at a break are dropped, so both sides are compared without spaces; the other
        // characters must survive in order.
        Assert.Equal(text.Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
    }
}
