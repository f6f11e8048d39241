using System.Text;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// A rich text typed out character by character: a prefix shows the first visible characters with every tag
/// before them applied, never a tag half typed.
/// </summary>
public sealed class TypedText
{
    private readonly string _source;
    private readonly List<int> _ends = [];

    public TypedText(string source)
    {
        _source = source;
        for (var i = 0; i < source.Length; i++)
        {
            if (source[i] == '<' && TagLength(source, i) is var length and > 0)
            {
                i += length - 1;
                continue;
            }

            _ends.Add(i + 1);
        }
    }

    /// <summary>How many characters show once the whole text is typed.</summary>
    public int VisibleLength => _ends.Count;

    /// <summary>The text showing its first <paramref name="visible"/> characters.</summary>
    public string Prefix(int visible)
    {
        if (visible <= 0) return "";
        return visible >= _ends.Count ? _source : _source[.._ends[visible - 1]];
    }

    // A tag is what the label's own parser reads as one: it shows no character of its own.
    private static int TagLength(string source, int start)
    {
        var close = source.IndexOf('>', start + 1);
        if (close < 0) return 0;
        var visible = new StringBuilder();
        RichTextParser.Parse(source[start..(close + 1)], Color.white, 36f, false, true, visible, []);
        return visible.Length == 0 ? close - start + 1 : 0;
    }
}
