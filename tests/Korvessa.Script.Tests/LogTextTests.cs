/*
 * Checks LogText.Excerpt: control and format characters and lone surrogates become visible
 * escapes, while tabs, accents and surrogate pairs stay, and line breaks stay only on request.
 */
using Tamber;

namespace Korvessa.Script.Tests;

/// <summary>Outside text shown in the log: escaped and cut short.</summary>
public class LogTextTests
{
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("a\0b\nc\rd\te", "a\\0b\\nc\\rd\te")]
    [InlineData("bell\u0007 escape\u001b", "bell\\u0007 escape\\u001b")]
    [InlineData("right-to-left \u202eevil", "right-to-left \\u202eevil")]
    [InlineData("a pair \ud83d\ude00 stays", "a pair \ud83d\ude00 stays")]
    [InlineData("accents stay: \u00e9t\u00e9", "accents stay: \u00e9t\u00e9")]
    public void Control_and_format_characters_are_escaped(string text, string shown)
    {
        Assert.Equal(shown, LogText.Excerpt(text));
    }

    [Fact]
    public void A_long_text_is_cut_with_its_length_told()
    {
        // The input has 1 + 1 + (1048576 - 2) characters. The limit of 3 keeps "abc", and the
        // number shown is the full length, not the count cut off.
        Assert.Equal("abc… (1048576 characters)", LogText.Excerpt(new string('a', 1) + new string('b', 1) + new string('c', (1 << 20) - 2), 3));
        Assert.Equal("line one\nline two", LogText.Excerpt("line one\nline two", keepLineBreaks: true));
        Assert.Equal("null", LogText.Excerpt(null));
        // built here: test data in attributes cannot carry a lone surrogate
        Assert.Equal("lone \\ud800 surrogate", LogText.Excerpt("lone " + (char)0xD800 + " surrogate"));
    }
}
