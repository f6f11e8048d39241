/*
 * Checks how text is revealed character by character: Prefix(n) ends at the nth visible character,
 * and a tag passed on the way is added whole and not counted.
 */
namespace Korvessa.Game.Tests;

public sealed class TypedTextTests
{
    [Theory]
    [InlineData("abc", new[] { "", "a", "ab", "abc" })]
    [InlineData("a<b>bc</b>d", new[] { "", "a", "a<b>b", "a<b>bc", "a<b>bc</b>d" })]
    [InlineData("<color=#B5FF07><b>go</b></color>!", new[] { "", "<color=#B5FF07><b>g", "<color=#B5FF07><b>go", "<color=#B5FF07><b>go</b></color>!" })]
    [InlineData("1 < 2 <x>", new[] { "", "1", "1 ", "1 <", "1 < ", "1 < 2", "1 < 2 ", "1 < 2 <", "1 < 2 <x", "1 < 2 <x>" })]
    public void Typing_shows_whole_tags_with_the_characters_before_them(string text, string[] prefixes)
    {
        var typed = new TypedText(text);
        // Prefix 0 is the empty start, so "a<b>bc</b>d" has five prefixes but four visible
        // characters.
        Assert.Equal(prefixes.Length - 1, typed.VisibleLength);
        Assert.Equal(prefixes, Enumerable.Range(0, prefixes.Length).Select(typed.Prefix));
        Assert.Equal(text, typed.Prefix(prefixes.Length + 5));
    }
}
