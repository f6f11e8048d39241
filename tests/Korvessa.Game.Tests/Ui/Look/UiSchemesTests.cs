/*
 * Loads the colour schemes of buttons and cards, first the shipped data and then JSON written here
 * with one fault in it. A fault must already raise DesignerDataException while parsing, with a
 * message that holds the given path and the full name of the field.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class UiSchemesTests
{
    [Fact]
    public void The_shipped_button_and_card_schemes_load_with_their_sprites()
    {
        var buttons = ButtonSchemes.Load();
        Assert.Equal("ButtonGrey", buttons.ButtonGreySettings.ToSetting().BGsprite!.Name);
        Assert.Equal("ButtonBlue", buttons.ButtonBlueSettings.ToSetting().BGsprite!.Name);
        // The file keeps colours as text, so the text is parsed here to compare it with the
        // converted setting.
        Assert.True(Color.TryParseHtml(buttons.ButtonOrangeSettings.TextColor, out var orangeText));
        Assert.Equal(orangeText, buttons.ButtonOrangeSettings.ToSetting().TextColor);

        var cards = CardSchemes.Load().ToSchemes();
        // Compared in order, because a scheme's position in the list is what ties it to a rarity.
        Assert.Equal(["CardCommon", "CardRare", "CardEpic", "CardLegendary"], cards.Select(c => c.BGSprite!.Name));
        Assert.All(cards, c => Assert.NotNull(c.HeaderSprite));
    }

    /// <summary>
    /// A scheme that passes the checks, used for the other three buttons so that the blue one holds
    /// the only fault.
    /// </summary>
    private const string GoodScheme = """{ "PatternColor": "#FFFFFF40", "TextColor": "#FFFFFF", "BGsprite": "ButtonGrey" }""";

    [Theory]
    [InlineData("""{ "PatternColor": "white", "TextColor": "#FFFFFF", "BGsprite": "ButtonGrey" }""", "ButtonBlueSettings.PatternColor")]
    [InlineData("""{ "PatternColor": "#FFFFFF", "TextColor": "#FFFFFF", "BGsprite": "NoSuchSprite" }""", "ButtonBlueSettings.BGsprite")]
    [InlineData("""{ "PatternColor": "#FFFFFF", "TextColor": "", "BGsprite": "ButtonGrey" }""", "ButtonBlueSettings.TextColor")]
    public void A_bad_button_scheme_is_refused_naming_the_file_and_the_field(string blue, string field)
    {
        // With two dollar signs only double braces insert a value, so the single braces stay part
        // of the JSON.
        var json = $$"""{ "ButtonGreySettings": {{GoodScheme}}, "ButtonGreenSettings": {{GoodScheme}}, "ButtonOrangeSettings": {{GoodScheme}}, "ButtonBlueSettings": {{blue}} }""";
        var e = Assert.Throws<DesignerDataException>(() => DesignerData.Parse<ButtonSchemes>(json, "Ui/Buttons"));
        Assert.Contains("Ui/Buttons", e.Message);
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void Card_schemes_must_be_one_per_rarity()
    {
        const string scheme = """{ "BGSprite": "CardCommon", "HeaderSprite": "CardHeaderCommon" }""";
        // Three schemes are one short of the four rarities.
        var e = Assert.Throws<DesignerDataException>(() =>
            DesignerData.Parse<CardSchemes>($$"""{ "CardColorSchemes": [{{scheme}}, {{scheme}}, {{scheme}}] }""", "Ui/Cards"));
        Assert.Contains("Ui/Cards", e.Message);
        Assert.Contains("CardColorSchemes", e.Message);

        // As the fourth entry this makes the count right, so the check gets as far as the colour.
        // The index in the message counts from 0, and the three good schemes show that Glow2 may
        // be left out.
        var bad = """{ "BGSprite": "CardCommon", "HeaderSprite": "CardHeaderCommon", "Glow2": "#12" }""";
        e = Assert.Throws<DesignerDataException>(() =>
            DesignerData.Parse<CardSchemes>($$"""{ "CardColorSchemes": [{{scheme}}, {{scheme}}, {{scheme}}, {{bad}}] }""", "Ui/Cards"));
        Assert.Contains("CardColorSchemes[3].Glow2", e.Message);
    }
}
