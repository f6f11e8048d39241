/*
 * Turns label markup into plain text plus a list of runs that cover it in order. Parse scans the
 * source once and offers each bracketed span to TryApplyTag, which pushes or pops the stacks in
 * ParseState or finds a sprite. When a tag is accepted, Flush closes the run collected so far
 * under the old style, and the new style is then read from the stack tops. Colour, size, bold and
 * monospace have separate stacks, so their tags may close in any order.
 */
using System.Globalization;
using System.Text;

namespace Korvessa.Engine;

/// <summary>
/// Splits a label into styled runs. Known tags: &lt;color=#hex|name&gt;, &lt;size=n|n%|nem|+n|-n&gt;,
/// &lt;mspace=n|nem&gt;, &lt;b&gt; and their closings, and &lt;sprite name=X&gt; / &lt;sprite index=N&gt;.
/// Anything else in angle brackets (an unknown tag, a bad value, a sprite the atlas lacks) stays
/// visible as written, so a typo shows up on screen instead of vanishing.
/// </summary>
public static class RichTextParser
{
    private static readonly Dictionary<string, Color> _namedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new(0f, 0f, 0f),
        ["blue"] = new(0f, 0f, 1f),
        ["green"] = new(0f, 1f, 0f),
        ["orange"] = new(1f, 0.5f, 0f),
        ["purple"] = new(0.63f, 0.13f, 0.94f),
        ["red"] = new(1f, 0f, 0f),
        ["white"] = new(1f, 1f, 1f),
        ["yellow"] = new(1f, 1f, 0f),
    };

    /// <summary>
    /// Parses <paramref name="source"/> into <paramref name="visible"/> (the characters to draw) and
    /// <paramref name="runs"/>; both are cleared first. With <paramref name="rich"/> off every
    /// character is literal.
    /// </summary>
    public static void Parse(string source, Color baseColor, float baseSize, bool baseBold, bool rich, StringBuilder visible, List<TextRun> runs)
    {
        visible.Clear();
        runs.Clear();
        var style = new Style(baseColor, baseSize, baseBold, 0f);
        var state = new ParseState(baseColor, baseSize, baseBold);
        var runStart = 0;

        for (var i = 0; i < source.Length; i++)
        {
            if (rich && source[i] == '<')
            {
                // Without a later '>' this is -1 and the '<' is drawn. A refused tag costs only
                // its '<': in "<<b>" the span "<b" fails, one '<' is appended, and the next pass
                // accepts "<b>".
                var close = source.IndexOf('>', i + 1);
                if (close > i && TryApplyTag(source.AsSpan(i + 1, close - i - 1), state, out var sprite))
                {
                    // The stacks have already changed here but style has not, so the flush must
                    // precede the reassignment below. "ab<b>c" gives run 0..2 in the base style,
                    // then a bold run starting at 2.
                    Flush(visible, runs, ref runStart, style);
                    if (sprite is not null)
                    {
                        // A sprite run has length 0 and marks a position between characters; it
                        // adds nothing to the visible text.
                        runs.Add(new TextRun(visible.Length, 0, style.Color, style.Size, style.Bold, style.Monospace, sprite));
                    }

                    style = state.Current;
                    i = close;
                    continue;
                }
            }

            visible.Append(source[i]);
        }

        // Emits the text after the last accepted tag, which would otherwise belong to no run.
        Flush(visible, runs, ref runStart, style);
    }

    private static void Flush(StringBuilder visible, List<TextRun> runs, ref int runStart, Style style)
    {
        // Adjacent tags leave no text between them, so "<b><color=red>x" yields one run, not empty
        // ones.
        if (visible.Length > runStart)
            runs.Add(new TextRun(runStart, visible.Length - runStart, style.Color, style.Size, style.Bold, style.Monospace));
        runStart = visible.Length;
    }

    private static bool TryApplyTag(ReadOnlySpan<char> tag, ParseState state, out Sprite? sprite)
    {
        sprite = null;
        var equals = tag.IndexOf('=');
        var name = (equals < 0 ? tag : tag[..equals]).Trim();
        var value = equals < 0 ? ReadOnlySpan<char>.Empty : Unquote(tag[(equals + 1)..].Trim());

        // Tag names match case-sensitively, so "<B>" stays visible, while colour names ignore
        // case. A case whose value fails to parse falls through to the final return false.
        switch (name)
        {
            case "b" when equals < 0:
                state.Bold.Push(true);
                return true;
            case "/b":
                return state.Bold.Pop();
            case "color" when TryParseColor(value, out var color):
                state.Colors.Push(color);
                return true;
            case "/color":
                return state.Colors.Pop();
            case "size" when TryParseSize(value, state.BaseSize, state.Sizes.Top, out var size):
                state.Sizes.Push(size);
                return true;
            case "/size":
                return state.Sizes.Pop();
            case "mspace" when TryParseLength(value, state.Sizes.Top, out var advance):
                state.Monospace.Push(advance);
                return true;
            case "/mspace":
                return state.Monospace.Pop();
        }

        // The name is everything before the first '=', so "<sprite name=X>" arrives as "sprite
        // name" with value "X". The whitespace test rejects names such as "sprites".
        if (name.StartsWith("sprite") && name.Length > "sprite".Length && char.IsWhiteSpace(name["sprite".Length]))
        {
            var attribute = name["sprite".Length..].Trim();
            sprite = attribute switch
            {
                "name" => SpriteAtlas.Find(value.ToString()),
                "index" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var index) => SpriteAtlas.GetInline(index),
                _ => null,
            };
            return sprite is not null;
        }

        return false;
    }

    /// <summary>
    /// The length check keeps a lone quote from being sliced with a start past its end, which would
    /// throw.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && value[0] == '"' && value[^1] == '"' ? value[1..^1] : value;

    private static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.IsEmpty) return false;
        if (value[0] == '#') return Color.TryParseHtml(value.ToString(), out color);
        return _namedColors.TryGetValue(value.ToString(), out color);
    }

    /// <summary>
    /// Percent and em scale the label's base size, while a signed value adjusts the size in force.
    /// With base 20 and current 30, "150%" gives 30, "2em" gives 40 and "+4" gives 34.
    /// </summary>
    private static bool TryParseSize(ReadOnlySpan<char> value, float baseSize, float current, out float size)
    {
        size = 0f;
        if (value.IsEmpty) return false;
        if (value[^1] == '%')
        {
            if (!TryParseNumber(value[..^1], out var percent)) return false;
            size = baseSize * percent / 100f;
        }
        else if (value[0] is '+' or '-')
        {
            if (!TryParseNumber(value[1..], out var delta)) return false;
            size = current + (value[0] == '+' ? delta : -delta);
        }
        else if (!TryParseLength(value, baseSize, out size))
        {
            return false;
        }

        // Zero or negative results are refused: "-30" at size 20 gives -10, so the tag stays
        // visible.
        return size > 0f;
    }

    // A plain number is in canvas units; "em" multiplies the font size.
    private static bool TryParseLength(ReadOnlySpan<char> value, float fontSize, out float length)
    {
        length = 0f;
        if (value.EndsWith("em"))
        {
            if (!TryParseNumber(value[..^2], out var em)) return false;
            length = em * fontSize;
        }
        else if (!TryParseNumber(value.EndsWith("px") ? value[..^2] : value, out length))
        {
            return false;
        }

        return length >= 0f;
    }

    /// <summary>
    /// Signs, spaces, group separators and exponents are refused, so "+50%" and "2 em" fail. The
    /// decimal mark is '.' in any locale.
    /// </summary>
    private static bool TryParseNumber(ReadOnlySpan<char> text, out float number) =>
        float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out number);

    private readonly record struct Style(Color Color, float Size, bool Bold, float Monospace);

    private sealed class ParseState(Color color, float size, bool bold)
    {
        public float BaseSize { get; } = size;
        public TagStack<Color> Colors { get; } = new(color);
        public TagStack<float> Sizes { get; } = new(size);
        public TagStack<bool> Bold { get; } = new(bold);
        public TagStack<float> Monospace { get; } = new(0f);

        public Style Current => new(Colors.Top, Sizes.Top, Bold.Top, Monospace.Top);
    }

    // A closing tag with nothing open is dropped silently, like a stray end tag in a label.
    private sealed class TagStack<T>(T bottom)
    {
        private readonly List<T> _items = [bottom];

        public T Top => _items[^1];

        public void Push(T value) => _items.Add(value);

        public bool Pop()
        {
            // The bottom item is the label's default and must stay, since Top reads the last item
            // and would throw on an empty list.
            if (_items.Count > 1) _items.RemoveAt(_items.Count - 1);
            return true;
        }
    }
}
