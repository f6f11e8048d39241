/*
 * Checks how RichTextParser splits marked-up text into the visible string and a list of styled
 * runs. Every test goes through the Parse helper, which supplies a white, non-bold base style of
 * size 40 and returns both outputs. Runs refer to the visible string by start and length, so the
 * two have to be read together. The later tests cover input that is not valid markup: unknown
 * tags, bad values, stray closing tags and rich text switched off.
 */
using Korvessa.Engine;
using System.Text;

namespace Korvessa.Engine.Tests;

public class RichTextParserTests
{
    private static readonly Color _base = Color.white;

    private static (string Visible, List<TextRun> Runs) Parse(string source, bool rich = true)
    {
        var visible = new StringBuilder();
        var runs = new List<TextRun>();
        // The parser fills the builder and the list it is handed, so each call starts with empty
        // ones. The size of 40 is what relative sizes and ems in the tests are worked out from.
        RichTextParser.Parse(source, _base, 40f, false, rich, visible, runs);
        return (visible.ToString(), runs);
    }

    /// <summary>
    /// Start and Length count characters of the visible text, not of the source with its tags.
    /// </summary>
    private static string Segment(string visible, TextRun run) => visible.Substring(run.Start, run.Length);

    [Fact]
    public void Plain_text_is_one_run_in_the_base_style()
    {
        var (visible, runs) = Parse("Lvl Up (+3)");

        Assert.Equal("Lvl Up (+3)", visible);
        var run = Assert.Single(runs);
        // The last value is the fixed advance; 0 means that the characters keep their own widths.
        Assert.Equal(new TextRun(0, 11, _base, 40f, false, 0f), run);
    }

    /// <summary>
    /// Six hex digits leave alpha at 1, and eight end with it. Three digits are doubled, so #0F0
    /// reads as 00FF00. Names work with or without quotes.
    /// </summary>
    [Theory]
    [InlineData("<color=#B5FF07>x</color>", 0xB5 / 255f, 1f, 0x07 / 255f, 1f)]
    [InlineData("<color=#DB2F31>x</color>", 0xDB / 255f, 0x2F / 255f, 0x31 / 255f, 1f)]
    [InlineData("<color=#FF000080>x</color>", 1f, 0f, 0f, 0x80 / 255f)]
    [InlineData("<color=#0F0>x</color>", 0f, 1f, 0f, 1f)]
    [InlineData("<color=red>x</color>", 1f, 0f, 0f, 1f)]
    [InlineData("<color=green>x</color>", 0f, 1f, 0f, 1f)]
    [InlineData("<color=orange>x</color>", 1f, 0.5f, 0f, 1f)]
    [InlineData("<color=white>x</color>", 1f, 1f, 1f, 1f)]
    [InlineData("<color=\"red\">x</color>", 1f, 0f, 0f, 1f)]
    public void Colour_tags_take_hex_and_names(string source, float r, float g, float b, float a)
    {
        var (visible, runs) = Parse(source);

        Assert.Equal("x", visible);
        var colour = Assert.Single(runs).Color;
        Assert.Equal(new Color(r, g, b, a), colour);
    }

    [Fact]
    public void Styles_nest_and_close_back_to_the_outer_one()
    {
        var (visible, runs) = Parse("a<color=red>b<b>c<size=20>d</size>e</b>f</color>g");

        Assert.Equal("abcdefg", visible);
        // A run ends wherever the style changes, so the seven letters give seven runs, even though
        // some share a style. Closing the size brings back 40 but keeps the bold and red that are
        // still open.
        Assert.Equal(7, runs.Count);
        Assert.Equal((_base, 40f, false), (runs[0].Color, runs[0].Size, runs[0].Bold));
        Assert.Equal((Color.red, 40f, false), (runs[1].Color, runs[1].Size, runs[1].Bold));
        Assert.Equal((Color.red, 40f, true), (runs[2].Color, runs[2].Size, runs[2].Bold));
        Assert.Equal((Color.red, 20f, true), (runs[3].Color, runs[3].Size, runs[3].Bold));
        Assert.Equal((Color.red, 40f, true), (runs[4].Color, runs[4].Size, runs[4].Bold));
        Assert.Equal((Color.red, 40f, false), (runs[5].Color, runs[5].Size, runs[5].Bold));
        Assert.Equal((_base, 40f, false), (runs[6].Color, runs[6].Size, runs[6].Bold));
    }

