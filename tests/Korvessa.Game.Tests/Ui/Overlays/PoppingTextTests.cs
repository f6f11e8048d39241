/*
 * Drives the short-lived feedback effects of the interface and checks how they look, move and end.
 * A test starts an effect through Ui, or through Play for the droplets, lets simulated time pass
 * with Seconds or Frames, then reads the live objects. Floating texts and numbers come from two
 * pools, so their tests also watch the pool counts. ShownTexts finds the texts now on screen and
 * has to be called after the effect has started.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class PoppingTextTests : FeedbackFixture
{
    [Theory]
    [InlineData("+1234567.8", 60f)]
    [InlineData("+12345678.9", 40f)]
    public void Texts_of_up_to_10_characters_are_written_at_60_and_longer_ones_at_40(string text, float size)
    {
        // The sign and the decimal point count towards the length: "+1234567.8" has 10 characters
        // and keeps 60, "+12345678.9" has 11 and drops to 40.
        Ui.ShowPoppingText(text, Color.white, new Vector3(200f, 300f, 0f), 1f, false);
        var shown = ShownTexts().Single();
        Assert.Equal(text, shown.Text!.text);
        Assert.Equal(size, shown.Text.fontSize);
    }

    [Fact]
    public void A_floating_text_pops_rises_120_fades_and_is_back_in_its_pool_after_1_3_seconds()
    {
        // Counted before a text is taken, so the same count at the end shows that the text went
        // back.
        var idle = Ui.PoppingTextPool!.Stack.Count;
        Ui.ShowPoppingText("+5", Color.white, new Vector3(200f, 300f, 0f), 0.8f, false);
        var text = ShownTexts().Single();
        Assert.Equal(new Vector3(200f, 300f, 0f), text.transform.position);
        Seconds(0.6f);
        // The rise is made by VisualRoot inside the text; the text's own transform holds the spot
        // it was given.
        Assert.Equal(120f, text.VisualRoot!.anchoredPosition.Y, 1);
        Assert.Equal(0.8f, text.VisualRoot.localScale.X, 3);
        Assert.Equal(1f, text.Group!.alpha, 3);
        Seconds(0.6f);
        // At 1.2 s the text is still active and at 1.35 s it is gone, which brackets the 1.3 s
        // lifetime.
        Assert.True(text.sceneObject.activeSelf);
        Seconds(0.15f);
        Assert.False(text.sceneObject.activeSelf);
        Assert.Equal(idle, Ui.PoppingTextPool.Stack.Count);
        // The pooled object is used again, so offset and alpha must be back at their start, or the
        // next text would begin 120 too high or faded.
        Assert.Equal(Vector2.Zero, text.VisualRoot.anchoredPosition);
        Assert.Equal(1f, text.Group.alpha);
    }

    [Fact]
    public void A_floating_number_carries_its_sprite_and_goes_back_to_the_number_pool()
    {
        var idleNumbers = Ui.PoppingNumberPool!.Stack.Count;
        Ui.ShowPoppingNumber("x2", "SoftCurrencyIcon", Color.yellow, new Vector3(100f, 100f, 0f), 1.4f, false);
        Ui.ShowPoppingNumber("x3", "", Color.yellow, new Vector3(100f, 100f, 0f), 1.4f, false);
        // Sorting makes the comparison independent of the order of the children. The empty sprite
        // name of "x3" must yield no tag at all.
        var numbers = ShownTexts().Where(t => t.IsNumber).Select(t => t.Text!.text).Order().ToList();
        Assert.Equal(["<sprite name=SoftCurrencyIcon>x2", "x3"], numbers);
        Seconds(1.4f);
        Assert.Equal(idleNumbers, Ui.PoppingNumberPool.Stack.Count);
    }

    [Fact]
    public void A_merge_number_draws_its_up_arrow_instead_of_the_tag()
    {
        Ui.ShowPoppingNumber("4", GameController.MergeArrowSprite, Color.white, new Vector3(100f, 100f, 0f), 1f, false);
        var text = ShownTexts().Single(t => t.IsNumber).Text!;
        var visible = new System.Text.StringBuilder();
        var runs = new List<TextRun>();
        // The raw text holds markup, so it is parsed as for drawing: the visible part must be just
        // the digit, and the arrow must turn up as a run with a sprite.
        RichTextParser.Parse(text.text, Color.white, text.fontSize, false, true, visible, runs);
        Assert.Equal("4", visible.ToString().Trim());
        Assert.Contains(runs, r => r.Sprite is not null);
    }

    [Fact]
    public void A_world_anchored_text_keeps_to_its_spot_when_the_camera_moves()
    {
        var spot = new Vector3(3f, 0f, 12f);
        Ui.ShowPoppingText("+7", Color.white, spot, 1f, true);
        var text = ShownTexts().Single();
        Camera.transform.position += new Vector3(0f, 0f, 2f);
        // The text works out its screen position per frame, so one frame must pass after the
        // camera has moved.
        Frames(1);
        var screen = Camera.WorldToScreenPoint(spot);
        Assert.Equal(screen.X, text.transform.position.X, 1);
        Assert.Equal(screen.Y, text.transform.position.Y, 1);
    }

    [Fact]
    public void Two_banner_messages_a_second_apart_leave_the_second_for_its_full_time()
    {
        var banner = Ui.PoppingMessage!;
        Ui.ShowPoppingMessage("first", 2f, new Color(0f, 0f, 0f, 0.58f), Color.white);
        Seconds(0.1f);
        Assert.True(banner.IsShown);
        Assert.True(banner.transform is RectTransform { anchoredPosition.Y: < 0f }, "sliding up from below");
        Seconds(0.9f);
        Ui.ShowPoppingMessage("second", 2f, new Color(0f, 0f, 0f, 0.58f), Color.white);
        // Counted from the first message, the second starts at 1.0 s and is checked at 2.5 s. The
        // first one's hide, due at about 2 s, must not have taken it down; by 3.1 s its own 2 s
        // are over.
        Seconds(1.5f);
        Assert.True(banner.IsShown, "the first message's hide was cut short");
        Assert.Equal("second", banner.TextMessage!.text);
        Assert.Equal(new Color(0f, 0f, 0f, 0.58f), banner.BG!.color);
        Seconds(0.6f);
        Assert.False(banner.IsShown);
    }

    [Fact]
    public void A_droplet_burst_draws_anew_each_step_and_every_droplet_is_gone_after_its_lifetime()
    {
        var droplets = UIObjects.Create("Droplets", Ui.GameScreen).AddComponent<UIParticleDroplets>();
        droplets.Droplet = UIParticleDroplets.DefaultDroplet(Color.white);
        droplets.Amount = new Vector2(3f, 3f);
        droplets.DelayBetweenDroplets = 0.05f;
        Assert.Equal(3, droplets.Play());
        // The first droplet appears at once and the others 0.05 s apart, so all three exist well
        // before 0.2 s.
        Assert.Equal(1, droplets.transform.childCount);
        Seconds(0.2f);
        Assert.Equal(3, droplets.transform.childCount);
        Seconds(1f);
        Assert.Equal(0, droplets.transform.childCount);
    }

    /// <summary>
    /// The result is a list filled at the call, so a text found here can still be inspected after
    /// it has gone back to its pool.
    /// </summary>
    private List<PoppingText> ShownTexts() =>
        [.. Ui.PoppingTextsRoot!.GetComponentsInChildren<PoppingText>(false).Where(t => t.sceneObject.activeSelf)];
}
