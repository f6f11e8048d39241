/*
 * Turns a label's text and styled runs into positioned glyphs in three passes. Build flattens the
 * runs into items with a width each, cuts the items into lines that are index ranges over that
 * list, then walks the lines from the top down to emit glyphs. Each pass reads what the one before
 * left in the shared lists, so their order is fixed, and a new Build overwrites the glyphs, extent
 * and line count of the last.
 */
using System.Numerics;
using System.Text;

namespace Korvessa.Engine;

/// <summary>
/// Places the runs of a label into lines inside a rectangle: explicit line breaks, word wrapping at
/// spaces, tab stops every four spaces, monospaced stretches and inline sprites one font size high.
/// The output lists are reused between calls.
/// </summary>
public sealed class TextLayout
{
    private const float SpriteGap = 0.05f;

    private readonly List<Item> _items = [];
    private readonly List<Line> _lines = [];

    public List<TextGlyph> Glyphs { get; } = [];

    /// <summary>Width of the widest line and height of all lines, in canvas units.</summary>
    public Vector2 Extent { get; private set; }

    public int LineCount => _lines.Count;

    public void Build(StringBuilder visible, List<TextRun> runs, Rect rect, TextAnchor alignment, bool wrap, IFontMetrics metrics)
    {
        CollectItems(visible, runs, metrics);
        // Runs even without wrapping, since explicit breaks and tab widths are resolved there; an
        // infinite width just never overflows.
        BreakLines(wrap ? rect.width : float.PositiveInfinity, metrics);
        Place(rect, alignment, metrics);
    }

    private void CollectItems(StringBuilder visible, List<TextRun> runs, IFontMetrics metrics)
    {
        _items.Clear();
        foreach (var run in runs)
        {
            if (run.Sprite is { } sprite)
            {
                // Scales the sprite to one font size high, keeping its proportions: 64 by 32 at
                // size 20 is 40 wide, and the gap adds 1. Max avoids dividing by a zero height.
                var width = run.Size * sprite.Width / Math.Max(1, sprite.Height);
                _items.Add(new Item(-1, width + run.Size * SpriteGap, run, sprite));
                continue;
            }

            for (var i = run.Start; i < run.Start + run.Length; i++)
            {
                int codepoint = visible[i];
                // Both halves of a surrogate pair must lie in the same run to be joined into one
                // codepoint.
                if (char.IsHighSurrogate(visible[i]) && i + 1 < run.Start + run.Length && char.IsLowSurrogate(visible[i + 1]))
                {
                    codepoint = char.ConvertToUtf32(visible[i], visible[i + 1]);
                    i++;
                }

                var advance = codepoint switch
                {
                    '\n' or '\r' => 0f,
                    '\t' => 0f, // resolved against the line position when breaking
                    _ => run.Monospace > 0f ? run.Monospace : metrics.Advance(codepoint, run.Size, run.Bold),
                };
                _items.Add(new Item(codepoint, advance, run, null));
            }
        }
    }

    private void BreakLines(float maxWidth, IFontMetrics metrics)
    {
        _lines.Clear();
        var start = 0;
        var x = 0f;
        var lastSpace = -1;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Codepoint == '\r') continue;
            if (item.Codepoint == '\n')
            {
                AddLine(start, i, metrics);
                start = i + 1;
                x = 0f;
                lastSpace = -1;
                continue;
            }

            if (item.Codepoint == '\t')
            {
                var stop = 4f * metrics.Advance(' ', item.Run.Size, item.Run.Bold);
                // Advances to the next stop: with stops every 20, x = 27 gives 13, and x = 20
                // gives a full 20. The result is stored back because measuring and placing read it
                // later.
                item = item with { Advance = stop <= 0 ? 0 : (MathF.Floor(x / stop) + 1) * stop - x };
                _items[i] = item;
            }

            if (item.Codepoint == ' ') lastSpace = i;
            x += item.Advance;
            // Without a space after the line's first item there is nowhere to break, so a long
            // word runs past the edge. The small tolerance absorbs float rounding.
            if (x > maxWidth + 0.001f && lastSpace > start)
            {
                // Break at the last space; the space itself is dropped.
                AddLine(start, lastSpace, metrics);
                start = lastSpace + 1;
                lastSpace = -1;
                x = 0f;
                // Measures again what moved down with the break, up to the current item; nothing
                // is left when that item is the space itself.
                for (var j = start; j <= i; j++) x += _items[j].Advance;
            }
        }

        // The last line has no break to end it, so even an empty label counts one line.
        AddLine(start, _items.Count, metrics);
    }

    private void AddLine(int start, int end, IFontMetrics metrics)
    {
        var width = 0f;
        var trimmed = 0f;
        var height = 0f;
        for (var i = start; i < end; i++)
        {
            var item = _items[i];
            if (item.Codepoint is '\n' or '\r') continue;
            width += item.Advance;
            // Trailing spaces stay out of the width, so they don't shift centred or right-aligned
            // lines.
            if (item.Codepoint != ' ') trimmed = width;
            height = MathF.Max(height, metrics.LineHeight(item.Run.Size));
        }

        // A blank line has no items to measure and takes its height from the item just before it:
        // in "a\n\nb" the middle line uses the first break's font size.
        if (height == 0f && start > 0) height = metrics.LineHeight(_items[start - 1].Run.Size);
        _lines.Add(new Line(start, end, trimmed, height));
    }

    private void Place(Rect rect, TextAnchor alignment, IFontMetrics metrics)
    {
        Glyphs.Clear();
        var total = 0f;
        var widest = 0f;
        foreach (var line in _lines)
        {
            total += line.Height;
            widest = MathF.Max(widest, line.Width);
        }

        Extent = new Vector2(widest, total);
        // Reads the anchor as a grid of three rows by three columns: value 5 gives row 1, column
        // 2, which is middle right. The enum's numbering must keep that order.
        var vertical = (int)alignment / 3;
        var horizontal = (int)alignment % 3;
        var top = vertical switch
        {
            0 => rect.yMax,
            1 => rect.center.Y + total / 2f,
            _ => rect.yMin + total,
        };

        foreach (var line in _lines)
        {
            var x = horizontal switch
            {
                0 => rect.xMin,
                1 => rect.center.X - line.Width / 2f,
                _ => rect.xMax - line.Width,
            };

            for (var i = line.Start; i < line.End; i++)
            {
                var item = _items[i];
                if (item.Codepoint is '\n' or '\r') continue;
                if (item.Codepoint is not (' ' or '\t'))
                {
                    // Sprites and glyphs sit on the line's bottom so mixed sizes share a baseline.
                    var y = top - (line.Height - metrics.LineHeight(item.Run.Size));
                    Glyphs.Add(new TextGlyph(item.Codepoint, new Vector2(x, y), item.Run.Size, item.Advance, item.Run.Color, item.Run.Bold, item.Sprite));
                }

                x += item.Advance;
            }

            top -= line.Height;
        }
    }

    private readonly record struct Item(int Codepoint, float Advance, TextRun Run, Sprite? Sprite);

    /// <summary>
    /// End is exclusive, which leaves the line break or the dropped space outside the range.
    /// </summary>
    private readonly record struct Line(int Start, int End, float Width, float Height);
}