    /// <summary>
    /// A sign makes the number relative to the base of 40, so −10 gives 30. Percent and em scale
    /// it: 50% is 20 and 1.5em is 60.
    /// </summary>
    [Theory]
    [InlineData("<size=25>h</size>", 25f)]
    [InlineData("<size=50%>h</size>", 20f)]
    [InlineData("<size=1.5em>h</size>", 60f)]
    [InlineData("<size=+5>h</size>", 45f)]
    [InlineData("<size=-10>h</size>", 30f)]
    public void Size_tags_are_absolute_relative_or_in_ems(string source, float size)
    {
        var (_, runs) = Parse(source);

        Assert.Equal(size, Assert.Single(runs).Size, 4);
    }

    [Fact]
    public void Monospace_blocks_fix_the_advance_of_each_digit()
    {
        var (visible, runs) = Parse("<mspace=50>07</mspace>:<mspace=0.5em>59</mspace>");

        Assert.Equal("07:59", visible);
        Assert.Equal(["07", ":", "59"], runs.Select(r => Segment(visible, r)));
        // 0.5em is half of 40, so 20. The colon stands outside both blocks and goes back to 0.
        Assert.Equal([50f, 0f, 20f], runs.Select(r => r.Monospace));
    }

    [Fact]
    public void Inline_sprites_by_name_and_index_become_sprite_runs_in_place()
    {
        // The expected sprites are taken from the atlas itself, so the test needs an entry named
        // Coin and one at index 6.
        var coin = SpriteAtlas.Find("Coin")!;
        var lockSprite = SpriteAtlas.Get(6)!;

        var (visible, runs) = Parse($"<sprite name=Coin> 120 <sprite index=6>");

        Assert.Equal(" 120 ", visible);
        Assert.Equal(3, runs.Count);
        Assert.Same(coin, runs[0].Sprite);
        Assert.Equal(0, runs[0].Start);
        Assert.Equal(" 120 ", Segment(visible, runs[1]));
        Assert.Same(lockSprite, runs[2].Sprite);
        // A sprite adds no character to the visible text; its Start is the place where it stands,
        // here behind the five characters of " 120 ".
        Assert.Equal(5, runs[2].Start);
    }

    [Theory]
    [InlineData("<i>x</i>")] // tags this label does not know
    [InlineData("<color=notacolour>x</color>")]
    [InlineData("<size=big>x</size>")]
    [InlineData("<sprite name=NoSuchIcon>")]
    [InlineData("<sprite index=9999>")]
    [InlineData("a < b")]
    public void Unknown_or_broken_tags_stay_visible_as_written(string source)
    {
        var (visible, _) = Parse(source);

        // A broken opening tag stays as text and opens nothing, so its closing tag has nothing to
        // close and is dropped: "<size=big>x</size>" shows as "<size=big>x". The unknown </i> is
        // not a closing tag the parser handles, so it stays.
        Assert.Equal(source.Replace("</color>", "").Replace("</size>", ""), visible);
    }

    [Fact]
    public void Without_rich_text_every_tag_is_literal()
    {
        var (visible, runs) = Parse("<b>x</b>", rich: false);

        Assert.Equal("<b>x</b>", visible);
        // The tag is shown as text and must not also take effect, so there is one run and it is
        // not bold.
        Assert.False(Assert.Single(runs).Bold);
    }

    [Fact]
    public void A_closing_tag_with_nothing_open_is_dropped()
    {
        var (visible, runs) = Parse("</color>ok</b>");

        // Known closing tags vanish even without a matching opening one, and the base style below
        // them is left as it was.
        Assert.Equal("ok", visible);
        Assert.Equal(_base, Assert.Single(runs).Color);
    }
}
