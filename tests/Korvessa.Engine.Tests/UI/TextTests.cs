/*
 * Checks how Text turns a string into glyphs: caching of the parse, wrapping, alignment, and
 * markup for sprites and fixed spacing. Label sets the size to 20, which under the estimated
 * metrics gives 10 units per character and 24 per line; the expected numbers follow from these.
 * Glyph positions are relative to the centre of the rectangle.
 */
using Korvessa.Engine;
using System.Numerics;

namespace Korvessa.Engine.Tests;

public class TextTests : UiScene
{
    // The estimated metrics: every character advances half its size; lines are 1.2 sizes apart.
    private Text Label(Vector2 size, string value, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var text = Rect("label", Canvas.transform, size).sceneObject.AddComponent<Text>();
        text.fontSize = 20f;
        text.alignment = alignment;
        text.text = value;
        return text;
    }

    [Fact]
    public void The_text_is_parsed_again_only_when_its_value_or_style_changes()
    {
        var text = Label(new(200, 50), "<b>12</b>");
        // Reading Glyphs is what brings the parse up to date, so the reads must stay even though
        // their results are discarded.
        _ = text.Glyphs;
        var parses = text.ParseCount;

        for (var i = 0; i < 10; i++)
        {
            text.text = "<b>12</b>";
            _ = text.Glyphs;
        }

        Assert.Equal(parses, text.ParseCount);
        text.text = "<b>13</b>";
        _ = text.Glyphs;
        text.color = Color.red;
        _ = text.Glyphs;
        Assert.Equal(parses + 2, text.ParseCount);
    }

    [Fact]
    public void Words_wrap_at_spaces_inside_the_width_and_line_breaks_are_kept()
    {
        // "aaaa bbbb" would need 90 and wraps, while "bbbb cc" needs 70 and stays on one line.
        var text = Label(new(80, 200), "aaaa bbbb cc\nd"); // 10 units per character, 80 wide

        var lines = text.Glyphs.GroupBy(g => g.Position.Y).Select(l => new string([.. l.Select(g => (char)g.Codepoint)])).ToList();

        Assert.Equal(["aaaa", "bbbbcc", "d"], lines); // spaces advance but draw nothing
        Assert.Equal(3 * 24f, text.preferredHeight, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -50f, 50f)]
    [InlineData(TextAnchor.MiddleCenter, -20f, 12f)]
    [InlineData(TextAnchor.LowerRight, 10f, -26f)]
    public void Alignment_places_the_block_in_the_rectangle(TextAnchor alignment, float firstX, float top)
    {
        // The block is 40 by 24 in a rectangle running from -50 to 50. Lower right therefore
        // starts at 50 - 40 = 10 with its top at -50 + 24 = -26; centred gives -20 and 12.
        var text = Label(new(100, 100), "abcd", alignment);

        var first = text.Glyphs[0];
        Assert.Equal(firstX, first.Position.X, 3);
        Assert.Equal(top, first.Position.Y, 3);
    }

    [Fact]
    public void Monospaced_digits_and_inline_sprites_take_their_own_advance()
    {
        var coin = SpriteAtlas.Find("Coin")!;
        var text = Label(new(400, 50), "<sprite name=Coin><mspace=30>12</mspace>");

        var glyphs = text.Glyphs;

        Assert.Same(coin, glyphs[0].Sprite);
        Assert.Equal(-200f, glyphs[0].Position.X, 3);
        // The sprite is scaled to the font size of 20 in height, keeps its proportions in width,
        // and adds 1 unit of spacing.
        var spriteAdvance = 20f * coin.Width / coin.Height + 1f;
        Assert.Equal(-200f + spriteAdvance, glyphs[1].Position.X, 3);
        Assert.Equal(30f, glyphs[1].Advance);
        Assert.Equal(glyphs[1].Position.X + 30f, glyphs[2].Position.X, 3);
    }
}
